using Velkin.Game.Road;

namespace Velkin.Game.Run.Roadside;

/// <summary>
/// Beside a breakable prop's <see cref="DestructibleProp"/>: when its root breaks or is shot, a set of solid
/// pieces of the prop's kind leaves from where the prop stood, with the velocity its debris effects get.
/// </summary>
public class BreakPieces : Behaviour
{
    public DebrisKind kind;
    /// <summary>The pose the pieces start from (the prop's own object); this object's when unset.</summary>
    public Transform? location;
    [NotCloned] private DestructibleRoot? root;

    protected override void Awake()
    {
        root = GetComponentInParent<DestructibleRoot>(includeInactive: true);
        if (root is null) return;
        root.postDestruct += OnDestruct;
        root.postShot += OnShot;
    }

    protected override void OnDestroy()
    {
        if (root is null) return;
        root.postDestruct -= OnDestruct;
        root.postShot -= OnShot;
    }

    private Transform at => location is { } l && l ? l : transform;

    private void OnDestruct(Collider? other, bool blasted)
    {
        var (source, through) = DestructibleProp.BreakSource(other, transform);
        Throw(DestructibleProp.DebrisVelocity(source, at.position, blasted, through));
    }

    private void OnShot(Vector3 fromDirection, float force) =>
        Throw(new Vector3(fromDirection.X * force, 0.5f * force, fromDirection.Z * force));

    private void Throw(Vector3 velocity)
    {
        if (DebrisPool.instance is { } pool && pool) pool.Throw(kind, at.position, at.rotation, velocity);
    }
}
