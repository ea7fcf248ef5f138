using Velkin.Game.Screens;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Content.Screens;

/// <summary>The crash screen over the slow-motion crash: its title, the way on, and the slow and fast time controls.</summary>
internal static class CrashScreenBuilder
{
    public const string SlowButtonName = "SlowButton";
    public const string FastButtonName = "FastButton";

    /// <summary>The title's middle as a share of the screen's height, its height and the buttons' top edge in canvas units.</summary>
    public const float TitleCentre = 0.66f, TitleHeight = 120f, ButtonsTop = 28f + 96f;

    /// <summary>The title's lower edge and the buttons' upper edge as shares of the height of a 720-unit screen.</summary>
    public const float TitleLowerEdge = TitleCentre - TitleHeight / 2f / 720f, ButtonsUpperEdge = ButtonsTop / 720f;

    /// <summary>Half the width of the title's letters at 96 units, as a share of a 1280-unit screen's width.</summary>
    public const float TitleHalfWidth = 0.15f;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Crashed]);
        screen.children.Add(ScreenKit.Label("Title", "crashscreen.title", "", 96, ScreenKit.Danger, UiAnchor.At(0.5f, TitleCentre), Vector2.Zero, new Vector2(900f, TitleHeight), shadow: true));
        screen.children.Add(ScreenKit.Button(SlowButtonName, "crashscreen.slow", ScreenKit.Pill, UiAnchor.bottomLeft, new Vector2(28f, 28f), new Vector2(200f, 76f), 28));
        screen.children.Add(ScreenKit.Button(CrashScreen.EndButtonPath, "crashscreen.end", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(340f, ButtonsTop - 28f), 38));
        screen.children.Add(ScreenKit.Button(FastButtonName, "crashscreen.fast", ScreenKit.Pill, UiAnchor.bottomRight, new Vector2(-28f, 28f), new Vector2(200f, 76f), 28));
        return screen;
    }

    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        var (slow, end, fast) = (ScreenNavigation.Button(t, SlowButtonName), ScreenNavigation.Button(t, CrashScreen.EndButtonPath), ScreenNavigation.Button(t, FastButtonName));
        slow!.gameObject.AddComponent<TimeControlButton>().direction = TimeControlButton.Direction.Slow;
        fast!.gameObject.AddComponent<TimeControlButton>().direction = TimeControlButton.Direction.Fast;
        ScreenNavigation.Row([slow, end, fast], null, null);
        // The entrance, on real time while the crash plays slowed: the title burns from red to amber and back, the
        // time controls come in from the sides and the way on rises out of the bottom edge.
        ScreenTweens.Glow(t.Find("Title")!.gameObject, TitleGlowSeconds, ScreenKit.Danger.color, new Color(1f, 0.55f, 0.12f, 1f), ScreenKit.Gold.color);
        ScreenTweens.SlideInByAnchors(slow.gameObject, new Vector2(-0.25f, 0f));
        ScreenTweens.SlideInByAnchors(fast.gameObject, new Vector2(0.25f, 0f));
        ScreenTweens.RiseByPivot(end!.gameObject, new Vector2(0.5f, 1.6f), EndRiseSeconds);
        // Shown first in the frame of the crash: its glyphs are rasterised and sent to the GPU now, in the launch.
        ScreenGlyphs.Request(screen);
    }

    public const float TitleGlowSeconds = 0.9f;
    public const float EndRiseSeconds = 0.45f;
}
