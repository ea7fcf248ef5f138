/*
 * Describes the settings screen as a tree of nodes, then wires up the object built from it. Tree
 * lays out the dimmer, panel, tile row, back button and a hidden note, with Tile, MusicOff and
 * TileGrid supplying the row's parts. Finish runs on the built object, because it looks up
 * components and children by path and adds the sprites, fade, colour groups, click handler and
 * navigation. The two halves are joined by names alone, so a node renamed in Tree must be renamed
 * in Finish's paths too.
 */
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Screens;

/// <summary>The settings: tiles (camera, sound, music, credits, the maker's other games) on a panel, and the way back.</summary>
internal static class SettingsScreenBuilder
{
    /// <summary>
    /// Serves as a tile's laid-out size, its preferred size and the grid's cell size. Five tiles
    /// with four gaps of 24 need 5 × 150 + 4 × 24 = 846, which fits the grid's width of 880.
    /// </summary>
    private static readonly Vector2 TileSize = new(150f, 150f);

    /// <summary>The tile that opens the maker's page, whose back leads here.</summary>
    public const string MoreGamesName = "MoreGames";
    /// <summary>
    /// Relative to the screen root, so "Grid/" has to match the name of the grid node in Tree.
    /// </summary>
    public const string MoreGamesPath = "Grid/" + MoreGamesName;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Settings]);
        // First child, so it is drawn behind the rest; it also catches pointer hits that miss the
        // controls.
        screen.children.Add(ScreenKit.Dimmer());
        var panel = ScreenKit.Panel("Panel", UiAnchor.center, new Vector2(0f, 20f), new Vector2(960f, 420f), UiPalette.Panel, 28f);
        panel.children.Add(ScreenKit.Label("Title", "settings.title", "", 50, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(700f, 64f), shadow: true));
        screen.children.Add(panel);
        // The grid is a sibling of the panel, not its child, which is why the tile paths start at
        // "Grid/". Coming after the panel, it is drawn over it.
        screen.children.Add(new UiNode("Grid")
        {
            anchor = UiAnchor.center, offset = new Vector2(0f, 0f), size = new Vector2(880f, 190f), setup = TileGrid,
            navigation = UiNavigation.Row,
            children =
            {
                // A plate under the tiles that moves with the grid and is not one of its cells.
                new UiNode("Shelf")
                {
                    // With stretched anchors the size is added to the grid's own: 880 + 24 = 904
                    // wide and 190 - 12 = 178 high.
                    anchor = UiAnchor.stretch, offset = new Vector2(0f, -6f), size = new Vector2(24f, -12f), preferred = Vector2.One,
                    setup = static go =>
                    {
                        ScreenKit.Rounded(ScreenKit.Pill, 30f)(go);
                        go.AddComponent<IgnoreLayout>();
                    },
                },
                Tile("Camera", "settings.camera", ScreenKit.Icon("Image", DistanceFieldShape.Car, UiPalette.Text, UiAnchor.center, new Vector2(0f, 14f), 76f)),
                Tile("Sound", "settings.sound",
                    ScreenKit.Icon("Off", DistanceFieldShape.SpeakerMuted, UiPalette.SoftText, UiAnchor.center, new Vector2(0f, 14f), 76f),
                    ScreenKit.Icon("On", DistanceFieldShape.Speaker, UiPalette.Text, UiAnchor.center, new Vector2(0f, 14f), 76f)),
                Tile("Music", "settings.music", MusicOff(), ScreenKit.Icon("On", DistanceFieldShape.Note, UiPalette.Text, UiAnchor.center, new Vector2(0f, 14f), 70f)),
                Tile("Credits", "settings.credits", ScreenKit.Icon("Image", DistanceFieldShape.Star, ScreenKit.Gold, UiAnchor.center, new Vector2(0f, 14f), 72f)),
                Tile(MoreGamesName, "settings.moregames", ScreenKit.Icon("Image", DistanceFieldShape.Plus, ScreenKit.Sky, UiAnchor.center, new Vector2(0f, 14f), 66f)),
            },
        });
        screen.children.Add(ScreenKit.Button(SettingsScreen.BackPath, "common.back", UiPalette.Button, UiAnchor.center, new Vector2(0f, -150f), new Vector2(260f, 76f), 30));
        // Starts inactive, so it stays hidden until something activates it.
        screen.children.Add(ScreenKit.Label(SettingsScreen.PurchasesNotePath, "settings.purchasesrestored", "", 26, ScreenKit.Gold, UiAnchor.center, new Vector2(0f, -230f), new Vector2(600f, 40f), shadow: true, active: false));
        return screen;
    }

    /// <summary>
    /// The tiles in one row of square cells as wide as the grid allows (never wider than a tile), or one column on
    /// a screen higher than wide.
    /// </summary>
    private static void TileGrid(GameObject go)
    {
        var grid = go.AddComponent<DynamicGridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.orientationConstraint = DynamicGridLayoutGroup.OrientationConstraint.Screen;
        grid.spacing = new Vector2(24f, 24f);
        grid.cellSize = TileSize;
        grid.childAlignment = TextAnchor.MiddleCenter;
        grid.forceExpandWidth = true;
        grid.equilateralize = true;
    }

    /// <summary>The music's off icon: the note, dimmed and struck through.</summary>
    private static UiNode MusicOff()
    {
        var off = ScreenKit.Icon("Off", DistanceFieldShape.Note, UiPalette.SoftText, UiAnchor.center, new Vector2(0f, 14f), 70f);
        // A child of the note, so the stroke shows and hides with the off icon.
        off.children.Add(ScreenKit.Bar("Strike", Vector2.Zero, new Vector2(86f, 9f), ScreenKit.Danger, -45f));
        return off;
    }

    /// <summary>A tile button: its icons first (the toggles read children 0 and 1), its caption last.</summary>
    private static UiNode Tile(string name, string captionKey, params UiNode[] icons)
    {
        var tile = new UiNode(name) { size = TileSize, preferred = TileSize, setup = ScreenKit.ButtonSetup(UiPalette.Button, 26f) };
        tile.children.AddRange(icons);
        // Best fit lets a long translation shrink from 24 down to 12 to stay within the 150 × 32
        // box.
        tile.children.Add(ScreenKit.Label("Caption", captionKey, "", 24, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 10f), new Vector2(150f, 32f), also: ScreenKit.BestFit));
        return tile;
    }

    /// <summary>
    /// Needs the SettingsScreen component already on the screen, and the "Grid" and more-games
    /// nodes in place; a missing one throws here.
    /// </summary>
    public static void Finish(GameObject screen)
    {
        var settings = screen.GetComponent<SettingsScreen>()!;
        settings.cameraPerspectiveMorvo = [DistanceFieldSprites.Get(DistanceFieldShape.Wheel), DistanceFieldSprites.Get(DistanceFieldShape.Car)];
        // Both fields hold the same array, so replacing an element through one changes the other.
        settings.cameraPerspectiveVelkin = settings.cameraPerspectiveMorvo;
        var t = screen.transform;
        ScreenTweens.FadeIn(screen);
        // The tiles' captions and faces take their colours as two groups.
        var tiles = t.Find("Grid")!.Where(static c => c.GetComponent<Selectable>() is not null).ToList();
        // Only grid children with a Selectable count as tiles, which leaves out the shelf. Both
        // lists keep the tile order.
        screen.AddComponent<UIColorGroupSet>().colorGroups =
        [
            new UIColorGroup.ColorGroup { color = UiPalette.Text.color, elements = tiles.Select(static c => c.Find("Caption")?.GetComponent<Graphic>()).ToList() },
            new UIColorGroup.ColorGroup { color = UiPalette.Button.color, elements = tiles.Select(static c => c.GetComponent<Graphic>()).ToList() },
        ];
        var back = ScreenNavigation.Button(t, SettingsScreen.BackPath);
        var moreGames = ScreenNavigation.Button(t, MoreGamesPath)!;
        moreGames.onClick.AddListener(static () =>
        {
            // Without a live audio manager the click is silent, but the screen still changes.
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.UI_Select);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Tarvex);
        });
        // Listed in on-screen order, since Row links neighbours by index and grid[2], Music, is
        // the middle tile that Back leads to.
        var grid = new Selectable?[] { ScreenNavigation.Button(t, "Grid/Camera"), ScreenNavigation.Button(t, "Grid/Sound"), ScreenNavigation.Button(t, "Grid/Music"), ScreenNavigation.Button(t, "Grid/Credits"), moreGames };
        // Up and down both lead to Back from each tile. The ends do not wrap: Camera has no left
        // target and the more-games tile no right one.
        ScreenNavigation.Row(grid, back, back);
        // Back sits under the middle tile.
        ScreenNavigation.Link(back, null, null, grid[2], grid[2]);
    }
}
