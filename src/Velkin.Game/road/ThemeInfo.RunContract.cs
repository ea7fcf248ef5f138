using Velkin.Game.Progression;

namespace Velkin.Game.Road;

/// <summary>The theme's fog, ambient and light settings that the run controller applies to the game scene.</summary>
public sealed partial class ThemeInfo
{
    public string themeUIname = "";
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
        int draw = Velkin.Engine.Random.Range(0, 3);
        SetTheme(draw == SNOW_INDEX && Seasons.Christmas.active ? CHRISTMAS_INDEX : draw);
    }

    public void ApplyAmbientLightSettings()
    {
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientEquatorColor = ambientEquatorColor;
        RenderSettings.ambientGroundColor = ambientGroundColor;
    }
}
