namespace Velkin.Engine.Rendering;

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
    private static Scene? drawnScene;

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
        // Static lambdas capture nothing: this runs for every effect every frame and should allocate nothing.
        for (int i = 0; i < Simulated.Count; i++)
            Guard.Call(Simulated[i], static s => s.Simulate(Time.deltaTime, Time.unscaledDeltaTime));
    }

    public override void Render()
    {
        // By index here and in the pipeline: a foreach over the read-only list boxes its enumerator, which only the
        // runtime's profile-guided tiering takes away, and the game runs without it.
        // A new scene's first frame is a whole clear in the full depth range: one that fills the window (the splash
        // giving way to the title) would otherwise draw that frame in the splash's slice of the range.
        var scene = SceneManager.activeSceneInternal;
        if (!ReferenceEquals(scene, drawnScene))
        {
            drawnScene = scene;
            WindowDepth.Invalidate();
        }
        var renderers = Renderer.enabledRenderers;
        for (int i = 0; i < renderers.Count; i++) renderers[i].isVisible = false;
        Order.Clear();
        Order.AddRange(Camera.enabledCameras);
        // Cameras with a target first, then by depth; an insertion sort keeps equal ones in enable order.
        for (int i = 1; i < Order.Count; i++)
        {
            var c = Order[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(Order[j], c))
            {
                Order[j + 1] = Order[j];
                j--;
            }
            Order[j + 1] = c;
        }
        foreach (var c in Order) Guard.Call(c, static cam => RenderPipeline.RenderCamera(cam));
        MeshUploadAhead.Step();
        Gpu.SweepDestroyed();
    }

    /// <summary>
    /// Before the host clears the window: the shadow map of the first camera to draw into it, when no camera with a
    /// target draws before it (one would draw its own map over this one).
    /// </summary>
    internal static void DrawShadowsAhead()
    {
        if (!registered) return;
        Camera? first = null;
        var cameras = Camera.enabledCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.targetTexture is { } t && t) return;
            if (first is null || c.depth < first.depth) first = c;
        }
        if (first is null) return;
        var px = first.pixelRect;
        if (px.width < 1f || px.height < 1f) return;
        Guard.Call(first, static cam => Shadows.ShadowPass.DrawAhead(cam));
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        int ta = a.targetTexture is { } t && t ? 0 : 1, tb = b.targetTexture is { } u && u ? 0 : 1;
        return ta != tb ? ta > tb : a.depth > b.depth;
    }

    public override void Reset()
    {
        Renderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        Terrains.Terrain.ResetAll();
        Simulated.Clear();
        RenderSettings.Reset();
        QualitySettings.Reset();
        Shader.ResetGlobals();
        Graphics.Reset();
        Shaders.DrawStates.Reset();
        ShadowPass.Reset();
        MeshUploadAhead.Reset();
        RenderPipeline.Reset();
        RenderTexture.active = null;
    }
}
