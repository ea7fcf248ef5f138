using Velkin.Game.App;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The maker's page: its other games as picture cards, a row of them in landscape and a column in portrait, the
/// maker's social pages under them and the way back. Only the layout that fits the window is shown.
/// </summary>
internal static class TarvexScreenBuilder
{
    /// <summary>Each game's card: its code, shown name, icon and colour.</summary>
    private static readonly (string code, string title, DistanceFieldShape icon, Color color)[] Games =
    [
        (TarvexScreen.SKYHOP, "Sky Hop", DistanceFieldShape.Arrow, new Color(0.20f, 0.56f, 0.92f, 1f)),
        (TarvexScreen.TIDEPOOL, "Tide Pool", DistanceFieldShape.Circle, new Color(0.10f, 0.62f, 0.62f, 1f)),
        (TarvexScreen.BRICKFALL, "Brick Fall", DistanceFieldShape.RoundedSquare, new Color(0.78f, 0.32f, 0.22f, 1f)),
        (TarvexScreen.MOONRALLY, "Moon Rally", DistanceFieldShape.Car, new Color(0.46f, 0.36f, 0.78f, 1f)),
    ];

    private static readonly Color TwitterBlue = new(0.11f, 0.63f, 0.95f, 1f);
    private static readonly Color FacebookBlue = new(0.23f, 0.35f, 0.60f, 1f);

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Tarvex]);
        screen.children.Add(ScreenKit.Dimmer());
        screen.children.Add(Layout(TarvexScreen.LandscapePath, landscape: true));
        screen.children.Add(Layout(TarvexScreen.PortraitPath, landscape: false));
        screen.children.Add(ScreenKit.Button(TarvexScreen.BackPath, "common.back", UiPalette.Button, UiAnchor.center, LandscapeBack, new Vector2(260f, 64f), 30));
        return screen;
    }

    /// <summary>
    /// Where the one back button stands in each layout, inside its panel under the social links: the bottom of the
    /// window stays free for the toast that says a page could not be opened.
    /// </summary>
    private static readonly Vector2 LandscapeBack = new(0f, -214f), PortraitBack = new(0f, -330f);

    private static UiNode Layout(string name, bool landscape)
    {
        var panelSize = landscape ? new Vector2(1040f, 520f) : new Vector2(560f, 1000f);
        var layout = new UiNode(name) { anchor = UiAnchor.stretch };
        // Low enough to leave the coin counter at the top right in view.
        var panel = ScreenKit.Panel("Panel", UiAnchor.center, new Vector2(0f, landscape ? 0f : 40f), panelSize, UiPalette.Panel, 28f);
        panel.children.Add(ScreenKit.Label("Title", "maker.title", "", 46, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(panelSize.X - 60f, 60f), shadow: true));
        panel.children.Add(ScreenKit.Label("Note", "maker.note", "", 26, UiPalette.SoftText, UiAnchor.Top, new Vector2(0f, landscape ? -86f : -92f), new Vector2(panelSize.X - 60f, 40f)));
        layout.children.Add(panel);

        var content = new UiNode("Content")
        {
            anchor = UiAnchor.stretch,
            layout = landscape ? null : UiLayout.Column(18f, 0, TextAnchor.MiddleCenter, false),
            setup = landscape ? CardRow : null,
        };
        foreach (var game in Games) content.children.Add(Card(game.code, game.title, game.icon, game.color, landscape));
        var viewport = new UiNode("Viewport") { anchor = UiAnchor.stretch, children = { content } };
        layout.children.Add(new UiNode("Scroll View")
        {
            anchor = UiAnchor.center,
            offset = landscape ? new Vector2(0f, 40f) : new Vector2(0f, 150f),
            size = landscape ? new Vector2(960f, LandscapeCard.Y) : new Vector2(480f, 560f),
            children = { viewport },
        });

        float socialY = landscape ? -134f : -240f;
        layout.children.Add(ScreenKit.Label("Follow", "maker.follow", "", 28, UiPalette.Text, UiAnchor.center, new Vector2(0f, socialY + 56f), new Vector2(500f, 36f), shadow: true));
        layout.children.Add(Social(TarvexScreen.TwitterPath, "Twitter", TwitterBlue, new Vector2(-150f, socialY)));
        layout.children.Add(Social(TarvexScreen.FacebookPath, "Facebook", FacebookBlue, new Vector2(150f, socialY)));
        return layout;
    }

    /// <summary>The landscape cards: one row of cells widened to share the scroll view's width.</summary>
    private static void CardRow(GameObject go)
    {
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.spacing = new Vector2(24f, 0f);
        grid.cellSize = LandscapeCard;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var cells = go.AddComponent<DynamicGridLayoutGroupLegacy>();
        cells.forceExpandWidth = true;
    }

    private static readonly Vector2 LandscapeCard = new(216f, 190f);

    /// <summary>One game: a holder named by its code with the button that opens the game's page.</summary>
    private static UiNode Card(string code, string title, DistanceFieldShape icon, Color color, bool landscape)
    {
        var size = landscape ? LandscapeCard : new Vector2(460f, 120f);
        var button = new UiNode("Button") { anchor = UiAnchor.stretch, setup = ScreenKit.ButtonSetup(color, 24f) };
        if (landscape)
        {
            button.children.Add(ScreenKit.Icon("Backdrop", DistanceFieldShape.Circle, new Color(1f, 1f, 1f, 0.22f), UiAnchor.center, new Vector2(0f, 26f), 122f));
            button.children.Add(ScreenKit.Icon("Icon", icon, UiPalette.Text, UiAnchor.center, new Vector2(0f, 26f), 80f));
            button.children.Add(ScreenKit.Label("Name", null, title, 30, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 10f), new Vector2(200f, 44f), shadow: true));
        }
        else
        {
            button.children.Add(ScreenKit.Icon("Backdrop", DistanceFieldShape.Circle, new Color(1f, 1f, 1f, 0.22f), UiAnchor.Left, new Vector2(20f, 0f), 90f));
            button.children.Add(ScreenKit.Icon("Icon", icon, UiPalette.Text, UiAnchor.Left, new Vector2(35f, 0f), 60f));
            button.children.Add(ScreenKit.Label("Name", null, title, 34, UiPalette.Text, UiAnchor.Left, new Vector2(140f, 0f), new Vector2(300f, 50f), TextAnchor.MiddleLeft, shadow: true));
        }
        return new UiNode(code) { size = size, preferred = size, children = { button } };
    }

    /// <summary>A button to one of the maker's social pages, labelled with the network's name.</summary>
    private static UiNode Social(string name, string network, Color color, Vector2 offset)
    {
        var node = new UiNode(name) { anchor = UiAnchor.center, offset = offset, size = new Vector2(260f, 64f), setup = ScreenKit.ButtonSetup(color, 22f) };
        node.children.Add(ScreenKit.Label("Label", null, network, 30, UiPalette.Text, shadow: true));
        return node;
    }

    /// <summary>After the tree is built: one layout shown by the window's shape, and the moves between the controls.</summary>
    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        var orientation = screen.AddComponent<EnableObjectOnOrientation>();
        orientation.landscapeObjects = [t.Find(TarvexScreen.LandscapePath)!.gameObject];
        orientation.portraitObjects = [t.Find(TarvexScreen.PortraitPath)!.gameObject];
        var place = t.Find(TarvexScreen.BackPath)!.gameObject.AddComponent<OrientedPlace>();
        place.landscape = LandscapeBack;
        place.portrait = PortraitBack;

        var back = ScreenNavigation.Button(t, TarvexScreen.BackPath);
        foreach (var (path, landscape) in new[] { (TarvexScreen.LandscapePath, true), (TarvexScreen.PortraitPath, false) })
        {
            string list = path + "/" + TarvexScreen.ListPath + "/";
            var cards = TarvexScreen.GameCodes.Select(code => (Selectable?)ScreenNavigation.Button(t, list + code + "/Button")).ToArray();
            var twitter = ScreenNavigation.Button(t, path + "/" + TarvexScreen.TwitterPath);
            var facebook = ScreenNavigation.Button(t, path + "/" + TarvexScreen.FacebookPath);
            // Across the landscape row, down from a card and up from a link find the control straight that way.
            if (landscape) ScreenNavigation.Row(cards, back, null);
            else
                for (int i = 0; i < cards.Length; i++)
                    ScreenNavigation.Link(cards[i], null, null, i > 0 ? cards[i - 1] : back, i + 1 < cards.Length ? cards[i + 1] : twitter);
            ScreenNavigation.Link(twitter, null, facebook, landscape ? null : cards[^1], back);
            ScreenNavigation.Link(facebook, twitter, null, landscape ? null : cards[^1], back);
            if (landscape) ScreenNavigation.Link(back, null, null, twitter, cards[0]);
        }
    }
}
