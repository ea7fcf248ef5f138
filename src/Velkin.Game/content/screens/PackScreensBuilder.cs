/*
 * Builds the pack interface as trees of UiNode, then attaches the components that drive it. Build
 * is the entry for a canvas: it builds the tree from ContentsScreen, finds the overview, cells and
 * special window by path to add their components, and then adds the registry object. OverviewRow
 * and PurchaseDialog return trees that are not yet built, for callers to place where they need
 * them. AbilityIcon serves both the overview row and the special window. Nodes are found by name,
 * so names and paths must change together.
 */
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The pack pieces a scene's canvas carries beside its screens: the pack registry, the pack contents screen
/// with its overview row, item cells and ability icon, and the purchase dialog the selection screens open.
/// </summary>
internal static class PackScreensBuilder
{
    /// <summary>
    /// These paths start at the contents screen's object and must match the node names given in
    /// ContentsScreen; Build looks up the three longer ones without a null check.
    /// </summary>
    public const string PanelPath = "Panel";
    public const string OverviewPath = "Panel/Overview";
    public const string ItemsPath = "Panel/Items";
    public const string SpecialPath = "Panel/Special";
    /// <summary>
    /// Three cells of the grid's 200 width fill the 600 wide row exactly; a change here calls for a
    /// new cell or row width.
    /// </summary>
    public const int ItemCells = 3;

    private static readonly Color CoinGreen = new(0.22f, 0.62f, 0.30f, 1f);

    /// <summary>Adds "PackContentsScreen" (hidden) and "AllPacksScreen" to the canvas.</summary>
    public static void Build(Transform canvas)
    {
        var contents = ContentsScreen().Build(canvas);
        contents.AddComponent<PackContentsScreen>();
        // The search also returns "Items" itself and the icons inside the cells. Keeping only
        // nodes whose parent is named "Items" leaves "Item0" to "Item2"; passing true includes
        // inactive ones.
        foreach (var cell in contents.transform.Find(ItemsPath)!.GetComponentsInChildren<RectTransform>(true).Where(r => r.parent?.name == "Items"))
            cell.gameObject.AddComponent<PackContentItem>();
        contents.transform.Find(OverviewPath)!.gameObject.AddComponent<PackOverviewItem>();
        contents.transform.Find(SpecialPath)!.gameObject.AddComponent<SpecialWindow>();
        // The registry has no graphics of its own and only carries its component. Its name comes
        // from StartScreen's constant, so both sides agree on it.
        var registry = new UiNode(StartScreen.AllPacksScreenName) { size = Vector2.Zero }.Build(canvas);
        registry.AddComponent<AllPacksScreen>();
    }

    private static UiNode ContentsScreen()
    {
        // The dimmer is added before the panel, since later siblings draw on top.
        var screen = ScreenKit.Screen(AllPacksScreen.PackContentsScreenName);
        screen.children.Add(ScreenKit.Dimmer());
        // Measured from the top of the 520 high panel, the header takes 26 to 86, the overview 110
        // to 200, the items 225 to 375 and the special window 400 to 480. Making one taller means
        // moving those below it.
        var panel = ScreenKit.Panel("Panel", UiAnchor.center, Vector2.Zero, new Vector2(820f, 520f), UiPalette.Panel, 26f);
        panel.children.Add(ScreenKit.Label("Header", "packs.title", "", 46, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(700f, 60f)));
        panel.children.Add(OverviewRow("Overview", UiAnchor.Top, new Vector2(0f, -110f)));
        var items = new UiNode("Items") { anchor = UiAnchor.center, offset = new Vector2(0f, -40f), size = new Vector2(600f, 150f), finish = ItemGrid };
        for (int i = 0; i < ItemCells; i++)
        {
            // The grid sizes its children by its own cell size, so the 170 width given here does
            // not decide how wide a cell is shown.
            var cell = new UiNode("Item" + i) { preferred = new Vector2(170f, 150f), size = new Vector2(170f, 150f), setup = ScreenKit.Rounded(UiPalette.Button, 18f) };
            cell.children.Add(ScreenKit.Icon("Icon", DistanceFieldShape.Car, UiPalette.Text, UiAnchor.center, Vector2.Zero, 90f));
            items.children.Add(cell);
        }
        panel.children.Add(items);
        panel.children.Add(Special("Special", UiAnchor.Bottom, new Vector2(0f, 40f)));
        screen.children.Add(panel);
        return screen;
    }

