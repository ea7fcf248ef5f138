namespace Velkin.Engine.Rendering;

/// <summary>
/// A directional or point light. The lit shader takes the sun (or the first enabled directional light)
/// and the four enabled point lights nearest the camera.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Enabled = new();

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    public float range { get; set; } = 10f;

    public float spotAngle { get; set; } = 30f;

    public LightShadows shadows { get; set; }

    public float shadowStrength { get; set; } = 1f;

    public int cullingMask { get; set; } = -1;

    internal static IReadOnlyList<Light> enabledLights => Enabled;

    internal override void EngineEnable() => Enabled.Add(this);

    internal override void EngineDisable() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();

    internal static Light? Sun()
    {
        if (RenderSettings.sun is { } s && s && s.isActiveAndEnabled) return s;
        foreach (var l in Enabled)
            if (l.type == LightType.Directional) return l;
        return null;
    }
}
