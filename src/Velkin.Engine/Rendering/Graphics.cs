namespace Velkin.Engine.Rendering;

/// <summary>Frame counters of the renderer.</summary>
public static class Graphics
{
    /// <summary>The last completed frame.</summary>
    public static RenderStats lastFrameStats { get; private set; }

    /// <summary>So far in the running frame (including cameras drawn by hand).</summary>
    public static RenderStats currentFrameStats { get; private set; }

    internal static void Add(RenderStats s)
    {
        var c = currentFrameStats;
        currentFrameStats = new RenderStats(
            c.cameras + s.cameras, c.drawCalls + s.drawCalls, c.triangles + s.triangles, c.shaderChanges + s.shaderChanges,
            c.materialChanges + s.materialChanges, c.visibleRenderers + s.visibleRenderers, c.culledRenderers + s.culledRenderers,
            c.canvasDrawCalls + s.canvasDrawCalls, c.shadowPasses + s.shadowPasses, c.shadowCasterDraws + s.shadowCasterDraws,
            c.shadowCasterTriangles + s.shadowCasterTriangles, c.shadowMapsKept + s.shadowMapsKept);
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