    /// <summary>The item cells share the row's width in one row, or its height in one column on a screen higher than wide.</summary>
    private static void ItemGrid(GameObject go)
    {
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAnchor.MiddleCenter;
        // One landscape row: 3 cells of 200 by 150 fill the 600 by 150 node.
        grid.cellSize = new Vector2(200f, 150f);
        var dynamic = go.AddComponent<DynamicGridLayout>();
        dynamic.flipOrientation = true;
        // One fixed row in landscape and one fixed column in portrait: the same cells run across
        // or down without being rebuilt.
        dynamic.landscapeConstraint = GridLayoutGroup.Constraint.FixedRowCount;
        dynamic.landscapeCellCount = 1;
        dynamic.portraitConstraint = GridLayoutGroup.Constraint.FixedColumnCount;
        dynamic.portraitCellCount = 1;
    }

    /// <summary>"Root" with "Label", "Price", the row's button and "SpecialAbilities" with "Money" and an icon per ability.</summary>
    public static UiNode OverviewRow(string name, UiAnchor anchor, Vector2 offset)
    {
        // Across the 760 wide row, the label takes 24 to 274, the abilities 280 to 450, the price
        // 455 to 575 and the button 584 to 744. The gaps are small, so widening one part means
        // moving its neighbours.
        var root = new UiNode(PackOverviewItem.RootPath) { size = Vector2.Zero, setup = ScreenKit.Rounded(UiPalette.Button, 20f) };
        root.children.Add(ScreenKit.Label(PackOverviewItem.LabelPath, null, "", 32, UiPalette.Text, UiAnchor.Left, new Vector2(24f, 0f), new Vector2(250f, 50f), TextAnchor.MiddleLeft));
        root.children.Add(ScreenKit.Label(PackOverviewItem.PricePath, null, "", 30, ScreenKit.Gold, UiAnchor.Right, new Vector2(-185f, 0f), new Vector2(120f, 50f), TextAnchor.MiddleRight));
        root.children.Add(ScreenKit.Button("Button", "popup.okay", UiPalette.Accept, UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(160f, 64f), 26));
        // The width of 170 holds three icons of 44 with gaps of 6, which take 144; a fourth would
        // need 194. Inactive icons take no room in the row.
        var abilities = new UiNode(PackOverviewItem.SpecialAbilitiesPath) { anchor = UiAnchor.Left, offset = new Vector2(280f, 0f), size = new Vector2(170f, 50f), layout = UiLayout.Row(6f, 0, TextAnchor.MiddleCenter, false) };
        abilities.children.Add(AbilityIcon(PackOverviewItem.MoneyIconName));
        // The enum member's name becomes the node's name and also picks the shape in AbilityIcon,
        // so renaming a member changes both. "Hourglass" has no case there and gets the star.
        foreach (var ability in new[] { Vehicle.Ability.Missiles, Vehicle.Ability.Shield, Vehicle.Ability.Armor, Vehicle.Ability.LMG, Vehicle.Ability.Hourglass })
            abilities.children.Add(AbilityIcon(ability.ToString()));
        root.children.Add(abilities);
        return new UiNode(name) { anchor = anchor, offset = offset, size = new Vector2(760f, 90f), children = { root } };
    }

