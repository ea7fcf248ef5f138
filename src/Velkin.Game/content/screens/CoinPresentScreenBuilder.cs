using Velkin.Game.Base;
using Velkin.Game.Screens;
using Velkin.Game.UI;

namespace Velkin.Game.Content;

/// <summary>
/// The coin-present screen: a headline over the box in the middle, the coins won beside it once it opens,
/// and along the bottom either the amount or the prize banner, above the button that opens the box and then
/// goes on.
/// </summary>
internal static class CoinPresentScreenBuilder
{
    private static readonly Vector2 BannerSize = new(640f, 76f);
    public const int SparkCount = 8;
    private const float SparkRing = 170f;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.PresentCollect]);
        screen.children.Add(ScreenKit.Label("Title", "presentscreen.title", "", 56, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -34f), new Vector2(1000f, 80f), shadow: true));
        screen.children.Add(new UiNode(CoinPresentScreen.BlingPointPath) { anchor = UiAnchor.At(0.5f, 0.55f), size = Vector2.Zero });
        var coin = ScreenKit.Coin(CoinPresentScreen.CoinPath, UiAnchor.At(0.5f, 0.55f), new Vector2(250f, 40f), 70f);
        coin.children.Insert(0, Sparkles());
        coin.children.Add(ScreenKit.Label("Text", null, "", 60, UiPalette.Text, UiAnchor.center, new Vector2(0f, -90f), new Vector2(200f, 70f), shadow: true));
        screen.children.Add(coin);
        screen.children.Add(Banner(CoinPresentScreen.RewardBannerPath, ScreenKit.Panel("Root", UiAnchor.stretch, Vector2.Zero, Vector2.Zero, ScreenKit.Shade, 30f)));
        var prize = new UiNode("Root") { anchor = UiAnchor.stretch };
        var claim = new UiNode("Button") { anchor = UiAnchor.stretch, setup = ScreenKit.ButtonSetup(ScreenKit.GoldDark, 30f) };
        claim.children.Add(ScreenKit.Icon("Icon", DistanceFieldShape.Star, UiPalette.Text, UiAnchor.Left, new Vector2(20f, 0f), 52f));
        claim.children.Add(ScreenKit.Label("Text", "gameoverscreen.prizeready", "", 34, UiPalette.Text, UiAnchor.stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f), shadow: true));
        prize.children.Add(claim);
        screen.children.Add(Banner(CoinPresentScreen.PrizeBannerPath, prize));
        screen.children.Add(ScreenKit.Button(CoinPresentScreen.OpenPresentPath, "presentscreen.open", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(340f, 90f), 36));
        return screen;
    }

    /// <summary>A ring of sparks round the coins won, each pointing outwards.</summary>
    private static UiNode Sparkles()
    {
        var ring = new UiNode("Sparkles")
        {
            anchor = UiAnchor.center, size = new Vector2(SparkRing, SparkRing),
            setup = static go =>
            {
                var radial = go.AddComponent<RadialLayoutGroup>();
                radial.arc = 360f;
                radial.alignToDirection = true;
            },
        };
        for (int i = 0; i < SparkCount; i++) ring.children.Add(ScreenKit.Icon("Spark" + i, DistanceFieldShape.Star, ScreenKit.Gold, UiAnchor.center, Vector2.Zero, 26f));
        return ring;
    }

    private static UiNode Banner(string name, UiNode root)
    {
        if (name == CoinPresentScreen.RewardBannerPath)
            root.children.Add(ScreenKit.Label("Text", null, "", 36, ScreenKit.Gold, shadow: true));
        return new UiNode(name) { anchor = UiAnchor.Bottom, offset = new Vector2(0f, 140f), size = BannerSize, active = false, children = { root } };
    }

    /// <summary>The present template, set on the screen as scene data; the coin waits hidden for the box to open.</summary>
    public static void Finish(GameObject screen)
    {
        screen.transform.Find(CoinPresentScreen.CoinPath)!.gameObject.SetActive(false);
        screen.GetComponent<CoinPresentScreen>()!.coinPresentObj = Resources.Load<GameObject>(ContentPaths.UnderRoot(ResourceRoot.name ?? "", ContentPaths.CoinPresent));
    }
}
