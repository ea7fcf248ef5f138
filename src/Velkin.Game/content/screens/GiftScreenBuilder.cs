using Velkin.Game.Base;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The seasonal gift screen: the season's greeting over the wrapped box and the button that opens it; once
/// open, the headline, the gift's name on its banner, and "back" and "use it" along the bottom.
/// </summary>
internal static class GiftScreenBuilder
{
    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.GiftCollect]);
        screen.children.Add(new UiNode(GiftScreen.GreetingsPath)
        {
            anchor = UiAnchor.Top, offset = new Vector2(0f, -30f), size = new Vector2(820f, 130f), setup = ScreenKit.Rounded(ScreenKit.Shade, 30f),
            children =
            {
                ScreenKit.Label("Title", "common.christmas", "", 52, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -6f), new Vector2(800f, 66f), shadow: true),
                ScreenKit.Label("Text", "giftscreen.greeting", "", 28, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 10f), new Vector2(800f, 44f), shadow: true),
            },
        });
        screen.children.Add(ScreenKit.Label(GiftScreen.YouWonPath, "prizescreen.youwon", "", 72, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -30f), new Vector2(900f, 96f), shadow: true, active: false));
        screen.children.Add(new UiNode(GiftScreen.ResultBannerPath)
        {
            anchor = UiAnchor.Bottom, offset = new Vector2(0f, 140f), size = new Vector2(640f, 80f), active = false, setup = ScreenKit.Rounded(ScreenKit.Shade, 30f),
            children = { ScreenKit.Label(GiftScreen.GiftLabelPath, null, "", 44, ScreenKit.Gold, shadow: true) },
        });
        screen.children.Add(ScreenKit.Button(GiftScreen.OpenGiftPath, "giftscreen.open", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(340f, 90f), 36));
        screen.children.Add(ScreenKit.Button(GiftScreen.BackPath, "common.back", ScreenKit.Pill, UiAnchor.bottomLeft, new Vector2(28f, 28f), new Vector2(220f, 76f), 28));
        screen.children.Add(ScreenKit.Button(GiftScreen.AcceptPath, "prizescreen.use", UiPalette.Accept, UiAnchor.bottomRight, new Vector2(-28f, 28f), new Vector2(300f, 90f), 36));
        return screen;
    }

    /// <summary>The gift's box and stand, set on the screen as scene data; back and accept wait for the box to open.</summary>
    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        var back = ScreenNavigation.Button(t, GiftScreen.BackPath);
        var accept = ScreenNavigation.Button(t, GiftScreen.AcceptPath);
        ScreenNavigation.Row([back, accept], null, null);
        back!.gameObject.SetActive(false);
        accept!.gameObject.SetActive(false);
        screen.GetComponent<GiftScreen>()!.giftUIObj = Resources.Load<GameObject>(ContentPaths.UnderRoot(ResourceRoot.name ?? "", ContentPaths.GiftSystem));
    }
}
