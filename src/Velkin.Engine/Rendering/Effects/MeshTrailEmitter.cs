namespace Velkin.Engine.Rendering.Effects;

/// <summary>
/// A flat ribbon of quads laid on the ground behind a moving point (tyre marks, skid lines). Unlike the
/// camera-facing <see cref="TrailRenderer"/>, its quads lie across <see cref="groundNormal"/>, and it is made
/// of separate trails: <see cref="EndTrail"/> leaves a gap until <see cref="StartTrail"/> begins the next one,
/// so a wheel that leaves the ground breaks its mark. Points fade out over <see cref="decayTime"/> seconds of
/// game time. All trails of one emitter are one mesh, so one draw.
/// </summary>
public sealed class MeshTrailEmitter : EffectRenderer, IFrameSimulated
{
    private struct TrailPoint
    {
        public Vector3 position, normal;
        public float birth, grain;
        public int trail;
    }

    private readonly List<TrailPoint> points = new();
    private float clock;
    private int changes, trailId;
    private bool active;
    private uint seed = 0x2545F491u;

    /// <summary>Width of the ribbon across its path, in metres.</summary>
    public float width { get; set; } = 0.3f;

    /// <summary>How uneven the mark is: each point's width and strength vary by about 4% per unit.</summary>
    public float roughness { get; set; }

    /// <summary>The end at the moving source fades in, so the mark grows out of the wheel rather than starting hard.</summary>
    public bool softSourceEnd { get; set; }

    /// <summary>Seconds a point takes to fade out completely.</summary>
    public float decayTime { get; set; } = 3f;

    /// <summary>How far the source moves before a new point is laid.</summary>
    public float minVertexDistance { get; set; } = 0.2f;

    /// <summary>The surface's up at the source; the ribbon lies across it.</summary>
    public Vector3 groundNormal { get; set; } = Vector3.UnitY;

    public Color color { get; set; } = Color.white;

    /// <summary>Whether a trail is being laid now.</summary>
    public bool isTrailActive => active;

    /// <summary>Points laid and not yet faded, over all trails.</summary>
    public int pointCount => points.Count;

    /// <summary>How many separate trails still show (a gap between two counts two).</summary>
    public int trailCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < points.Count; i++)
                if (StartsTrail(i)) n++;
            return n;
        }
    }

    public Vector3 GetPosition(int index) => points[index].position;

    /// <summary>Whether the point at <paramref name="index"/> is the first of its trail.</summary>
    public bool StartsTrail(int index) => index == 0 || points[index].trail != points[index - 1].trail;

    /// <summary>Begins a new trail at the source; a trail already being laid carries on.</summary>
    public void StartTrail()
    {
        if (active) return;
        active = true;
        trailId++;
        Lay(transform.position);
    }

    /// <summary>Stops laying: the trail ends at its last point and fades where it lies.</summary>
    public void EndTrail()
    {
        if (!active) return;
        // Nothing is laid at the source: by now it may be off the ground.
        active = false;
        changes++;
    }

    public void Clear()
    {
        points.Clear();
        changes++;
    }

    private void Lay(Vector3 at)
    {
        points.Add(new TrailPoint { position = at, normal = groundNormal, birth = clock, grain = Next(), trail = trailId });
        changes++;
    }

    internal override int sourceVersion => changes;

    void IFrameSimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        if (!isActiveAndEnabled) return;
        clock += deltaTime;
        int expired = 0;
        while (expired < points.Count && clock - points[expired].birth > decayTime) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (active)
        {
            var head = transform.position;
            if (points.Count == 0 || points[^1].trail != trailId || Vector3.Distance(points[^1].position, head) >= minVertexDistance) Lay(head);
        }
        if (expired > 0 || active) changes++;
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

    internal override Bounds ComputeLocalBounds()
    {
        if (points.Count == 0) return new Bounds(transform.position, Vector3.Zero);
        Vector3 min = points[0].position, max = min;
        foreach (var p in points)
        {
            min = Vector3.Min(min, p.position);
            max = Vector3.Max(max, p.position);
        }
        var b = new Bounds((min + max) * 0.5f, max - min);
        b.Expand(width);
        return b;
    }

    internal override void BuildQuads(Camera camera, Vector3 eye)
    {
        batch.Clear();
        int start = 0;
        while (start < points.Count)
        {
            int end = start + 1;
            while (end < points.Count && points[end].trail == points[start].trail) end++;
            bool live = active && points[start].trail == trailId;
            AddTrail(start, end, live);
            start = end;
        }
    }

    // One trail, points [from, to); a live trail reaches on to the source itself.
    private void AddTrail(int from, int to, bool live)
    {
        int n = to - from;
        var head = transform.position;
        bool reachHead = live && Vector3.DistanceSquared(points[to - 1].position, head) > 1e-6f;
        int count = n + (reachHead ? 1 : 0);
        if (count < 2) return;
        Vector3 PositionAt(int i) => i < n ? points[from + i].position : head;
        Vector3 prevLeft = default, prevRight = default;
        Color32 prevColor = default;
        for (int i = 0; i < count; i++)
        {
            var p = PositionAt(i);
            var along = PositionAt(Math.Min(i + 1, count - 1)) - PositionAt(Math.Max(i - 1, 0));
            var normal = i < n ? points[from + i].normal : groundNormal;
            var side = Vector3.Cross(normal, along);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float grain = i < n ? points[from + i].grain : 0.5f;
            float uneven = 1f + (grain - 0.5f) * 0.08f * roughness;
            var half = side * (width * 0.5f * uneven);
            var l = p - half;
            var r = p + half;
            float age = i < n ? clock - points[from + i].birth : 0f;
            float strength = Math.Clamp(1f - age / MathF.Max(decayTime, 1e-4f), 0f, 1f);
            strength *= Math.Clamp(1f - (1f - grain) * 0.04f * roughness, 0f, 1f);
            if (softSourceEnd && live && i == count - 1) strength = 0f;
            var c = color;
            Color32 col = new Color(c.r, c.g, c.b, c.a * strength);
            if (i > 0)
            {
                // Facing up the surface: a mark is seen from above only.
                batch.Add(prevLeft, l, r, prevRight, prevColor, col, col, prevColor,
                    new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), normal);
            }
            prevLeft = l;
            prevRight = r;
            prevColor = col;
        }
    }

    // Seeded, so identical runs lay identical marks.
    private float Next() => Xorshift.Unit(ref seed);
}
