using Velkin.Game.Road;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Content;

/// <summary>
/// The theme list: desert, fields, snow and Christmas, in index order. Asset names name each theme's sky
/// folder under "SkyBox" and its bake cache file; the state labels steer the prop and colour-filter grammars.
/// </summary>
internal static class ThemeSetAsset
{
    public static readonly string[] AssetNames = ["Desert", "Fields", "Snow", "Christmas"];

    public static ThemeInfoSet Build() => new()
    {
        data =
        [
            Theme(0, "Desert", ["desert"], icon: new Color(0.93f, 0.62f, 0.30f), dust: new Color(0.80f, 0.66f, 0.48f, 0.5f), marks: VehicleKit.tyreMark, fog: new Color(0.86f, 0.76f, 0.62f), sky: new Color(0.78f, 0.84f, 0.98f),
                ground: new Color(0.80f, 0.66f, 0.50f), MusicBank.DESERT_AMBIENCE, light: new Color(1f, 0.95f, 0.84f), intensity: 0.8f),
            Theme(1, "Fields", ["fields"], icon: new Color(0.36f, 0.62f, 0.30f), dust: new Color(0.46f, 0.38f, 0.26f, 0.5f), marks: VehicleKit.tyreMark, fog: new Color(0.66f, 0.78f, 0.74f), sky: new Color(0.72f, 0.84f, 0.98f),
                ground: new Color(0.42f, 0.50f, 0.32f), MusicBank.FIELDS_AMBIENCE, light: new Color(1f, 0.97f, 0.90f), intensity: 0.78f),
            Theme(2, "Snow", ["snow"], icon: new Color(0.52f, 0.70f, 0.94f), dust: SnowPowder, marks: snowRuts, fog: new Color(0.82f, 0.87f, 0.93f), sky: new Color(0.86f, 0.90f, 1f),
                ground: new Color(0.74f, 0.78f, 0.86f), MusicBank.SNOW_AMBIENCE, light: new Color(0.95f, 0.97f, 1f), intensity: 0.72f),
            Theme(3, "Christmas", ["snow", "xmas"], icon: new Color(0.82f, 0.18f, 0.22f), dust: SnowPowder, marks: snowRuts, fog: new Color(0.62f, 0.66f, 0.82f), sky: new Color(0.70f, 0.74f, 0.96f),
                ground: new Color(0.70f, 0.70f, 0.84f), MusicBank.SNOW_AMBIENCE, light: new Color(1f, 0.90f, 0.80f), intensity: 0.7f),
        ],
    };

    /// <summary>The sun's rotation of a theme: a lower, more westerly sun at Christmas. The sky's painter reads it alone.</summary>
    public static Vector3 LightRotation(int index) => index == 3 ? new Vector3(22f, -50f, 0f) : new Vector3(45f, -35f, 0f);

    /// <summary>
    /// How much of the sky and ground colours reaches a face as ambient light: with the sun on top, a face that
    /// looks up gets about its own colour back, not a washed-out one.
    /// </summary>
    private const float AmbientShare = 0.55f;

    private static readonly Color SnowPowder = new(0.95f, 0.97f, 1f, 0.7f);

    /// <summary>Tyre marks pressed into snow: bluish grey rather than rubber black.</summary>
    private static Material snowRuts => Looks.Get(Shader.TransparentName, new Color(0.36f, 0.40f, 0.48f, 0.35f));

    private static ThemeInfo Theme(int index, string ui, string[] flags, Color icon, Color dust, Material marks, Color fog, Color sky, Color ground, string ambience, Color light, float intensity) => new()
    {
        name = AssetNames[index],
        themeUIname = "themename." + ui.ToLowerInvariant(),
        themeIcon = ThemeIcons.Get(AssetNames[index]),
        themeIconBGColor = icon,
        stateFlags = flags,
        ambienceSound = ambience,
        fogColor = fog,
        fogStart = 70f,
        fogEnd = 340f,
        // The environment scene's haze over its hills, far enough out to leave the dome its colour.
        envFogColor = fog,
        envFogStart = 150f,
        envFogEnd = 900f,
        ambientSkyColor = Opaque(sky * AmbientShare),
        ambientEquatorColor = Opaque(Color.Lerp(sky, ground, 0.5f) * AmbientShare),
        ambientGroundColor = Opaque(ground * AmbientShare),
        overrideLighting = true,
        lightRotation = LightRotation(index),
        lightColor = light,
        lightIntensity = intensity,
        wheelGroundFX = VehicleEffects.GroundSprayOf("GroundSpray_" + AssetNames[index], dust),
        wheelWaterFX = VehicleEffects.waterSpray,
        wheelTrail = marks,
        envTrees = EnvironmentSceneBuilder.Trees(EnvTrees[index]),
        envSplats = EnvSplats(index),
    };

    // The environment terrain's trees and ground by theme: cacti and rocks on sand, oaks and pines on meadow, snowy
    // pines on snow, and Christmas trees and snowmen among them at Christmas.
    private static readonly string[][] EnvTrees =
    [
        ["Cactus_A", "Cactus_B", "Rock_A"],
        ["Tree_Oak", "Tree_Pine", "Bush_A"],
        ["Tree_PineSnow", "Rock_Snow", "Tree_PineSnow"],
        ["Tree_PineSnow", "Xmas_Tree", "Snowman"],
    ];

    private static Texture2D[] EnvSplats(int index) => index switch
    {
        0 => [GroundTextures.sand, GroundTextures.crackedEarth, GroundTextures.redRock],
        1 => [GroundTextures.meadow, GroundTextures.dirt, GroundTextures.stone],
        _ => [GroundTextures.snow, GroundTextures.snowCrust, GroundTextures.stone],
    };

    private static Color Opaque(Color c) => new(c.r, c.g, c.b, 1f);
}
