/*
 * Builds a theme set from a few colours and an ambience name per theme, with the same fog
 * distances for all four. The entries stand in the same order as ThemeSetAsset.AssetNames, so an
 * index means the same theme in both.
 */
using Velkin.Game.Road;

namespace Velkin.Game.Content;

/// <summary>The four themes' fog and ambient colours, until the theme asset with skies and props exists.</summary>
internal static class ThemeSetStandIn
{
    public static ThemeInfoSet Build() => new()
    {
        data =
        [
            Theme("Desert", new Color(0.86f, 0.74f, 0.58f), new Color(0.72f, 0.80f, 0.95f), new Color(0.85f, 0.72f, 0.55f), MusicBank.DESERT_AMBIENCE),
            Theme("Fields", new Color(0.62f, 0.76f, 0.66f), new Color(0.70f, 0.82f, 0.95f), new Color(0.45f, 0.55f, 0.35f), MusicBank.FIELDS_AMBIENCE),
            Theme("Snow", new Color(0.82f, 0.87f, 0.93f), new Color(0.85f, 0.90f, 1f), new Color(0.80f, 0.82f, 0.88f), MusicBank.SNOW_AMBIENCE),
            Theme("Christmas", new Color(0.70f, 0.76f, 0.88f), new Color(0.75f, 0.80f, 1f), new Color(0.80f, 0.78f, 0.86f), MusicBank.SNOW_AMBIENCE),
        ],
    };

    /// <summary>
    /// The equator colour is halfway between sky and ground: Desert's (0.72, 0.80, 0.95) and (0.85,
    /// 0.72, 0.55) give (0.785, 0.76, 0.75).
    /// </summary>
    private static ThemeInfo Theme(string name, Color fog, Color sky, Color ground, string ambience) => new()
    {
        ambienceSound = ambience,
        themeUIname = name,
        fogColor = fog,
        fogStart = 60f,
        fogEnd = 380f,
        ambientSkyColor = sky,
        ambientEquatorColor = Color.Lerp(sky, ground, 0.5f),
        ambientGroundColor = ground,
    };
}
