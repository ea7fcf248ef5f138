namespace Velkin.Engine.Rendering;

/// <summary>Scene-wide fog, ambient colours (sky, equator, ground) and sky material, read by the shaders every frame.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultSky = new(0.212f, 0.227f, 0.259f);
    private static readonly Color DefaultEquator = new(0.114f, 0.125f, 0.133f);
    private static readonly Color DefaultGround = new(0.047f, 0.043f, 0.035f);

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static FogMode fogMode { get; set; } = FogMode.Linear;

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    public static float fogDensity { get; set; } = 0.01f;

    public static AmbientMode ambientMode { get; set; } = AmbientMode.Trilight;

    public static Color ambientSkyColor { get; set; } = DefaultSky;

    public static Color ambientEquatorColor { get; set; } = DefaultEquator;

    public static Color ambientGroundColor { get; set; } = DefaultGround;

    /// <summary>The flat ambient colour: the sky colour, used for all three under <see cref="AmbientMode.Flat"/>.</summary>
    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>Drawn behind cameras that clear to the sky; a material of the cube-map sky shader.</summary>
    public static Material? skybox { get; set; }

    /// <summary>The directional light the lit shader uses; the first enabled directional light when unset.</summary>
    public static Light? sun { get; set; }

    internal static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogMode = FogMode.Linear;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        ambientMode = AmbientMode.Trilight;
        ambientSkyColor = DefaultSky;
        ambientEquatorColor = DefaultEquator;
        ambientGroundColor = DefaultGround;
        ambientIntensity = 1f;
        skybox = null;
        sun = null;
    }
}
