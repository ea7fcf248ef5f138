namespace Velkin.Engine.Rendering.Effects;

/// <summary>
/// A camera-facing ribbon behind a moving object: a point is laid each time it has moved
/// <see cref="minVertexDistance"/>, and points fade out after <see cref="time"/> seconds.
/// Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : EffectRenderer, IFrameSimulated
{
    private readonly List<Vector3> points = new();
    private readonly List<float> births = new();
    private float clock;
    private int changes;
    [NotCloned] private readonly List<Vector3> drawPoints = new();

    public float time { get; set; } = 5f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public float minVertexDistance { get; set; } = 0.1f;

    public bool emitting { get; set; } = true;

    /// <summary>Destroys the object once the trail has faded and nothing is emitted.</summary>
    public bool autodestruct { get; set; }

    public int positionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index];

    public void Clear()
    {
        points.Clear();
        births.Clear();
        changes++;
    }

    /// <summary>Lays extra points (a trail created mid-flight, a teleport that should not streak).</summary>
    public void AddPosition(Vector3 position)
    {
        points.Add(position);
        births.Add(clock);
        changes++;
    }

    internal override int sourceVersion => changes;

    void IFrameSimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        if (!isActiveAndEnabled) return;
        clock += deltaTime;
        int expired = 0;
        while (expired < births.Count && clock - births[expired] > time) expired++;
        if (expired > 0)
        {
            points.RemoveRange(0, expired);
            births.RemoveRange(0, expired);
        }
        if (emitting)
        {
            var head = transform.position;
            if (points.Count == 0 || Vector3.Distance(points[^1], head) >= minVertexDistance) AddPosition(head);
        }
        changes++;
        if (autodestruct && !emitting && points.Count == 0) Destroy(gameObject);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        RenderModule.AddSimulated(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        RenderModule.RemoveSimulated(this);
    }

    internal override Bounds ComputeLocalBounds() => Around(points, MathF.Max(startWidth, endWidth) * widthMultiplier);

    internal override void BuildQuads(Camera camera, Vector3 eye)
    {
        // Head first, so "start" is the newest end; the live object position closes the gap.
        drawPoints.Clear();
        if (emitting && (points.Count == 0 || points[^1] != transform.position)) drawPoints.Add(transform.position);
        for (int i = points.Count - 1; i >= 0; i--) drawPoints.Add(points[i]);
        StripBuilder.Build(batch, drawPoints, eye,
            t => (startWidth + (endWidth - startWidth) * t) * widthMultiplier,
            t => Color.Lerp(startColor, endColor, t), loop: false);
    }
}