    /// <summary>A small window with one icon per ability it can show.</summary>
    private static UiNode Special(string name, UiAnchor anchor, Vector2 offset)
    {
        // A corner radius of half the 80 side makes the window a disc.
        var window = new UiNode(name) { anchor = anchor, offset = offset, size = new Vector2(80f, 80f), setup = ScreenKit.Rounded(ScreenKit.Pill, 40f) };
        foreach (var icon in new[] { "Money", "Missiles", "Shield", "LMG", "Armor" })
        {
            var node = AbilityIcon(icon);
            // Only the inner icon is taken from AbilityIcon; its 44 wide holder, meant for a row,
            // is dropped for a centred one of 60. The icons lie on the same spot, all inactive, so
            // one should be shown at a time. This relies on the icon being the holder's first
            // child.
            window.children.Add(new UiNode(icon) { anchor = UiAnchor.center, size = new Vector2(60f, 60f), active = false, children = { node.children[0] } });
        }
        return window;
    }

    /// <summary>
    /// Makes an inactive holder named after the ability, with the drawn shape as its single child.
    /// The preferred size is there for the overview's row layout.
    /// </summary>
    private static UiNode AbilityIcon(string ability)
    {
        // A name without a case does not fail but gets the violet star, so a misspelt name shows
        // up only on screen.
        var (shape, color) = ability switch
        {
            "Money" => (DistanceFieldShape.Circle, ScreenKit.Gold),
            "Missiles" => (DistanceFieldShape.Arrow, ScreenKit.Danger),
            "Shield" => (DistanceFieldShape.Ring, ScreenKit.Sky),
            "Armor" => (DistanceFieldShape.RoundedSquare, new Color(0.62f, 0.64f, 0.70f, 1f)),
            "LMG" => (DistanceFieldShape.Plus, new Color(0.95f, 0.55f, 0.15f, 1f)),
            _ => (DistanceFieldShape.Star, new Color(0.55f, 0.35f, 0.85f, 1f)),
        };
        return new UiNode(ability)
        {
            preferred = new Vector2(44f, 44f), size = new Vector2(44f, 44f), active = false,
            children = { ScreenKit.Icon("Icon", shape, color, UiAnchor.center, Vector2.Zero, 40f) },
        };
    }

    /// <summary>
    /// The purchase popup: "Dialog" with its header, the coin part (button with price, the player's coins), the
    /// separator, the money part (button with price, and the note that this build has no store), and a close button.
    /// </summary>
    public static UiNode PurchaseDialog(string name) => new(name)
    {
        active = false,
        setup = static go =>
        {
            // The shared popup parts go on the object before the dialog's own component.
            PopupTemplates.AddPopupParts(go);
            go.AddComponent<Velkin.Game.Screens.Rewards.PurchaseDialog>();
        },
        children =
        {
            ScreenKit.Dimmer(),
            new UiNode("Dialog")
            {
                anchor = UiAnchor.center, size = new Vector2(760f, 380f), setup = ScreenKit.Rounded(UiPalette.Panel, 26f),
                children =
                {
                    new UiNode("Header")
                    {
                        anchor = UiAnchor.Top, offset = new Vector2(0f, -24f), size = new Vector2(640f, 64f),
                        children = { ScreenKit.Label("HeaderText", null, "", 42, UiPalette.Header) },
                    },
                    new UiNode("Body")
                    {
                        anchor = UiAnchor.center, offset = new Vector2(0f, -20f), size = new Vector2(700f, 260f),
                        children = { CoinPart(), ScreenKit.Label("Or", "purchase.or", "", 30, UiPalette.SoftText, UiAnchor.center, Vector2.Zero, new Vector2(80f, 50f)), CashPart() },
                    },
                    CloseButton(),
                },
            },
        },
    };

