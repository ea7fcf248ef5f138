using Velkin.Game.Base;
using Velkin.Game.Progression;

namespace Velkin.Game.Road.Themes;

/// <summary>
/// One theme of the road: fog, ambient and directional light, the state labels that steer the prop and
/// colour-filter grammars, wheel effects, ambience, effect overrides and the sky's asset name.
/// </summary>
public sealed partial class ThemeInfo
{
    public const int NEVADA_INDEX = 0;

    /// <summary>The asset's name: the sky folder under "SkyBox" and the bake cache file are named after it.</summary>
    public string name = "";
    public string themeUIname = "";
    public Color themeIconBGColor = new(0f, 0f, 1f, 1f);
    public string[] stateFlags = [];
    public Color fogColor = new(71f / 255f, 111f / 255f, 64f / 255f, 1f);
    public float fogStart = 75f;
    public float fogEnd = 350f;
    public Color ambientSkyColor = Color.white;
    public Color ambientEquatorColor = Color.white;
    public Color ambientGroundColor = Color.white;
    public bool overrideLighting;
    public Vector3 lightRotation = new(-26.72953f, -63.81067f, 56.5094f);
    public Color lightColor = Color.white;
    public float lightIntensity = 1.03f;
    public float slowTimeIntensityScale = 1f;

    /// <summary>Effect replacements of this theme, read once when the game scene's effects are made.</summary>
    public FXOverride[] fxOverrides = [];

    /// <summary>The ambience sound's name under "Common/Sounds/"; empty for none.</summary>
    public string ambienceSound = "";

    /// <summary>Tyre-mark material, wheel dust and splash templates; null keeps the vehicle's own.</summary>
    public Material? wheelTrail;
    public GameObject? wheelGroundFX;
    public GameObject? wheelWaterFX;

    public string envScene = "Skybox";
    public Color envFogColor = new(64f / 255f, 111f / 255f, 85f / 255f, 1f);
    public float envFogStart = -37.72f;
    public float envFogEnd = 403.33f;

    /// <summary>The environment scene's sky material; none keeps the scene's own.</summary>
    public Material? envSky;

    /// <summary>
    /// The environment terrain's tree templates and its ground textures by layer. With either set, the terrain shows
    /// these trees (none when only textures are set) and each covered layer takes its texture; with both empty it keeps the scene's own.
    /// </summary>
    public GameObject[] envTrees = [];
    public Texture2D[] envSplats = [];

    /// <summary>Whether <see cref="stateFlags"/> holds exactly <paramref name="stateName"/>.</summary>
    public bool GetState(string stateName) => Array.IndexOf(stateFlags, stateName) >= 0;

    /// <summary>Loads the theme's environment scene, which draws the sky around its camera and goes on to the game; an alternative to the picture sky.</summary>
    public void LoadEnvScene() => SceneManager.LoadScene(envScene);

    /// <summary>The current theme, chosen first when none is.</summary>
    public static ThemeInfo? current
    {
        get
        {
            var themes = ThemeInfoSet.instance?.data ?? [];
            if (currentIndex < 0)
            {
                int preference = GetThemePreference();
                if (preference >= 0 && preference < themes.Length) SetTheme(preference);
                else SetRandomTheme();
            }
            return currentIndex < themes.Length ? themes[currentIndex] : null;
        }
    }

    /// <summary>Desert, fields or snow from the shared random source; snow becomes Christmas while that season runs.</summary>
    public static void SetRandomTheme()
    {
        int draw = RandomStreams.Of(RandomStream.Play).Range(0, 3);
        SetTheme(draw == SNOW_INDEX && Seasons.Christmas.active ? CHRISTMAS_INDEX : draw);
    }

    public void ApplyAmbientLightSettings()
    {
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientEquatorColor = ambientEquatorColor;
        RenderSettings.ambientGroundColor = ambientGroundColor;
    }
}
