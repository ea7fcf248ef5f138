using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The games-service corner of the title screen (a sign-in button saying no player is signed in, and the player's
/// button that replaces it after a sign-in) and the games-service screen that the player's button opens.
/// </summary>
internal static class PlayGamesBuilder
{
    public const string WidgetName = "PlayGamesWidget";

    /// <summary>The corner at the bottom right of the title; <see cref="FinishWidget"/> adds its component once its buttons exist.</summary>
    public static UiNode Widget() => new(WidgetName)
    {
        anchor = UiAnchor.bottomRight, offset = new Vector2(-28f, 28f), size = new Vector2(280f, 110f),
        children =
        {
            CornerButton(PlayGamesWidget.SignInButtonPath, "playgames.signin", DistanceFieldShape.Star, "playgames.signedout", active: true),
            CornerButton(PlayGamesWidget.UserButtonPath, "playgames.player", DistanceFieldShape.Circle, null, active: false),
        },
    };

    /// <summary>A pill button with an icon and a caption; the sign-in button carries the signed-out line above it, so both show together.</summary>
    private static UiNode CornerButton(string name, string key, DistanceFieldShape icon, string? statusKey, bool active)
    {
        var button = new UiNode(name)
        {
            anchor = UiAnchor.Bottom, size = new Vector2(260f, 64f), active = active, setup = ScreenKit.ButtonSetup(ScreenKit.Pill, 24f),
            children =
            {
                ScreenKit.Icon("Icon", icon, ScreenKit.Gold, UiAnchor.Left, new Vector2(14f, 0f), 40f),
                ScreenKit.Label("Label", key, "", 26, UiPalette.Text, UiAnchor.Left, new Vector2(64f, 0f), new Vector2(186f, 50f), TextAnchor.MiddleLeft, shadow: true, also: ScreenKit.BestFit),
            },
        };
        if (statusKey is not null)
            button.children.Add(ScreenKit.Label("Status", statusKey, "", 22, UiPalette.Text, UiAnchor.Top, new Vector2(0f, 40f), new Vector2(280f, 34f), shadow: true, also: ScreenKit.BestFit));
        return button;
    }

    /// <summary>The widget binds its buttons when it is first shown, so it is added after the tree.</summary>
    public static void FinishWidget(Transform widget)
    {
        // No games service answers on the desktop: a pressed sign-in stays unusable, and looks it.
        if (widget.Find(PlayGamesWidget.SignInButtonPath) is { } signIn)
            signIn.gameObject.AddComponent<DimButtonHierarchy>().images = [signIn.Find("Icon")?.GetComponent<Graphic>(), signIn.Find("Label")?.GetComponent<Graphic>()];
        widget.gameObject.AddComponent<PlayGamesWidget>();
    }

    public const string PanelPath = "Panel";
    public const string BackPath = "Back";

    /// <summary>The games-service screen, reached once a player is signed in: what the service keeps, and the way back.</summary>
    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.PlayGames]);
        screen.children.Add(ScreenKit.Dimmer());
        var panel = ScreenKit.Panel(PanelPath, UiAnchor.center, new Vector2(0f, 40f), new Vector2(820f, 460f), UiPalette.Panel, 28f);
        panel.children.Add(ScreenKit.Label("Title", "playgames.title", "", 46, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -24f), new Vector2(760f, 60f), shadow: true));
        panel.children.Add(ScreenKit.Icon("Badge", DistanceFieldShape.Circle, ScreenKit.GoldDark, UiAnchor.center, new Vector2(0f, 60f), 130f));
        panel.children.Add(ScreenKit.Icon("BadgeStar", DistanceFieldShape.Star, ScreenKit.Gold, UiAnchor.center, new Vector2(0f, 60f), 84f));
        panel.children.Add(ScreenKit.Label("Note", "playgames.note", "", 30, UiPalette.Text, UiAnchor.center, new Vector2(0f, -90f), new Vector2(720f, 100f)));
        screen.children.Add(panel);
        screen.children.Add(ScreenKit.Button(BackPath, "common.back", UiPalette.Button, UiAnchor.Bottom, new Vector2(0f, 18f), new Vector2(260f, 72f), 30));
        return screen;
    }

    /// <summary>The screen's component has no behaviour: its way back to the title, where the widget is, is wired here.</summary>
    public static void Finish(GameObject screen)
    {
        var back = ScreenNavigation.Button(screen.transform, BackPath)!;
        back.onClick.AddListener(static () =>
        {
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.UI_Button_Back);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Start);
        });
        screen.AddComponent<BackKeyButton>().button = back;
    }
}
