using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The prize screen over its stage: back at the top left and the coins at the top right; first the choice
/// between a car and a costume with the price on each, then the banner that asks for a crate and names the
/// prize, the headline of the win and "use it" at the bottom right.
/// </summary>
internal static class PrizeScreenBuilder
{
    private static readonly Vector2 KindSize = new(300f, 260f);
    private static readonly Color HeadlineEdge = new(0.22f, 0.1f, 0.02f, 1f);

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Prize]);
        screen.children.Add(ScreenKit.Button(PrizeScreen.BackPath, "common.back", ScreenKit.Pill, UiAnchor.topLeft, new Vector2(24f, -22f), new Vector2(190f, 64f), 26));
        screen.children.Add(Coins(PrizeScreen.CoinsPath[..PrizeScreen.CoinsPath.IndexOf('/')], UiAnchor.topRight, new Vector2(-24f, -22f)));
        screen.children.Add(ScreenKit.Label(PrizeScreen.YouWonPath, "prizescreen.youwon", "", 72, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -30f), new Vector2(900f, 96f), active: false, also: Headline));
        screen.children.Add(new UiNode(PrizeScreen.BannerPath)
        {
            anchor = UiAnchor.Bottom, offset = new Vector2(0f, 130f), size = new Vector2(720f, 84f), active = false, setup = ScreenKit.Rounded(ScreenKit.Shade, 30f),
            children =
            {
                ScreenKit.Label("Text_Pick", null, "", 40, UiPalette.Text, shadow: true),
                ScreenKit.Label("Text_CarName", null, "", 46, ScreenKit.Gold, shadow: true, active: false),
            },
        });
        screen.children.Add(ScreenKit.Button(PrizeScreen.UsePath, "prizescreen.use", UiPalette.Accept, UiAnchor.bottomRight, new Vector2(-28f, 28f), new Vector2(300f, 90f), 36));
        screen.children.Add(new UiNode(PrizeScreen.PickBannerPath)
        {
            anchor = UiAnchor.center, offset = new Vector2(0f, -10f), size = new Vector2(760f, 400f),
            children =
            {
                ScreenKit.Label("Title", "prizescreen.choose", "", 52, UiPalette.Text, UiAnchor.Top, Vector2.Zero, new Vector2(760f, 70f), shadow: true),
                Kind("RewardCar", "prizescreen.car", DistanceFieldShape.Car, ScreenKit.Sky, new Vector2(-180f, -40f), PrizeScreen.CarPricePath),
                Kind("RewardCostume", "prizescreen.costume", DistanceFieldShape.Star, new Color(0.62f, 0.3f, 0.78f, 1f), new Vector2(180f, -40f), PrizeScreen.CostumePricePath),
            },
        });
        return screen;
    }

    /// <summary>The gold headline stands on the reveal's gold rays: a dark outline and a drop shadow keep it readable.</summary>
    private static void Headline(GameObject go)
    {
        var outline = go.AddComponent<Outline>();
        outline.effectColor = HeadlineEdge;
        outline.effectDistance = new Vector2(3f, 3f);
        ScreenKit.AddDropShadow(go);
    }

    /// <summary>A coin and its count, right-aligned in a pill.</summary>
    public static UiNode Coins(string name, UiAnchor anchor, Vector2 offset) => new(name)
    {
        anchor = anchor, offset = offset, size = new Vector2(220f, 64f), setup = ScreenKit.Rounded(ScreenKit.Pill, 32f),
        children =
        {
            ScreenKit.Coin("Icon", UiAnchor.Left, new Vector2(16f, 0f), 34f),
            ScreenKit.Label("Text", null, "0", 34, ScreenKit.Gold, UiAnchor.stretch, new Vector2(-16f, 0f), new Vector2(-100f, 0f), TextAnchor.MiddleRight, shadow: true),
        },
    };

    /// <summary>A kind of prize: the pulsing holder, its button with an icon, a caption and the price under a coin.</summary>
    private static UiNode Kind(string name, string key, DistanceFieldShape icon, UiColour color, Vector2 offset, string pricePath)
    {
        var button = new UiNode("Button") { anchor = UiAnchor.center, size = KindSize, setup = ScreenKit.ButtonSetup(color, 36f) };
        button.children.Add(ScreenKit.Icon("Icon", icon, UiPalette.Text, UiAnchor.center, new Vector2(0f, 46f), 110f));
        button.children.Add(ScreenKit.Label("Label", key, "", 36, UiPalette.Text, UiAnchor.center, new Vector2(0f, -38f), new Vector2(280f, 50f), shadow: true));
        string coin = pricePath[..pricePath.IndexOf('/')], price = pricePath[(pricePath.IndexOf('/') + 1)..];
        button.children.Add(new UiNode(coin)
        {
            anchor = UiAnchor.Bottom, offset = new Vector2(0f, 14f), size = new Vector2(170f, 52f), setup = ScreenKit.Rounded(ScreenKit.Shade, 26f),
            children =
            {
                ScreenKit.Coin("Icon", UiAnchor.Left, new Vector2(10f, 0f), 28f),
                ScreenKit.Label(price, null, "", 32, ScreenKit.Gold, UiAnchor.stretch, new Vector2(20f, 0f), new Vector2(-60f, 0f), shadow: true),
            },
        });
        return new UiNode(name) { anchor = UiAnchor.center, offset = offset, size = KindSize, children = { button } };
    }

    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        var car = ScreenNavigation.Button(t, PrizeScreen.PickBannerPath + "/RewardCar/Button");
        var costume = ScreenNavigation.Button(t, PrizeScreen.PickBannerPath + "/RewardCostume/Button");
        ScreenNavigation.Row([car, costume], null, null);
        // A kind with nothing left to win reads as out of reach.
        foreach (var kind in new[] { car, costume })
            if (kind is not null)
                ScreenKit.DimWhenDisabled(kind.gameObject, [.. kind.GetComponentsInChildren<Graphic>(true).Where(g => g.gameObject != kind.gameObject)]);
        // "Use it" waits for the reveal.
        t.Find(PrizeScreen.UsePath)!.gameObject.SetActive(false);
    }
}
