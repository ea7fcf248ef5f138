/*
 * Plays through the game scene's screens without a display and measures what a player would see:
 * sizes, positions, colours, fades and readiness for input. ScreenObject finds a screen's root and
 * Click presses a button on it, while the helpers inherited from TitleRunFixture load the scene,
 * start a drive, crash the vehicle and wait for screens. Animated values are sampled frame by
 * frame and then checked again once settled, so the number of frames between an action and its
 * assertion matters. Several tests set the window size, language, clock or device queries, and the
 * scene or some frames must run afterwards for the change to show.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Content.Selection;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.UI;

/// <summary>The interface toolkit's parts as a player meets them on the game scene's screens, headless.</summary>
[Collection("Runtime")]
public sealed class ScreenToolkitTests : TitleRunFixture
{
    private static GameObject ScreenObject(HUDManager.Screen screen) => hud.GetScreenObject(screen)!;

    private static void Click(HUDManager.Screen screen, string path)
    {
        var button = ScreenObject(screen).transform.Find(path)!.GetComponent<Button>()!;
        // Invoking onClick directly skips the button's own test for input, so it is made here.
        // Without it a test could press a button that a player cannot.
        Assert.True(button.IsInteractable(), $"{screen}/{path} is not interactable");
        button.onClick.Invoke();
    }

    [Fact]
    public void The_drive_button_breathes_the_pause_fades_in_while_time_stands_still_and_game_over_settles_in_before_it_takes_input()
    {
        LoadGameScene(static () => GameData.SetPresentCollected());
        var drive = ScreenObject(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!;
        var breath = drive.GetComponent<TweenScale>()!;
        // The start values lie outside the expected range on either side, so the first frame
        // replaces both. The scale should swing between 1 and about 1.06, with a tiny allowance
        // for rounding at the top.
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame(Step);
            low = MathF.Min(low, drive.localScale.X);
            high = MathF.Max(high, drive.localScale.X);
        }
        Assert.True(breath.isPlaying);
        Assert.InRange(low, 1f, 1.01f);
        Assert.InRange(high, 1.05f, 1.06f + 1e-4f);

        PressDrive(900);
        var vehicle = GameManager.instance!.playerVehicle!;
        Runtime.RunFrames(20, Step);
        GameManager.instance.Pause();
        Assert.Equal(HUDManager.Screen.Pause, hud.currentScreen);
        Assert.Equal(0f, Time.timeScale);
        var pause = ScreenObject(HUDManager.Screen.Pause).GetComponent<CanvasGroup>()!;
        // The time scale is 0 here, so the alpha can only move if the fade runs on unscaled time.
        // After one frame it must have begun without being finished.
        Runtime.Frame(Step);
        Assert.InRange(pause.alpha, 0.01f, 0.9f);
        Runtime.RunFrames(20, Step);
        Assert.Equal(1f, pause.alpha);
        Click(HUDManager.Screen.Pause, PauseScreen.ResumePath);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Game && Time.timeScale > 0f, 120), "the run did not resume");

        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 30);
        var gameOver = ScreenObject(HUDManager.Screen.GameOver);
        var group = gameOver.GetComponent<CanvasGroup>()!;
        var restart = gameOver.transform.Find(GameOverScreen.RestartButtonPath)!.GetComponent<Button>()!;
        // One frame after the screen appears, all three parts of the entrance are caught midway:
        // the fade, the larger scale and the blocked input.
        Runtime.Frame(Step);
        Assert.InRange(group.alpha, 0.01f, 0.9f);
        Assert.True(gameOver.transform.localScale.X > 1f, "the screen does not settle in from larger");
        Assert.False(restart.IsInteractable(), "the game-over screen takes input during its entrance");
        // Input may open only once the entrance is over, so at the first interactable frame the
        // alpha and scale must already be exactly at their end values.
        Assert.True(StepUntil(() => restart.IsInteractable(), 30), "the game-over screen never took input");
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, gameOver.transform.localScale);

        // The end screens' backdrop has darkened once, nearly to the palette's shade (a fade stays at the last
        // colour it applied, a frame short of its end), and its fade is done.
        var backdrop = CommonScreen.instance!.endScreenfade!;
        Runtime.RunFrames(30, Step);
        Assert.False(backdrop.GetComponent<FadeImageOverTime>()!.enabled);
        var shade = UIPaletteManager.GetColor(UiPalette.Shade.key!);
        var dark = backdrop.GetComponent<Image>()!.color;
        // Alpha is cleared on both sides so that the colour can be compared exactly. The alpha
        // itself may fall up to 6% short and is checked on its own.
        Assert.Equal(shade with { a = 0f }, dark with { a = 0f });
        Assert.InRange(dark.a, shade.a * 0.94f, shade.a);

        // Each filled banner's go arrow glows between light and the banner's colour.
        var arrows = gameOver.GetComponentsInChildren<ImageColourCycle>(false);
        // The search left out inactive children, so only banners on show are checked. An empty
        // result would let the loop below pass without testing anything.
        Assert.NotEmpty(arrows);
        foreach (var cycle in arrows)
        {
            var arrow = cycle.GetComponent<Image>()!;
            var seen = new List<Color>();
            for (int i = 0; i < 30; i++)
            {
                Runtime.Frame(Step);
                seen.Add(arrow.color);
            }
            // The arrow sits three levels below its banner, whose own colour has to be the end
            // colour of the arrow's cycle.
            var banner = cycle.transform.parent!.parent!.parent!;
            Assert.True(seen.Distinct().Count() > 10, $"{banner.name}'s arrow does not glow");
            Assert.Equal(cycle.colorEnd, banner.GetComponent<Graphic>()!.color);
        }
    }

    [Fact]
    public void The_pause_panel_grows_open_the_crash_screen_comes_in_by_its_anchors_pivot_and_gradient_in_slow_motion_and_the_way_on_opens_out_in_its_row()
    {
        var vehicle = DriveFromTitle(static () => GameData.SetPresentCollected());
        Runtime.RunFrames(20, Step);
        GameManager.instance!.Pause();
        var panel = (RectTransform)ScreenObject(HUDManager.Screen.Pause).transform.Find("Panel")!;
        // The full size is read from the tween's target, so the test follows a change of the
        // panel's size in the builder.
        var full = panel.GetComponent<TweenSizeDelta>()!.to;
        Runtime.Frame(Step);
        // After one frame the panel must be narrower than its full width but not below the share
        // it starts from. It grows while the game is paused, so it cannot depend on game time.
        Assert.True(panel.sizeDelta.X < full.X && panel.sizeDelta.X >= full.X * PauseScreenBuilder.PanelGrowFrom, $"the pause panel is {panel.sizeDelta} at its first frame");
        Runtime.RunFrames(20, Step);
        Assert.Equal(full, panel.sizeDelta);
        Click(HUDManager.Screen.Pause, PauseScreen.ResumePath);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Game && Time.timeScale > 0f, 120), "the run did not resume");

        // The crash: its controls come in on real time while the crash plays slowed.
        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.Crashed, 60 * 10);
        var crash = ScreenObject(HUDManager.Screen.Crashed).transform;
        var (slow, fast) = ((RectTransform)crash.Find(CrashScreenBuilder.SlowButtonName)!, (RectTransform)crash.Find(CrashScreenBuilder.FastButtonName)!);
        var end = (RectTransform)crash.Find(CrashScreen.EndButtonPath)!;
        var title = crash.Find("Title")!.GetComponent<Text>()!;
        // Values are recorded before each step, so index 0 is the state on arrival and the last
        // entry is the state before the final step. The loop stops early if the crash screen gives
        // way to the next one.
        var (slowX, fastX, pivots, colours) = (new List<float>(), new List<float>(), new List<float>(), new HashSet<Color>());
        bool slowed = false;
        for (int i = 0; i < 40 && hud.currentScreen == HUDManager.Screen.Crashed; i++)
        {
            slowX.Add(slow.anchorMin.X);
            fastX.Add(fast.anchorMin.X);
            pivots.Add(end.pivot.Y);
            colours.Add(title.color);
            // Once a slowed frame has been seen the flag stays set, so the whole crash need not be
            // slow.
            slowed |= Time.timeScale < 1f;
            Runtime.Frame(Step);
        }
        Assert.True(slowed, "the crash never played slowed");
        // Anchors are fractions of the parent's width, so values below 0 and above 1 lie past its
        // left and right edges. The controls then come to rest at the edges themselves, 0 and 1.
        Assert.True(slowX[0] < -0.1f && fastX[0] > 1.1f, $"the time controls start at {slowX[0]} and {fastX[0]}, not beside the screen");
        Assert.Equal((0f, 1f), (slowX[^1], fastX[^1]));
        // With a pivot above 1 the whole button hangs below its anchor point; with 0 it stands on
        // that point.
        Assert.True(pivots[0] > 1f, $"the way on starts at pivot {pivots[0]}, inside the screen");
        // Its curve overshoots, and the pivot stops at its end rather than sinking past it.
        Assert.All(pivots, p => Assert.True(p >= 0f, $"the pivot went past its end to {p}"));
        Assert.Equal(0f, pivots[^1]);
        Assert.True(colours.Count > 10, "the crash title does not burn through its gradient");

        // Game over: the way on is laid out narrower first, and the row widens as it opens out.
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 30);
        var over = ScreenObject(HUDManager.Screen.GameOver).transform;
        var restart = (RectTransform)over.Find(GameOverScreen.RestartButtonPath)!;
        var costume = (RectTransform)over.Find(GameOverScreen.CostumeButtonPath)!;
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        // The early layout is kept for comparison. As the restart button widens to 300, the
        // costume button must move left, which shows as a smaller x.
        var (width, costumeX) = (restart.rect.width, costume.localPosition.X);
        Runtime.RunFrames(60, Step);
        Assert.True(width < restart.rect.width && restart.rect.width == 300f, $"the way on went from {width} to {restart.rect.width} wide");
        Assert.True(costume.localPosition.X < costumeX, "the row's other buttons were not pushed aside");
    }

    [Fact]
    public void The_makers_cards_share_the_width_of_their_row_and_the_credits_show_their_picture_once_it_has_loaded()
    {
        LoadGameScene();
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        Runtime.RunFrames(3, Step);
        Click(HUDManager.Screen.Settings, SettingsScreenBuilder.MoreGamesPath);
        Runtime.RunFrames(3, Step);
        var list = (RectTransform)ScreenObject(HUDManager.Screen.Tarvex).transform.Find(TarvexScreen.LandscapePath + "/" + TarvexScreen.ListPath)!;
        var grid = list.GetComponent<GridLayoutGroup>()!;
        int cards = list.childCount;
        // n cards and n - 1 gaps fill the row, so the cell width is (row + gap) / n - gap. With a
        // row of 1000, a gap of 20 and 4 cards that is 1020 / 4 - 20 = 235, and 4 x 235 + 3 x 20
        // is 1000 again.
        Assert.Equal((list.rect.width + grid.spacing.X) / cards - grid.spacing.X, grid.cellSize.X, 2);
        var first = (RectTransform)list.GetChild(0);
        var last = (RectTransform)list.GetChild(cards - 1);
        // The first and last card are one cell less than the row's width apart, 765 in the same
        // example. Cards that wrapped to a second line would not reach that distance.
        Assert.Equal(list.rect.width - grid.cellSize.X, last.localPosition.X - first.localPosition.X, 1);

        Click(HUDManager.Screen.Tarvex, TarvexScreen.BackPath);
        Runtime.RunFrames(3, Step);
        Click(HUDManager.Screen.Settings, SettingsScreen.CreditsPath);
        var picture = ScreenObject(HUDManager.Screen.Credits).transform.Find(CreditsScreenBuilder.PicturePath)!.GetComponent<Image>()!;
        // The picture arrives some frames after the screen opens, so it is awaited. Both the
        // enabled flag and the sprite are required, since either alone would show nothing of it.
        Assert.True(StepUntil(() => picture.enabled && picture.sprite is not null, 30), "the credits' picture never came");
        Assert.Equal((320f, 180f), (picture.sprite!.rect.width, picture.sprite.rect.height));
    }

    [Fact]
    public void The_title_takes_its_colours_from_the_palette_and_follows_an_edit_of_it()
    {
        LoadGameScene();
        var main = ScreenObject(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath)!;
        var title = main.Find("Title")!.GetComponent<Text>()!;
        var drive = main.Find(StartScreen.StartButtonPath)!.GetComponent<Graphic>()!;
        Assert.Equal(UiPalette.Header.key, title.GetComponent<UIPaletteGraphic>()!.key);
        Assert.Equal(UIPaletteManager.GetColor("Menu.Header"), title.color);
        Assert.Equal(UIPaletteManager.GetColor("Menu.Positive"), drive.color);
        var rims = main.GetComponent<UIColorGroup>()!.colorGroup;
        Assert.Equal(3, rims.shadows.Count);
        // The colour group hands its one colour to all three shadows, so each must match the group
        // and not a palette entry of its own.
        Assert.All(rims.shadows, rim => Assert.Equal(rims.color, rim!.effectColor));
        // Settings is hidden: its header follows no edit until it is shown.
        var settingsTitle = ScreenObject(HUDManager.Screen.Settings).transform.Find("Panel/Title")!.GetComponent<Text>()!;

        var teal = new Color(0.1f, 0.8f, 0.75f, 1f);
        // The edit contains Header alone. The drive button takes its colour from Positive and must
        // keep it, so entries missing from an edit are left as they were.
        UIPaletteManager.OnPaletteUpdated(new UIPaletteData { name = UiPalette.Name, colors = [new("Header", teal)] });
        Assert.Equal(teal, title.color);
        Assert.NotEqual(teal, settingsTitle.color);
        Assert.Equal(UIPaletteManager.GetColor("Menu.Positive"), drive.color);
        // Opening Settings enables its header, which then picks up the edit it missed while
        // hidden.
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        Runtime.Frame(Step);
        Assert.Equal(teal, settingsTitle.color);
    }

    [Fact]
    public void The_settings_tiles_stand_in_one_row_of_square_cells_over_a_shelf_the_grid_leaves_alone()
    {
        LoadGameScene();
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath);
        Runtime.RunFrames(3, Step);
        var grid = ScreenObject(HUDManager.Screen.Settings).transform.Find("Grid")!;
        var layout = grid.GetComponent<DynamicGridLayoutGroup>()!;
        Assert.Equal(GridLayoutGroup.Constraint.FixedRowCount, layout.constraint);
        Assert.Equal(layout.cellSize.X, layout.cellSize.Y);
        // The shelf is a child of the grid too, so the children are filtered by their Button to
        // leave the tiles alone.
        var tiles = Enumerable.Range(0, grid.childCount).Select(grid.GetChild).Where(t => t.GetComponent<Button>() is not null).Cast<RectTransform>().ToList();
        Assert.Equal(5, tiles.Count);
        foreach (var tile in tiles) Assert.Equal(tiles[0].localPosition.Y, tile.localPosition.Y, 2);
        // Neighbouring tiles are exactly one cell and one gap apart, so the shelf takes up no
        // place between them.
        for (int i = 1; i < tiles.Count; i++) Assert.Equal(layout.cellSize.X + layout.spacing.X, tiles[i].localPosition.X - tiles[i - 1].localPosition.X, 2);
        var shelf = (RectTransform)grid.Find("Shelf")!;
        Assert.Null(shelf.GetComponent<IgnoreLayout>());
        // The shelf is kept out of the cells by its LayoutElement, and no IgnoreLayout component
        // is involved. It is wider than the whole grid, which a cell within the row could not be.
        Assert.True(shelf.GetComponent<LayoutElement>()!.ignoreLayout);
        Assert.True(shelf.rect.width > ((RectTransform)grid).rect.width, "the shelf is laid out as a cell");
    }

    [Fact]
    public void The_first_presents_coins_come_with_a_ring_of_sparks_pointing_outwards_and_their_amount_below_the_ring()
    {
        var vehicle = DriveFromTitle();
        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.PresentCollect, 60 * 30);
        var screen = ScreenObject(HUDManager.Screen.PresentCollect).GetComponent<CoinPresentScreen>()!;
        Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
        // The box opens over several frames. The coins and their ring are checked only after it
        // reports collected and ten more frames have passed.
        Assert.True(StepUntil(() => screen.collected, 120), "the box never opened");
        Runtime.RunFrames(10, Step);
        var headline = ScreenObject(HUDManager.Screen.PresentCollect).transform.Find("Title")!.GetComponent<Text>()!;
        // A set keeps each colour once, so its size counts the different shades seen over the 20
        // frames.
        var glints = new HashSet<Color>();
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frame(Step);
            glints.Add(headline.color);
        }
        Assert.True(glints.Count > 10, "the headline does not glint");
        var ring = screen.coinIcon!.Find("Sparkles")!;
        Assert.True(ring.gameObject.activeInHierarchy);
        float radius = ((RectTransform)ring).rect.width / 2f;
        var sparks = Enumerable.Range(0, ring.childCount).Select(ring.GetChild).ToList();
        Assert.Equal(CoinPresentScreenBuilder.SparkCount, sparks.Count);
        foreach (var spark in sparks)
        {
            // The position is relative to the ring's centre, so its length is the spark's distance
            // from the centre and its direction points outwards. Every spark must sit at half the
            // ring's width.
            var at = new Vector2(spark.localPosition.X, spark.localPosition.Y);
            Assert.Equal(radius, at.Length(), 2);
            // The direction is brought into world space because spark.up is a world direction. The
            // dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
            // 2.6 degrees.
            var outwards = Vector3.Normalize(ring.TransformDirection(new Vector3(at, 0f)));
            Assert.True(Vector3.Dot(outwards, Vector3.Normalize(spark.up)) > 0.999f, $"{spark.name} does not point outwards");
        }

        // A ring behind them, and the amount on a pill of two round caps and a middle between them.
        Assert.Equal(UICircle.ShapeFillMode.Border, screen.coinIcon.Find("Halo")!.GetComponent<UICircle>()!.shapeFillMode);
        var bar = (RectTransform)screen.coinIcon.Find("AmountBar")!;
        float w = bar.rect.width, t = bar.rect.height;
        Rect Span(string part)
        {
            var c = new Vector3[4];
            ((RectTransform)bar.Find(part)!).GetWorldCorners(c);
            // Corner 0 is the bottom left and corner 2 the top right, which is enough to describe
            // an upright rectangle. Both are converted to the bar's own space, so the canvas scale
            // drops out.
            var (a, b) = (bar.InverseTransformPoint(c[0]), bar.InverseTransformPoint(c[2]));
            // Adding the width times the pivot measures x from the bar's left edge. With a width
            // of 200 and a pivot of 0.5, the left edge at -100 becomes 0. The y values are not
            // shifted, since only the height is compared.
            return Rect.MinMaxRect(a.X + w * bar.pivot.X, a.Y, b.X + w * bar.pivot.X, b.Y);
        }
        var (cap1, fill, cap2) = (Span("Cap1"), Span("Fill"), Span("Cap2"));
        // With a width of 200 and a height of 40, the caps are squares covering 0 to 40 and 160 to
        // 200, and the middle covers 20 to 180. The middle thus starts and ends at the centres of
        // the caps, where the discs are widest.
        Assert.Equal((0f, t, t), (cap1.xMin, cap1.width, cap1.height), new NearTuple());
        Assert.Equal((w - t, t, t), (cap2.xMin, cap2.width, cap2.height), new NearTuple());
        Assert.Equal((t / 2f, w - t, t), (fill.xMin, fill.width, fill.height), new NearTuple());
        // Each cap's disc stands in the middle of its square, so it rounds the end of the middle piece.
        var disc = bar.InverseTransformPoint(bar.Find("Cap1/Round")!.position);
        Assert.Equal(t / 2f, disc.X + w * bar.pivot.X, 2);
        Assert.Equal(0f, disc.Y, 2);

        // The amount reads below the ring and its sparks rather than over their bottom.
        static (float bottom, float top) Height(Transform part)
        {
            // All four corners are searched, because the sparks are turned and their first corner
            // need not be the lowest.
            var c = new Vector3[4];
            ((RectTransform)part).GetWorldCorners(c);
            return (c.Min(v => v.Y), c.Max(v => v.Y));
        }
        var ringParts = sparks.Append(screen.coinIcon.Find("Halo")!).ToList();
        // The lowest point of any spark or of the halo is the line that both the pill and its text
        // must stay under.
        float ringBottom = ringParts.Min(p => Height(p).bottom);
        foreach (var amount in new[] { bar, screen.coinIcon.Find("Text")! })
            Assert.True(Height(amount).top < ringBottom, $"the amount's {amount.name} reaches {Height(amount).top:F0}, over the ring's bottom at {ringBottom:F0}");
    }

    /// <summary>
    /// Compares three numbers with a tolerance of 0.01 each, because converting corners between
    /// spaces leaves small rounding errors.
    /// </summary>
    private sealed class NearTuple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f;
        /// <summary>
        /// Values that count as equal must share a hash code. Hashing the numbers would break that
        /// for nearly equal ones, so one constant serves for all.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    [Fact]
    public void Pressing_drive_dims_the_theme_buttons_picture_and_caption_while_the_title_takes_no_input()
    {
        LoadGameScene();
        var theme = ScreenObject(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath + "/" + StartScreen.ThemeButtonPath)!;
        // The lit colours are read only once the button takes input; taken any earlier, they could
        // already be the dimmed ones.
        Assert.True(StepUntil(() => theme.GetComponent<Button>()!.IsInteractable(), 60), "the title never took input");
        var picture = theme.Find(StartScreen.ThemeIconPath)!.GetComponent<Graphic>()!;
        var caption = theme.Find("Label")!.GetComponent<Graphic>()!;
        var (pictureLit, captionLit) = (picture.color, caption.color);
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.StartButtonPath);
        Runtime.Frame(Step);
        // Dimming multiplies the three colour channels by 0.4 and makes the result opaque,
        // whatever the alpha was before.
        Assert.Equal(new Color(pictureLit.r * 0.4f, pictureLit.g * 0.4f, pictureLit.b * 0.4f, 1f), picture.color);
        Assert.Equal(new Color(captionLit.r * 0.4f, captionLit.g * 0.4f, captionLit.b * 0.4f, 1f), caption.color);
    }

    [Fact]
    public void In_vehicle_selection_a_drag_and_the_right_stick_turn_the_plate_and_the_stick_tilts_the_view_within_its_limits()
    {
        LoadGameScene();
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath);
        // The scene change alone is not enough: the test also waits until the vehicle screen has
        // finished its transition before it sends input.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        var turntable = EngineObject.FindObjectOfType<HorizontalPivot>()!.transform;
        var tilt = EngineObject.FindObjectOfType<VerticalPivot>()!;
        Assert.Equal(SelectionStageBuilder.TurntableName, turntable.name);
        // The tilting pivot is the camera's parent, so tilting moves the view, while the turntable
        // turns on its own.
        Assert.Same(Camera.main!.transform.parent, tilt.transform);

        // The plate turns by itself at a steady rate; a drag to the right adds to that.
        float Yaw() => turntable.eulerAngles.Y;
        // DeltaAngle gives the shortest signed turn, so passing through zero causes no jump: 350
        // to 10 counts as 20. This holds only while the plate turns less than half a circle per
        // measurement.
        float Turned(Action during)
        {
            float before = Yaw();
            during();
            return Mathf.DeltaAngle(before, Yaw());
        }
        float idle = Turned(() => Runtime.RunFrames(20, Step));
        // The pointer goes to its start with the button up and a frame passes, so that this jump
        // does not count as part of the drag.
        VirtualInput.MoveMouse(new Vector2(400f, 360f));
        Runtime.Frame(Step);
        float dragged = Turned(() =>
        {
            VirtualInput.PressMouseButton(0);
            // Twenty steps of 12 pixels drag from x = 400 to 640, over as many frames as the idle
            // measurement, so the two turns can be compared directly.
            for (int i = 1; i <= 20; i++)
            {
                VirtualInput.MoveMouse(new Vector2(400f + 12f * i, 360f));
                Runtime.Frame(Step);
            }
            VirtualInput.ReleaseMouseButton(0);
        });
        Assert.True(MathF.Abs(dragged - idle) > 10f, $"a drag turned the plate {dragged}° against {idle}° idle");

        VirtualInput.SetJoystickNames("Xbox Wireless Controller");
        VirtualInput.SetJoystickAxis(1, 2, 1f);
        float stick = Turned(() => Runtime.RunFrames(20, Step));
        // The stick is centred again before the tilt is tested, so only one axis is pushed at a
        // time.
        VirtualInput.SetJoystickAxis(1, 2, 0f);
        Assert.True(MathF.Abs(stick - idle) > 10f, $"the stick turned the plate {stick}° against {idle}° idle");

        foreach (float push in new[] { 1f, -1f })
        {
            VirtualInput.SetJoystickAxis(1, 3, push);
            Runtime.RunFrames(120, Step);
            // The tilt carries the opposite sign to the builder's limits, and negating a range
            // swaps its ends: limits of -10 and 30, say, would give -30 to 10.
            Assert.InRange(tilt.tilt, -SelectionStageBuilder.MaximumTilt, -SelectionStageBuilder.MinimumTilt);
            // The range check alone would pass for a view that never moves, so each direction must
            // also end more than 5 degrees from level.
            Assert.True(MathF.Abs(tilt.tilt) > 5f, "the stick does not tilt the view");
        }
        VirtualInput.SetJoystickAxis(1, 3, 0f);
    }

    [Fact]
    public void The_vehicle_selection_hangs_its_picture_once_loaded_and_steps_its_camera_back_in_a_window_higher_than_wide()
    {
        LoadGameScene();
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        var poster = GameObject.Find(SelectionStageBuilder.PosterName)!.GetComponent<MeshRenderer>()!;
        Assert.True(StepUntil(() => poster.enabled, 30), "the picture never hung on the wall");
        var texture = poster.sharedMaterial!.GetTexture("_MainTex")!;
        Assert.Equal((320, 180), (texture.width, texture.height));

        var camera = Camera.main!;
        var pivot = camera.transform.parent!;
        float Distance() => Vector3.Distance(camera.transform.position, pivot.position);
        // The landscape distance and field of view are noted before any resizing, as the reference
        // for both rounds.
        var (wide, view) = (Distance(), camera.fieldOfView);
        Assert.Equal(SelectionStageBuilder.FieldOfView, view);
        var host = (HeadlessHost)Runtime.host;
        // The second round returns to the landscape size, which shows that the step back is undone
        // and does not add up with each change.
        foreach (var (w, h, fov, farther) in new[] { (720, 1280, SelectionStageBuilder.PortraitFieldOfView, true), (1280, 720, SelectionStageBuilder.FieldOfView, false) })
        {
            (host.screenWidth, host.screenHeight) = (w, h);
            Runtime.RunFrames(2, Step);
            Assert.Equal(fov, camera.fieldOfView);
            // In portrait the camera must have moved back by more than 90% of the set distance; in
            // landscape it must not have.
            Assert.Equal(farther, Distance() > wide + SelectionStageBuilder.PortraitStepBack * 0.9f);
        }
        Assert.Equal(wide, Distance(), 3);
    }

    [Fact]
    public void A_display_cutout_moves_the_top_edges_controls_down_by_its_inset_and_none_without_one()
    {
        RectTransform Control(string screenPath) => (RectTransform)GameObject.Find(GameSceneBuilder.CanvasName)!.transform.Find(screenPath)!;
        string settings = HUDManager.screenNames[(int)HUDManager.Screen.Start] + "/" + StartScreen.MainPath + "/" + StartScreen.SettingsButtonPath;
        string coins = RunOverlayBuilder.Name + "/" + CommonScreen.CoinRootPath;
        string drive = HUDManager.screenNames[(int)HUDManager.Screen.Start] + "/" + StartScreen.MainPath + "/" + StartScreen.StartButtonPath;
        var built = new Dictionary<string, Vector2>();
        // The order matters: the round without an inset records each control's place, and the
        // second round compares against it.
        foreach (float inset in new[] { 0f, 80f })
        {
            // The device state is reset before the new queries are set, so that no answer from the
            // round before is used again.
            Velkin.Game.Base.Device.Reset();
            Velkin.Game.Base.Device.sdkQuery = static () => 28;
            Velkin.Game.Base.Device.cutoutQuery = () => [0f, 0f, 0f, inset];
            LoadGameScene();
            Runtime.RunFrames(2, Step);
            float scale = GameObject.Find(GameSceneBuilder.CanvasName)!.GetComponent<Canvas>()!.scaleFactor;
            // Every control marked for the top edge is on the canvas, or the margin would silently pass it by.
            Assert.All(ScreenMargins.GameSceneTopEdge(), path => Assert.True(Control(path).GetComponent<DeviceMarginElement>() is not null, path));
            foreach (string path in new[] { settings, coins, drive })
            {
                var at = Control(path).anchoredPosition;
                // The inset is in screen pixels while positions are in canvas units, hence the
                // division: 80 pixels at a scale of 2 would be 40 units. The drive button is not
                // at the top edge and must not move at all.
                if (inset == 0f) built[path] = at;
                else Assert.Equal(built[path] - new Vector2(0f, path == drive ? 0f : inset / scale), at);
            }
        }
    }

    [Fact]
    public void On_a_screen_higher_than_wide_the_title_breaks_its_line_in_two_and_stands_smaller()
    {
        LoadGameScene();
        var main = ScreenObject(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath)!;
        // The one-line and the two-line tagline are separate objects, and exactly one of them may
        // be active at a time.
        var (line, lines) = (main.Find("Tagline")!.gameObject, main.Find(TitleScreenBuilder.TaglinePortraitName)!.gameObject);
        var title = main.Find("Title")!;
        var vignette = (RectTransform)main.Find("Vignette")!;
        Runtime.RunFrames(2, Step);
        Assert.True(line.activeSelf && !lines.activeSelf);
        // The vignette's ratio is blended by how far the window's aspect exceeds 4:3. At 16:9 that
        // is 16/9 - 4/3 = 4/9, so the ratio lies 4/9 of the way from narrow to wide. Heights are
        // compared to the whole unit.
        Assert.Equal(vignette.rect.width / (TitleScreenBuilder.VignetteRatioNarrow + (16f / 9f - 4f / 3f) * (TitleScreenBuilder.VignetteRatioWide - TitleScreenBuilder.VignetteRatioNarrow)), vignette.rect.height, 0);

        var host = (HeadlessHost)Runtime.host;
        (host.screenWidth, host.screenHeight) = (720, 1280);
        Runtime.RunFrames(3, Step);
        Assert.True(lines.activeSelf && !line.activeSelf, "the portrait screen keeps the one-line tagline");
        Assert.Equal(Vector3.One * TitleScreenBuilder.TitleScaleNarrow, title.localScale);
        // A 720 by 1280 window has an aspect of 0.56, below 4:3, so the ratio stays at its narrow
        // value and is not extrapolated further.
        Assert.Equal(vignette.rect.width / TitleScreenBuilder.VignetteRatioNarrow, vignette.rect.height, 0);
    }

    [Fact]
    public void The_title_shows_the_projects_badge_in_its_seasons_look_and_sets_its_big_captions_smaller_in_other_languages()
    {
        // The first two cases differ only in language and the last two only in date, so a wrong
        // size or badge can be traced to one of the two.
        var cases = new (string language, DateTime day, int drive, bool christmas)[]
        {
            ("en", new DateTime(2025, 6, 1), 56, false),
            ("de", new DateTime(2025, 6, 1), 47, false),
            // The Christmas season is dated, as its record says, in the game's first winter.
            ("de", new DateTime(2016, 12, 10), 47, true),
        };
        // The language source is static and outlives the test, so it is kept here and put back
        // even when an assertion fails.
        var systemLanguage = TranslationHost.systemLanguage;
        try
        {
            foreach (var (language, day, drive, christmas) in cases)
            {
                TranslationHost.systemLanguage = () => language;
                // Translations already looked up are dropped first. Language and day are then both
                // in place before the scene loads and the title is set up.
                Translation.Forget();
                TestClock.Use(() => day);
                LoadGameScene();
                Runtime.RunFrames(2, Step);
                var main = ScreenObject(HUDManager.Screen.Start).transform.Find(StartScreen.MainPath)!;
                string what = $"{language} on {day:yyyy-MM-dd}";
                Assert.Equal(drive, main.Find(StartScreen.StartButtonPath + "/Label")!.GetComponent<Text>()!.fontSize);
                Assert.Equal(language == "en" ? 34 : 28, main.Find("Tagline")!.GetComponent<Text>()!.fontSize);
                var badge = main.Find(TitleScreenBuilder.BadgeName)!;
                Assert.True(badge.gameObject.activeSelf, $"the badge is hidden ({what})");
                // The comparison is by reference, so TitleBadge.Get has to return the same sprite
                // for a season each time it is asked.
                Assert.Same(TitleBadge.Get(christmas), badge.GetComponent<Image>()!.sprite);
                Assert.Equal(christmas ? 1.15f : 1f, badge.localScale.X, 4);
                var angles = new List<float>();
                for (int i = 0; i < 60; i++)
                {
                    Runtime.Frame(Step);
                    // Euler angles run from 0 to 360, so a small turn the other way reads as 359.
                    // DeltaAngle makes that -1, which lets one symmetric range cover both sides.
                    angles.Add(Mathf.DeltaAngle(0f, badge.localEulerAngles.Z));
                }
                Assert.All(angles, a => Assert.InRange(a, -TitleScreenBuilder.BadgeRock - 0.01f, TitleScreenBuilder.BadgeRock + 0.01f));
                // A badge standing still would pass the range check, so it must also have swung by
                // more than 2 degrees in total.
                Assert.True(angles.Max() - angles.Min() > 2f, $"the badge does not rock ({what})");
            }
        }
        finally
        {
            TranslationHost.systemLanguage = systemLanguage;
            Translation.Forget();
        }
    }
}
