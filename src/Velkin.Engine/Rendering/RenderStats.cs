namespace Velkin.Engine.Rendering;

/// <summary>
/// What the cameras submitted in one frame; the debug overlay and the benchmarks read it. A shadow pass that kept the
/// map drawn before it counts among <see cref="shadowPasses"/> and in <see cref="shadowMapsKept"/>, and draws no casters.
/// <see cref="shadowCasters"/> counts the renderers drawn into the maps, <see cref="shadowCasterDraws"/> the draws they
/// took (the small ones share a draw).
/// </summary>
public readonly record struct RenderStats(
    int cameras,
    int drawCalls,
    int triangles,
    int shaderChanges,
    int materialChanges,
    int visibleRenderers,
    int culledRenderers,
    int canvasDrawCalls = 0,
    int shadowPasses = 0,
    int shadowCasterDraws = 0,
    int shadowCasterTriangles = 0,
    int shadowMapsKept = 0,
    int vertices = 0,
    int shadowCasterVertices = 0,
    int shadowCasters = 0)
{
    /// <summary>The scene's draws, the shadow casters' and the interface's together: what the frame budget counts.</summary>
    public int allDrawCalls => drawCalls + canvasDrawCalls + shadowCasterDraws;

    /// <summary>Program and material switches together: the state changes the sort tries to keep low.</summary>
    public int stateChanges => shaderChanges + materialChanges;
}
