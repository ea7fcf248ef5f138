using Velkin.Game.Base;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The road's one shared material and its palette. Every static mesh of every section is drawn with
/// <see cref="bake"/>, which is also what marks it for the bake into a section's combined chunks.
/// </summary>
internal static class RoadLooks
{
    private static Material? bakeMaterial;

    /// <summary>Vertex-coloured and unlit (the light is baked into the colours); shared by every section so the chunks batch.</summary>
    public static Material bake => bakeMaterial ??= new Material(Shader.Find(Shader.UnlitName)!) { name = "RoadBake" };

    public static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    public static readonly Color Paint = new(0.95f, 0.93f, 0.86f);
    public static readonly Color CentrePaint = new(0.96f, 0.80f, 0.25f);
    public static readonly Color Gravel = new(0.64f, 0.58f, 0.49f);
    public static readonly Color Sand = new(0.86f, 0.71f, 0.48f);
    public static readonly Color Dune = new(0.80f, 0.60f, 0.42f);
    public static readonly Color Rock = new(0.62f, 0.45f, 0.36f);
    public static readonly Color CliffFace = new(0.55f, 0.40f, 0.33f);
    public static readonly Color Concrete = new(0.68f, 0.67f, 0.64f);
    public static readonly Color Steel = new(0.78f, 0.80f, 0.82f);
    public static readonly Color Water = new(0.22f, 0.45f, 0.62f);
    public static readonly Color Brush = new(0.76f, 0.68f, 0.45f);
    public static readonly Color LoopPaint = new(0.86f, 0.20f, 0.14f);
    public static readonly Color GateFrame = new(0.20f, 0.18f, 0.30f);
    public static readonly Color PortalCore = new(0.80f, 0.97f, 1.00f);
    public static readonly Color PortalEdge = new(0.52f, 0.22f, 0.95f);

    static RoadLooks() => ProcessState.Register(typeof(RoadLooks), ResetStatics);

    private static void ResetStatics()
    {
        bakeMaterial = null;
    }
}
