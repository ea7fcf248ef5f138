namespace Velkin.Engine.Rendering;

/// <summary>Frame counters of the renderer.</summary>
public static class Graphics
{
    /// <summary>The last completed frame.</summary>
    public static RenderStats lastFrameStats { get; private set; }

    /// <summary>So far in the running frame (including cameras drawn by hand).</summary>
    public static RenderStats currentFrameStats { get; private set; }

    /// <summary>
    /// Draws of the scene in a state (shader variant, the kinds of image its samplers read, window or target) not drawn
    /// before, since the engine's last reset. Software GL builds a state's code at its first draw, on the drawing thread.
    /// </summary>
    public static int firstDrawnStates => Shaders.DrawStates.firstDraws;

    /// <summary>
    /// Takes ahead every state the renderers of the loaded scenes and the templates would draw in: each not drawn yet is
    /// drawn once, hidden, by the next passes into the window (a few a pass). Returns how many were queued.
    /// </summary>
    public static int WarmUpDrawStates() => Shaders.DrawStates.Queue();

    internal static void Add(RenderStats s)
    {
        var c = currentFrameStats;
        currentFrameStats = new RenderStats(
            c.cameras + s.cameras, c.drawCalls + s.drawCalls, c.triangles + s.triangles, c.shaderChanges + s.shaderChanges,
            c.materialChanges + s.materialChanges, c.visibleRenderers + s.visibleRenderers, c.culledRenderers + s.culledRenderers,
            c.canvasDrawCalls + s.canvasDrawCalls, c.shadowPasses + s.shadowPasses, c.shadowCasterDraws + s.shadowCasterDraws,
            c.shadowCasterTriangles + s.shadowCasterTriangles, c.shadowMapsKept + s.shadowMapsKept,
            c.vertices + s.vertices, c.shadowCasterVertices + s.shadowCasterVertices, c.shadowCasters + s.shadowCasters);
    }

    internal static void EndFrame()
    {
        lastFrameStats = currentFrameStats;
        currentFrameStats = default;
    }

    internal static void Reset()
    {
        lastFrameStats = default;
        currentFrameStats = default;
    }
}
