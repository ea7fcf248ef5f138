namespace Velkin.Engine;

/// <summary>
/// The renderer in the frame: effects advance after LateUpdate; enabled cameras draw in depth order
/// (those with a target texture first); destroyed meshes and textures give their GL objects back.
/// </summary>
internal sealed class RenderModule : EngineModule
{
    private static readonly RenderModule Instance = new();
    private static readonly List<Camera> Order = new();
    private static readonly List<IFrameSimulated> Simulated = new();
    private static bool registered;

    public override int order => 500;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterModule(Instance);
    }

    /// <summary>Particles and trails step after LateUpdate, on the frame's scaled time.</summary>
    public static void AddSimulated(IFrameSimulated s)
    {
        EnsureRegistered();
        Simulated.Add(s);
    }

    public static void RemoveSimulated(IFrameSimulated s) => Simulated.Remove(s);

    public override void BeginFrame() => Graphics.EndFrame();

    public override void EndFrame()
    {
        for (int i = 0; i < Simulated.Count; i++)
        {
            var s = Simulated[i];
            Guard.Call(() => s.Simulate(Time.deltaTime, Time.unscaledDeltaTime));
        }
    }

    public override void Render()
    {
        foreach (var r in Renderer.enabledRenderers) r.isVisible = false;
        Order.Clear();
        Order.AddRange(Camera.enabledCameras);
        // Stable: equal depths keep their enable order.
        var sorted = Order
            .Select((c, i) => (c, i))
            .OrderBy(p => p.c.targetTexture is { } t && t ? 0 : 1)
            .ThenBy(p => p.c.depth)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToArray();
        foreach (var c in sorted)
        {
            var cam = c;
            Guard.Call(() => RenderPipeline.RenderCamera(cam));
        }
        Gpu.SweepDestroyed();
    }

    public override void Reset()
    {
        Renderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        Simulated.Clear();
        RenderSettings.Reset();
        QualitySettings.Reset();
        Shader.ResetGlobals();
        Graphics.Reset();
        RenderTexture.active = null;
    }
}
