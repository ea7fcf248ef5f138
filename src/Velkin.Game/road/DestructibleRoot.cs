namespace Velkin.Game.Road;

/// <summary>
/// The object that disappears when a breakable prop breaks or is shot. Nested roots listen to the enclosing
/// root's first event, so the inner props break before the outer ones; the root's own props listen to the second.
/// </summary>
public class DestructibleRoot : Behaviour
{
    public event Action<Collider?, bool>? preDestruct;
    public event Action<Collider?, bool>? postDestruct;
    public event Action<Vector3, float>? preShot;
    public event Action<Vector3, float>? postShot;
    [NotCloned] public DestructibleRoot? destructibleParent;

    public void OnDestruct(Collider? other, bool blasted)
    {
        preDestruct?.Invoke(other, blasted);
        postDestruct?.Invoke(other, blasted);
        gameObject.SetActive(false);
    }

    public void OnShot(Vector3 fromDirection, float force)
    {
        preShot?.Invoke(fromDirection, force);
        postShot?.Invoke(fromDirection, force);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (destructibleParent is not null) return;
        destructibleParent = transform.parent?.GetComponentInParent<DestructibleRoot>(includeInactive: true);
        if (destructibleParent is null) return;
        destructibleParent.preDestruct += OnDestruct;
        destructibleParent.preShot += OnShot;
    }

    protected override void OnDisable()
    {
        if (destructibleParent is null) return;
        destructibleParent.preDestruct -= OnDestruct;
        destructibleParent.preShot -= OnShot;
        destructibleParent = null;
    }
}
