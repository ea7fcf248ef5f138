using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>
/// Bobs its object up and down on a sine, or pulses its scale, after every frame update. In position mode the
/// x and z offsets are held from where the object stands rather than added again each frame (which walked it
/// away steadily); an outside move of the object is taken as its new rest position.
/// </summary>
public class OscillatingMover : Behaviour
{
    public float phase;
    public float speed = 1f;
    public float height = 1f;
    public Vector3 posOffset;
    public bool applyToScale;
    public bool useLocalSpace;
    public bool randomPhase;
    public bool useUnscaledTime = true;
    public Transform? xForm;

    // The rest x and z the offsets are held from, and the x and z last written.
    [NotCloned] private Vector2 rest;
    [NotCloned] private Vector2 written;
    [NotCloned] private bool placed;

    protected override void Start()
    {
        xForm = transform;
        Apply();
        if (randomPhase) phase = RandomStreams.Of(RandomStream.Play).value;
    }

    protected override void LateUpdate() => Apply();

    /// <summary>The sine's value at time <paramref name="t"/>: sin((t × speed + phase) × π) × height / 2.</summary>
    public float Wave(float t) => MathF.Sin((t * speed + phase) * MathF.PI) * height * 0.5f;

    public void Apply()
    {
        var t = xForm ??= transform;
        float b = Wave(useUnscaledTime ? Time.unscaledTime : Time.time);
        if (applyToScale)
        {
            t.localScale = new Vector3(b + posOffset.X, b + posOffset.Y, b + posOffset.Z);
            return;
        }
        var p = useLocalSpace ? t.localPosition : t.position;
        var now = new Vector2(p.X, p.Z);
        if (!placed || Vector2.DistanceSquared(now, written) > 1e-8f) rest = placed ? now - new Vector2(posOffset.X, posOffset.Z) : now;
        placed = true;
        written = rest + new Vector2(posOffset.X, posOffset.Z);
        var moved = new Vector3(written.X, b + posOffset.Y, written.Y);
        if (useLocalSpace) t.localPosition = moved;
        else t.position = moved;
    }
}
