namespace Velkin.Game.Content;

/// <summary>The interface's shared colours, so every built screen and popup has one look.</summary>
public static class UiPalette
{
    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.55f);
    // Opaque: what stands behind a panel never shows through its text.
    public static readonly Color Panel = new(0.13f, 0.15f, 0.21f, 1f);
    public static readonly Color Header = new(0.93f, 0.45f, 0.16f, 1f);
    public static readonly Color Button = new(0.27f, 0.31f, 0.42f, 1f);
    public static readonly Color Accept = new(0.22f, 0.62f, 0.33f, 1f);
    public static readonly Color Text = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Color SoftText = new(0.80f, 0.83f, 0.90f, 1f);
}
