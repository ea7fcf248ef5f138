namespace Velkin.Game.Content.Kit;

/// <summary>The interface's colours, by their keys in the palette "Menu" under "UIPalettes".</summary>
public static class UiPalette
{
    public const string Name = "Menu";

    public static readonly UiColour Dimmer = Key("Dimmer");
    // Opaque: what stands behind a panel never shows through its text.
    public static readonly UiColour Panel = Key("Panel");
    public static readonly UiColour Header = Key("Header");
    public static readonly UiColour Button = Key("Button");
    public static readonly UiColour Accept = Key("Positive");
    public static readonly UiColour Text = Key("Text");
    public static readonly UiColour SoftText = Key("TextMuted");
    public static readonly UiColour Gold = Key("Accent");
    public static readonly UiColour GoldDark = Key("AccentDark");
    public static readonly UiColour Danger = Key("Negative");
    public static readonly UiColour Sky = Key("Sky");
    public static readonly UiColour Pill = Key("Pill");
    public static readonly UiColour Shade = Key("Shadow");

    private static UiColour Key(string id) => new(Name + "." + id, default);
}