    /// <summary>
    /// In the 700 wide body this part takes 20 to 300, the "or" label 310 to 390 and the money part
    /// 400 to 680. Within the part, the button ends 126 from the top and the player's coins start
    /// at 160.
    /// </summary>
    private static UiNode CoinPart()
    {
        var part = new UiNode("CoinPurchase") { anchor = UiAnchor.Left, offset = new Vector2(20f, 0f), size = new Vector2(280f, 260f) };
        var button = new UiNode("Button") { anchor = UiAnchor.Top, offset = new Vector2(0f, -30f), size = new Vector2(260f, 96f), setup = ScreenKit.ButtonSetup(CoinGreen, 28f) };
        // Moved 24 right of centre to clear the coin: in the 260 wide button the coin takes 22 to
        // 56 and the text 69 to 239.
        button.children.Add(ScreenKit.Label("Text", null, "", 40, UiPalette.Text, UiAnchor.center, new Vector2(24f, 0f), new Vector2(170f, 60f), shadow: true));
        button.children.Add(ScreenKit.Coin("Coin", UiAnchor.Left, new Vector2(22f, 0f), 34f));
        part.children.Add(button);
        var yours = new UiNode("YourCoins") { anchor = UiAnchor.Bottom, offset = new Vector2(0f, 40f), size = new Vector2(280f, 60f) };
        yours.children.Add(ScreenKit.Label("Caption", "purchase.yourcoins", "", 24, UiPalette.SoftText, UiAnchor.Left, Vector2.Zero, new Vector2(150f, 50f), TextAnchor.MiddleLeft));
        // The 120 width holds the 24 wide coin at the left and the 80 wide amount at the right,
        // leaving 16 between them.
        yours.children.Add(new UiNode("Coins")
        {
            anchor = UiAnchor.Right, size = new Vector2(120f, 50f),
            children =
            {
                new UiNode("Root")
                {
                    size = Vector2.Zero,
                    children =
                    {
                        ScreenKit.Coin("Icon", UiAnchor.Left, Vector2.Zero, 24f),
                        ScreenKit.Label("Text", null, "", 28, ScreenKit.Gold, UiAnchor.Right, Vector2.Zero, new Vector2(80f, 50f), TextAnchor.MiddleRight),
                    },
                },
            },
        });
        part.children.Add(yours);
        return part;
    }

    /// <summary>
    /// Mirrors CoinPart's size and button place, so the two buttons stand level on either side of
    /// the separator.
    /// </summary>
    private static UiNode CashPart()
    {
        var part = new UiNode("CashPurchase") { anchor = UiAnchor.Right, offset = new Vector2(-20f, 0f), size = new Vector2(280f, 260f) };
        var button = new UiNode("Button") { anchor = UiAnchor.Top, offset = new Vector2(0f, -30f), size = new Vector2(260f, 96f), setup = ScreenKit.ButtonSetup(ScreenKit.Sky, 28f) };
        button.children.Add(ScreenKit.Label("Text", null, "", 40, UiPalette.Text, shadow: true));
        part.children.Add(button);
        // Starts inactive, so the note stays hidden until other code shows it. It fills 140 to 240
        // of the part's height, clear of the button, which ends at 126.
        part.children.Add(ScreenKit.Label("Note", "purchase.storeunavailable", "", 22, UiPalette.SoftText, UiAnchor.Bottom, new Vector2(0f, 20f), new Vector2(270f, 100f), active: false));
        return part;
    }

    /// <summary>
    /// Spans 690 to 746 of the dialog's width, while the header's node reaches 700; as the dialog's
    /// last child, the button lies on top where they meet. The radius of 28 is half its side, which
    /// makes it round.
    /// </summary>
    private static UiNode CloseButton() => new("Close")
    {
        anchor = UiAnchor.topRight, offset = new Vector2(-14f, -14f), size = new Vector2(56f, 56f), setup = ScreenKit.ButtonSetup(UiPalette.Button, 28f),
        children = { ScreenKit.Bar("A", Vector2.Zero, new Vector2(30f, 7f), UiPalette.Text, 45f), ScreenKit.Bar("B", Vector2.Zero, new Vector2(30f, 7f), UiPalette.Text, -45f) },
    };
}
