using Velkin.Game.Base;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The coin-present screen: a headline over the box in the middle, the coins won in its place once it opens,
/// and along the bottom either the amount or the prize banner, above the button that opens the box and then
/// goes on.
/// </summary>
internal static class CoinPresentScreenBuilder
{
    private static readonly Vector2 BannerSize = new(640f, 76f);
    public const int SparkCount = 8;
    private const float SparkRing = 170f;
    private const float HaloSize = 150f;

    private static readonly Vector2 CoinOffset = new(0f, 60f);
    /// <summary>The amount's pill and figure stand below the ring's lowest spark, so neither covers the other.</summary>
    private static readonly Vector2 AmountOffset = new(0f, -(SparkRing / 2f + SparkSize / 2f + 8f + AmountHeight / 2f));
    private const float SparkSize = 26f;
    private const float AmountHeight = 64f;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.PresentCollect]);
        // The headline glints from gold to white and back while the present waits.
        screen.children.Add(ScreenKit.Label("Title", "presentscreen.title", "", 56, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -34f), new Vector2(1000f, 80f), shadow: true, also: static go =>
        {
            var glint = go.AddComponent<TweenColor>();
            (glint.from, glint.to) = (ScreenKit.Gold.color, Color.Lerp(ScreenKit.Gold.color, Color.white, 0.6f));
            (glint.mode, glint.duration, glint.ignoreTimeScale) = (TweenMode.PingPong, 1.2f, true);
        }));
        // The coins burst from the won coin, where the box stood: it folds away as they come out of it.
        screen.children.Add(new UiNode(CoinPresentScreen.BlingPointPath) { anchor = UiAnchor.At(0.5f, 0.55f), offset = CoinOffset, size = Vector2.Zero });
        var coin = ScreenKit.Coin(CoinPresentScreen.CoinPath, UiAnchor.At(0.5f, 0.55f), CoinOffset, 70f);
        coin.children.Insert(0, Halo());
        coin.children.Insert(1, Sparkles());
        coin.children.Add(AmountBar());
        coin.children.Add(ScreenKit.Label("Text", null, "", 60, UiPalette.Text, UiAnchor.center, AmountOffset, new Vector2(200f, 70f), shadow: true));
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

    /// <summary>A soft gold ring round the coins won.</summary>
    private static UiNode Halo() => new("Halo")
    {
        anchor = UiAnchor.center, size = new Vector2(HaloSize, HaloSize),
        setup = static go =>
        {
            var ring = go.AddComponent<UICircle>();
            ring.shapeFillMode = UICircle.ShapeFillMode.Border;
            ring.borderSize = 0.18f;
            ring.resolution = 48;
            ring.raycastTarget = false;
            ScreenKit.Gold.WithAlpha(0.35f).Paint(ring);
        },
    };

    /// <summary>An opaque dark pill under the amount: round caps at its ends and a middle that stretches between them.</summary>
    private static UiNode AmountBar()
    {
        // The bar pivots each cap on its outer edge; a disc centres on its pivot, so it sits in a child centred in the cap.
        static UiNode Cap(string name) => new(name)
        {
            children =
            {
                new UiNode("Round")
                {
                    setup = static go =>
                    {
                        var cap = go.AddComponent<UICircle>();
                        cap.resolution = 24;
                        cap.raycastTarget = false;
                        UiPalette.Panel.Paint(cap);
                    },
                },
            },
        };
        return new UiNode("AmountBar")
        {
            anchor = UiAnchor.center, offset = AmountOffset, size = new Vector2(210f, AmountHeight),
            children = { Cap("Cap1"), new UiNode("Fill") { color = UiPalette.Panel, setup = static go => go.GetComponent<Image>()!.raycastTarget = false }, Cap("Cap2") },
            finish = static go =>
            {
                var bar = go.AddComponent<UICappedBar>();
                bar.axis = UICappedBar.Axis.Horizontal;
                bar.cap1 = go.transform.Find("Cap1") as RectTransform;
                bar.fill = go.transform.Find("Fill") as RectTransform;
                bar.cap2 = go.transform.Find("Cap2") as RectTransform;
                bar.Layout();
            },
        };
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
        for (int i = 0; i < SparkCount; i++) ring.children.Add(ScreenKit.Icon("Spark" + i, DistanceFieldShape.Star, ScreenKit.Gold, UiAnchor.center, Vector2.Zero, SparkSize));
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
