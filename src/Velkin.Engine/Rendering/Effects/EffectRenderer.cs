namespace Velkin.Engine.Rendering.Effects;

/// <summary>Base of renderers whose mesh is rebuilt per camera (particles, trails, lines): world-space quads in one batch.</summary>
public abstract class EffectRenderer : Renderer
{
    [NotCloned] private Mesh? effectMesh;
    [NotCloned] private QuadBatch? batchValue;

    internal QuadBatch batch => batchValue ??= new QuadBatch();

    /// <summary>Particles, trails and lines are light and thin: they neither cast nor receive shadows unless told to.</summary>
    protected EffectRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void EngineAwake()
    {
        if (sharedMaterial is null) sharedMaterial = DefaultMaterial();
    }

    internal static Material DefaultMaterial() => new(Shader.Find(Shader.TransparentName)!) { name = "Default-Effect" };

    /// <summary>Fills <see cref="batch"/> for the camera at <paramref name="eye"/>.</summary>
    internal abstract void BuildQuads(Camera camera, Vector3 eye);

    internal override bool PrepareDraw(Camera camera, out Mesh mesh, out Matrix4x4 model)
    {
        model = Matrix4x4.Identity;
        BuildQuads(camera, camera.transform.position);
        if (effectMesh is null)
        {
            effectMesh = new Mesh { name = GetType().Name };
            effectMesh.MarkDynamic();
        }
        mesh = effectMesh;
        if (batch.quadCount == 0) return false;
        batch.Apply(effectMesh);
        return true;
    }

    internal override Bounds ComputeWorldBounds() => ComputeLocalBounds();

    internal static Bounds Around(IReadOnlyList<Vector3> points, float padding)
    {
        if (points.Count == 0) return default;
        Vector3 min = points[0], max = points[0];
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        var b = new Bounds((min + max) * 0.5f, max - min);
        b.Expand(padding);
        return b;
    }
}
