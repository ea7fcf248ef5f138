/*
 * Plays the costume scene frame by frame without a window and checks the lists, the dolls, the
 * save record and the ways in and out. OpenScene loads the scene directly after an optional change
 * to the record, while OpenFromTitle goes through the title's button; both return once the fade-in
 * is over, as input is meant to act on a settled screen. Tap, Push and Click feed keys, controller
 * axes and the mouse through SelectionInput, and Shown and Visible read the result back from the
 * scene's objects. GameData, CostumeInfoSet.instance and CostumeScreen.showThisCostume are static
 * state that the screen reads when it opens, so a test sets them before the scene loads.
 */
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Drivers;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Scene 4 headless: the three costume lists, the dolls, taking a costume into use and the "costume" link.</summary>
[Collection("Runtime")]
public sealed class CostumeScreenTests : RunFixture
{
    /// <summary>
    /// Turns a costume's id into its index in the catalogue, the number that GameData, the lists
    /// and GoToCostume work with.
    /// </summary>
    private static int Costume(string id) => CostumeInfoSet.GetIndex(id);

    /// <summary>The save record as given, then scene 4 after its fade-in.</summary>
    private static CostumeScreen OpenScene(Action? prepare = null)
    {
        // The order matters: the game scene is loaded first, then prepare changes the record, and
        // only then does the costume scene load and read it. A change made after the load would
        // come too late for the opening list and costume.
        LoadGameScene();
        prepare?.Invoke();
        SceneManager.LoadSceneNow(SceneCatalog.CostumeSelect);
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        // One frame runs before the wait, so that inTransition is read from a screen that has had
        // its first update.
        Runtime.Frame(Step);
        Assert.True(StepUntil(() => !screen.inTransition, 60), "the costume screen never faded in");
        return screen;
    }

    /// <summary>
    /// Path is relative to the screen's own transform. A missing object or Text throws here, so a
    /// renamed path fails the test instead of passing as empty text.
    /// </summary>
    private static string Shown(CostumeScreen screen, string path) => screen.transform.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Reads the object's own active flag, not that of its parents, so it tells whether the screen
    /// switched this one element on.
    /// </summary>
    private static bool Visible(CostumeScreen screen, string path) => screen.transform.Find(path)!.gameObject.activeSelf;

    /// <summary>The meshes the doll wears outside the head's children, in order.</summary>
    private static Mesh?[] Worn(CostumeScreen screen, int driver) => screen.driverMeshes[driver].Select(f => f.sharedMesh).ToArray();

    /// <summary>
    /// Takes the first 16 mesh filters of the costume's prefab in hierarchy order, inactive ones
    /// included. Callers cut the result to the length of Worn and compare place by place, so the
    /// prefab and the doll must list their limbs in the same order.
    /// </summary>
    private static Mesh?[] TemplateMeshes(int costume)
    {
        var template = CostumeInfoSet.Get(costume)!.LoadPrefab()!;
        return template.GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh).Take(16).ToArray();
    }

    [Fact]
    public void From_the_titles_costume_button_each_doll_faces_the_camera_and_keeps_facing_it()
    {
        LoadGameScene();
        Runtime.RunFrames(5, Step);
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        title.costumeButton!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.CostumeSelect && EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 300),
            "the costume scene never opened");
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        var eye = Camera.main!.transform.position;
        for (int driver = 0; driver < 2; driver++)
        {
            screen.SetCategory(driver, false);
            // The waits add up, so the checks fall 1, 182 and 603 frames after the list was
            // chosen: at once, during the display move and well after it.
            foreach (int seconds in new[] { 0, 3, 7 })
            {
                Runtime.RunFrames(seconds * 60 + 1, Step);
                var doll = screen.driverDolls[driver]!.transform;
                var towards = eye - doll.position;
                // Height is dropped from both directions, so the angle is the turn about the
                // upright axis alone and a camera above the doll adds nothing to it. The limit of
                // 35° leaves room for the sway of the animation.
                towards.Y = 0f;
                float angle = Vector3.Angle(doll.forward with { Y = 0f }, towards);
                Assert.True(angle < 35f, $"doll {driver} turns {angle:F0}° away from the camera after {seconds} s");
            }
        }
    }

    [Theory]
    [InlineData(0, "qz.brob.chef")]
    [InlineData(1, "qz.zeela.pirate")]
    public void Opens_on_the_current_drivers_list_at_the_costume_that_driver_wears(int driver, string worn)
    {
        var screen = OpenScene(() =>
        {
            // The costume is unlocked as well as worn, since the use button checked below shows
            // only for an available one.
            GameData.SetCostumeUnlocked(Costume(worn));
            GameData.SetCostume(driver, Costume(worn));
            GameData.SetDriver(driver);
        });

        Assert.Equal(driver, screen.category);
        Assert.Equal(Costume(worn), screen.shownCostume!.index);
        Assert.Equal(CostumeInfoSet.Get(Costume(worn))!.label, Shown(screen, CostumeScreen.CostumeNamePath));
        // The place counts from 0 and the label from 1, so the third costume of a list of 32 reads
        // "3/32".
        int place = Array.IndexOf(CostumeInfoSet.instance!.driverSet[driver], Costume(worn));
        Assert.Equal($"{place + 1}/{screen.categorySet[driver].Length}", Shown(screen, CostumeScreen.OrderPath));
        Assert.True(Visible(screen, CostumeScreen.UsePath));
        Assert.False(Visible(screen, CostumeScreen.AvailabilityNotePath));
        Assert.False(Visible(screen, CostumeScreen.BuyPath));
        Assert.True(screen.driverDolls[driver]!.activeSelf);
        // 1 - driver is the other of the two, 1 for 0 and 0 for 1.
        Assert.False(screen.driverDolls[1 - driver]!.activeSelf);
        // Assert.Equal compares the two sequences in order, so a right mesh on the wrong limb
        // fails too.
        Assert.Equal(TemplateMeshes(Costume(worn)).Take(Worn(screen, driver).Length), Worn(screen, driver));
        Assert.Equal(CostumeInfoSet.Get(Costume(worn))!.animName, screen.driverModels[driver]!.runtimeAnimatorController!.name);

        // A step to another costume of the same driver dresses the doll anew and plays its putting-on.
        Runtime.RunFrames(60, Step);
        screen.SelectionCycle(1);
        var next = screen.shownCostume!.index;
        Assert.Equal(TemplateMeshes(next).Take(Worn(screen, driver).Length), Worn(screen, driver));
        // The animator enters the state on its next update, so a frame has to pass before the
        // state is read.
        Runtime.Frame(Step);
        Assert.True(screen.driverModels[driver]!.GetCurrentAnimatorStateInfo(0).IsName(DisplayDolls.PresentState), "the new costume was not presented");
        // Steps back to the worn costume first, because the owned list is expected to open at the
        // costume shown when it is chosen.
        screen.SelectionCycle(-1);

        // The owned list opens at the same costume.
        screen.SetCategory(CostumeScreen.OwnedCategory, false);
        Assert.Equal(Costume(worn), screen.shownCostume!.index);
        // Back on the driver's list, the place was remembered; the doll already wore it, so nothing changed.
        screen.SelectionCycle(1);
        // Each list keeps its own place. The owned list has now moved on to other while the
        // driver's list still stands at worn, and the switches below must bring back each of the
        // two.
        var other = screen.shownCostume!.index;
        screen.SetCategory(driver, false);
        Assert.Equal(Costume(worn), screen.shownCostume!.index);
        screen.SetCategory(CostumeScreen.OwnedCategory, false);
        Assert.Equal(other, screen.shownCostume!.index);
    }

    [Theory]
    [InlineData(CostumeScreen.MaleCategory)]
    [InlineData(CostumeScreen.FemaleCategory)]
    [InlineData(CostumeScreen.OwnedCategory)]
    public void Browsing_wraps_around_at_both_ends_of_each_list(int category)
    {
        // The unlocked racer makes the owned list long enough to browse, as the check for two
        // costumes below demands. With a single costume, a step either way would land on the same
        // one and prove nothing.
        var screen = OpenScene(() => GameData.SetCostumeUnlocked(Costume("qz.zeela.racer")));
        screen.SetCategory(category, false);
        var list = screen.categorySet[category];
        Assert.True(list.Length >= 2, $"list {category} has {list.Length} costumes");
        // Sets the place directly, without redrawing, so that the step back starts at the first
        // costume: from 0 it must land on Length - 1, and the step forward from there on 0 again.
        screen.selection = 0;
        screen.SelectionCycle(-1);
        Assert.Equal(list[^1], screen.shownCostume!.index);
        Assert.Equal($"{list.Length}/{list.Length}", Shown(screen, CostumeScreen.OrderPath));
        screen.SelectionCycle(1);
        Assert.Equal(list[0], screen.shownCostume!.index);
        Assert.Equal($"1/{list.Length}", Shown(screen, CostumeScreen.OrderPath));
        if (category == CostumeScreen.OwnedCategory)
        {
            var labels = list.Select(i => CostumeInfoSet.Get(i)!.label).ToArray();
            // The owned list is sorted by translated label under the game's culture, ignoring
            // case, not by catalogue index. The same comparer has to be used here, as an ordinal
            // sort could place accented letters elsewhere.
            Assert.Equal(labels.Order(StringComparer.Create(Translation.CultureInfo, true)), labels);
            Assert.All(list, i => Assert.True(GameData.GetCostumeAvailable(i)));
        }
    }

    [Fact]
    public void A_locked_costume_shows_the_note_instead_of_use_and_the_keys_browse_and_leave()
    {
        // Opens on the record as it is, so the knight is still locked and driver 0 wears the
        // default costume, which the last check relies on.
        var screen = OpenScene();
        int locked = Costume("qz.brob.knight");
        Assert.False(GameData.GetCostumeAvailable(locked));
        screen.GoToCostume(locked);
        Assert.Equal(locked, screen.shownCostume!.index);
        Assert.False(Visible(screen, CostumeScreen.UsePath));
        Assert.True(Visible(screen, CostumeScreen.AvailabilityNotePath));
        Assert.False(Visible(screen, CostumeScreen.BuyPath));
        // The doll wears even a locked costume, so the player sees what there is to win.
        Assert.Equal(TemplateMeshes(locked).Take(Worn(screen, 0).Length), Worn(screen, 0));
        // Calls the handler directly, past the hidden button, to show that the handler itself
        // refuses a locked costume.
        screen.OnUseClicked();
        Assert.False(screen.inTransition);

        // The arrows browse left and right, up leads to the tabs, where they change the list; Escape leaves without using.
        int place = screen.selection;
        // The plain place + 1 and place - 1 hold only because the knight stands neither first nor
        // last in the list; at an end the selection would wrap.
        Tap(KeyCode.RightArrow);
        Assert.Equal(place + 1, screen.selection);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(place - 1, screen.selection);
        // Up moves the focus to the tab of the list already shown, so the category stays. From
        // there the same right key changes the list instead of the costume.
        Tap(KeyCode.UpArrow);
        Assert.Equal(CostumeScreen.MaleCategory, screen.category);
        Tap(KeyCode.RightArrow);
        Assert.Equal(CostumeScreen.FemaleCategory, screen.category);
        Tap(KeyCode.RightArrow);
        Assert.Equal(CostumeScreen.OwnedCategory, screen.category);
        Tap(KeyCode.Escape);
        Assert.True(screen.inTransition);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 60), "Escape did not go back to the game scene");
        // The driver still has the default costume, so neither the browsing nor the refused use
        // wrote to the record.
        Assert.Equal(GameData.DEFAULT_COSTUME_BROB, GameData.GetCostume(0));
    }

    [Fact]
    public void Using_a_costume_of_the_other_driver_switches_the_driver_saves_and_returns()
    {
        // Unlocked for driver 1 while driver 0 is current, so that using it has to change both the
        // driver and that driver's costume.
        int costume = Costume("qz.zeela.viking");
        var screen = OpenScene(() =>
        {
            GameData.SetDriver(0);
            GameData.SetCostumeUnlocked(costume);
        });
        Assert.Equal(CostumeScreen.MaleCategory, screen.category);
        // Fires the button's handlers directly, without a pointer, so this covers what the tab
        // does and not whether it can be hit.
        screen.transform.Find(CostumeScreen.ToFemalePath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(CostumeScreen.FemaleCategory, screen.category);
        Assert.True(screen.driverDolls[1]!.activeSelf && !screen.driverDolls[0]!.activeSelf);
        screen.GoToCostume(costume);
        var animator = screen.driverModels[1]!;

        // Enter acts on the focused button, which is the use button as the costume is unlocked.
        // The record is already changed when the transition starts, before the scene does.
        Tap(KeyCode.Return);
        Assert.True(screen.inTransition, "Enter did not take the costume into use");
        Assert.Equal(1, GameData.GetDriver());
        Assert.Equal(costume, GameData.GetCostume(1));
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 60), "the scene did not go back to the game scene");
        // Drops the record held in memory, so that the values compared below can only come from
        // what was saved.
        GameData.current = null;
        Assert.True(GameData.Load());
        Assert.Equal((1, costume), (GameData.GetDriver(), GameData.GetCostume(1)));
        Assert.NotNull(animator);
    }

    /// <summary>
    /// Covers both forms of link. A plain number must lie from 0 to 63, so 64 is the first one
    /// refused, and 99999999999 is larger than an int can hold. Signs, blanks around the number,
    /// path characters, an empty path and unknown ids all give -1. The expected value -2 stands for
    /// the index of the id itself, which an attribute can't look up because it takes only
    /// constants.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("qz.zeela.chef", -2)]
    [InlineData("-1", -1)]
    [InlineData("64", -1)]
    [InlineData("99999999999", -1)]
    [InlineData("", -1)]
    [InlineData("qz.nobody.chef", -1)]
    [InlineData("../3", -1)]
    [InlineData("+3", -1)]
    [InlineData("3 ", -1)]
    [InlineData(" 3", -1)]
    public void The_costume_link_takes_an_index_inside_the_catalogue_or_a_costume_id(string path, int expected)
    {
        LoadGameScene();
        if (expected == -2) expected = Costume(path);
        // Ties the "64" case to the catalogue: with one more costume, 64 would be a valid index
        // and that case would have to move.
        Assert.Equal(64, CostumeInfoSet.instance!.data.Length);
        Assert.Equal(expected, CostumeScreen.CostumeFromLink(path));
        // The link reports success only for a valid index, and showThisCostume then holds that
        // index, or -1 for a refused link.
        Assert.Equal(expected >= 0, CostumeScreen.OpenCostumeLink(path));
        Assert.Equal(expected, CostumeScreen.showThisCostume);
    }

    [Fact]
    public void A_link_to_a_female_costume_opens_her_list_at_it_whoever_drives_and_is_used_once()
    {
        LoadGameScene();
        GameData.SetDriver(0);
        // The handler has to be registered before the link is run, or "costume" would lead
        // nowhere.
        CostumeScreen.RegisterDeeplinkHandlers();
        int chef = Costume("qz.zeela.chef");
        DeepLinks.ExecuteDeeplink("costume", "qz.zeela.chef", null);
        Assert.Equal(chef, CostumeScreen.showThisCostume);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.CostumeSelect, 60), "the link did not open the costume scene");
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        Runtime.Frame(Step);
        Assert.Equal(CostumeScreen.FemaleCategory, screen.category);
        Assert.Equal(chef, screen.shownCostume!.index);
        // The screen takes the request on opening and sets it back to -1. Were it left standing,
        // the next visit would open at the chef again.
        Assert.Equal(-1, CostumeScreen.showThisCostume);
        Assert.True(screen.driverDolls[1]!.activeSelf);

        // A bad link leaves everything as it was.
        DeepLinks.ExecuteDeeplink("costume", "1000", null);
        // 1000 is a well-formed number beyond the 64 costumes, so it is refused and no request is
        // left for the next visit.
        Assert.Equal(-1, CostumeScreen.showThisCostume);

        // The next visit opens on the driver's own costume again.
        SceneManager.LoadSceneNow(SceneCatalog.CostumeSelect);
        // Loading the scene again makes a new screen, so it has to be looked up anew; the earlier
        // reference belongs to the scene that was left.
        screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        Runtime.Frame(Step);
        Assert.Equal((CostumeScreen.MaleCategory, GameData.GetCostume(0)), (screen.category, screen.shownCostume!.index));
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_browsing_it_is_harmless()
    {
        LoadGameScene();
        var set = CostumeInfoSet.instance!;
        // Keeps the catalogue's data and driver 0's list but gives driver 1 none. It has to be in
        // place before the scene loads, because the screen builds its lists from it.
        CostumeInfoSet.instance = new CostumeInfoSet { data = set.data, driverSet = [set.driverSet[0], []] };
        SceneManager.LoadSceneNow(SceneCatalog.CostumeSelect);
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        Runtime.Frame(Step);
        Assert.True(StepUntil(() => !screen.inTransition, 60));

        // With nothing to select, shownCostume is null and the label reads "0/0". The steps and
        // the use must return early, as wrapping around a length of 0 would divide by zero or
        // index an empty array.
        screen.SetCategory(CostumeScreen.FemaleCategory, false);
        Assert.Null(screen.shownCostume);
        screen.SelectionCycle(1);
        screen.SelectionCycle(-1);
        screen.OnUseClicked();
        Assert.Equal("0/0", Shown(screen, CostumeScreen.OrderPath));
        Assert.False(Visible(screen, CostumeScreen.UsePath));
        Assert.False(screen.inTransition);
        // The other lists still work.
        screen.SetCategory(CostumeScreen.MaleCategory, false);
        Assert.Equal(GameData.GetCostume(0), screen.shownCostume!.index);
    }

    [Fact]
    public void A_coin_purchase_locks_the_screen_for_its_time_then_unlocks_the_costume_only_when_the_coins_cover_it()
    {
        var screen = OpenScene();
        int knight = Costume("qz.brob.knight");
        screen.GoToCostume(knight);
        int cost = CostumeInfoSet.Get(knight)!.GetCoinsCost();
        // Brings the total to one coin short of the price, whatever the record held: with a price
        // of 100 and 30 coins it adds 69, which makes 99.
        GameData.AddPresentCoins(cost - 1 - GameData.GetTotalCoinCount());

        screen.CoinsForProductTransaction(knight);
        // The purchase runs over several frames. Until isTransacting falls, the back button is
        // disabled and Escape is ignored, so the player can't leave with the outcome open.
        Assert.True(screen.isTransacting);
        Assert.False(screen.backButton!.IsInteractable());
        Assert.Equal(Translation.Get("iap.purchasing"), screen.transactionStatusText!.text);
        Tap(KeyCode.Escape);
        Assert.False(screen.inTransition, "back left during a purchase");
        // Allows 240 frames, four seconds at 60 frames each. The shortage is told only at the end
        // of that time, the status reading "purchasing" until then.
        Assert.True(StepUntil(() => !screen.isTransacting, 4 * 60));
        Assert.Equal(Translation.Get("coinsforcars.notenough"), screen.transactionStatusText.text);
        Assert.True(screen.transactionStatus!.activeSelf);
        Assert.False(GameData.GetCostumeAvailable(knight));

        // Exactly the price is enough, and no bonus coins come with a costume.
        GameData.AddPresentCoins(1);
        screen.CoinsForProductTransaction(knight);
        Assert.True(StepUntil(() => !screen.isTransacting, 4 * 60));
        Assert.Equal(Translation.Get("iap.purchasesuccessful"), screen.transactionStatusText.text);
        Assert.True(GameData.GetCostumeUnlocked(knight));
        // The total was exactly the price, so 0 shows that it was taken once and in full, and that
        // the failed try before took nothing.
        Assert.Equal(0, GameData.GetTotalCoinCount());
        Assert.True(screen.backButton.IsInteractable());
        // The shown costume is refreshed in place: use replaces the note without a step away and
        // back.
        Assert.True(Visible(screen, CostumeScreen.UsePath));
        Assert.False(Visible(screen, CostumeScreen.AvailabilityNotePath));
    }

    private static void Push(int axis, float value) => SelectionInput.Push(axis, value);

    private static void Click(CostumeScreen screen, string path) => SelectionInput.Click(screen.transform, path);

    [Fact]
    public void A_controller_browses_changes_list_and_uses_and_its_back_is_held_while_the_pack_screen_shows()
    {
        var screen = OpenScene(() => GameData.SetCostumeUnlocked(Costume("qz.zeela.racer")));
        // The controller needs a name before its axes and buttons are used, and two frames let the
        // input code take notice of it.
        VirtualInput.SetJoystickNames("Xbox Wireless Controller");
        Runtime.RunFrames(2, Step);
        // Axes 4 and 0 both browse sideways. One push is one step whichever axis it comes from:
        // the two pushes reach 2 and the push back on axis 0 returns to 1.
        Push(4, 1f);
        Push(0, 0.9f);
        Assert.Equal(2, screen.selection);
        Push(0, -0.9f);
        Assert.Equal(1, screen.selection);
        // A pad reads down as positive: up to the tabs, right to the next list and down to her costume.
        Push(5, -1f);
        // The same push on axis 4 that browsed the costumes now changes the list, because the
        // focus is on the tabs. Only after the push down does it browse again.
        Push(4, 1f);
        Assert.Equal(CostumeScreen.FemaleCategory, screen.category);
        Push(5, 1f);
        // Her list opens at what she wears; the racer is next.
        Push(4, 1f);
        Assert.Equal(Costume("qz.zeela.racer"), screen.shownCostume!.index);

        // Brings up the pack contents screen over this one. While it shows, button 1 must not
        // leave the scene beneath it; it is then hidden by hand so that button 0 can reach the use
        // button.
        screen.allPacksScreen!.GoToPack("");
        Tap(KeyCode.JoystickButton1);
        Assert.False(screen.inTransition, "back left while the pack contents screen was up");
        screen.packContentsScreen!.SetActive(false);

        Tap(KeyCode.JoystickButton0);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120), "the controller's action did not take the costume into use");
        // Driver 0 was current at the start, so the pair shows that the action changed the driver
        // as well as the costume.
        Assert.Equal((1, Costume("qz.zeela.racer")), (GameData.GetDriver(), GameData.GetCostume(1)));
    }

    [Fact]
    public void The_mouse_clicks_the_arrows_and_tabs_and_the_title_and_game_over_buttons_lead_here_and_back()
    {
        var screen = OpenFromTitle();

        int place = screen.selection;
        Click(screen, CostumeScreen.BodyNextPath);
        Assert.Equal(place + 1, screen.selection);
        Click(screen, CostumeScreen.ToOwnedPath);
        Assert.Equal(CostumeScreen.OwnedCategory, screen.category);
        Click(screen, CostumeScreen.BodyPreviousPath);
        Click(screen, CostumeScreen.BackPath);
        // The scene index alone isn't enough: HUDManager.instance must be set and also hold as
        // true by its own conversion to bool, because the next step calls it.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game && HUDManager.instance is { } h && h, 200), "back did not go to the game scene");

        HUDManager.instance!.GoToScreen(HUDManager.Screen.GameOver);
        // Gives the game-over screen 30 frames to come up before its button is used.
        Runtime.RunFrames(30, Step);
        var gameOver = HUDManager.instance.GetScreenObject(HUDManager.Screen.GameOver)!;
        gameOver.transform.Find(GameOverScreen.CostumeButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.CostumeSelect, 200), "the game-over screen did not open the costume scene");
    }

    private static void Tap(KeyCode key) => SelectionInput.Tap(key);

    /// <summary>The game scene's title, then its costume button, as a player opens the costume scene.</summary>
    private CostumeScreen OpenFromTitle()
    {
        // EnterMain is called before the click because the button lies under the title's main
        // part. The wait then asks for the scene, the screen and the end of its transition
        // together, so the caller gets a screen that takes input.
        LoadGameScene();
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!;
        title.GetComponent<StartScreen>()!.EnterMain();
        title.transform.Find(StartScreen.MainPath + "/" + StartScreen.CostumeButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.CostumeSelect && EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 200), "the title did not open the costume scene");
        return EngineObject.FindObjectOfType<CostumeScreen>()!;
    }

    /// <summary>
    /// From the title's costume button by the keys: up from use goes to the shown list's tab without changing the
    /// list, down comes back, and a locked costume leaves the ringed focus on the arrow browsed with.
    /// </summary>
    [Fact]
    public void The_keys_ring_the_shown_lists_tab_above_use_and_an_arrow_on_a_locked_costume()
    {
        // Follows the focus from use to the tab and back, then onto a locked costume and off it.
        // The order matters, since each check starts from the focus the last one left.
        var screen = OpenFromTitle();
        void Ringed(Button? expected, string where)
        {
            // Two frames let the focus and the mark around it catch up with the last key. The
            // button must be active with its parents, be the very object selected, and be the one
            // FocusMark rings, so a focus that moves without its ring fails too.
            Runtime.RunFrames(2, Step);
            var selected = Gamepad.GetCurrentlySelected();
            Assert.True(expected is not null && expected.gameObject.activeInHierarchy && ReferenceEquals(expected.gameObject, selected),
                $"{where}: focus on {selected?.name ?? "nothing"}, not {expected?.name}");
            Assert.Same(selected, FocusMark.instance!.marked);
        }
        Assert.Equal(CostumeScreen.MaleCategory, screen.category);
        // The costume worn at the opening is available, so its use button shows and takes the
        // first focus.
        Ringed(screen.useButton, "opening");
        Tap(KeyCode.UpArrow);
        Assert.Equal(CostumeScreen.MaleCategory, screen.category);
        Ringed(screen.categoryButtons[CostumeScreen.MaleCategory], "up from use");
        Tap(KeyCode.DownArrow);
        Ringed(screen.useButton, "down from the tab");
        Tap(KeyCode.RightArrow);
        // The next costume is locked, which hides the use button. The focus can't stay on a hidden
        // button, so it goes to the arrow for the direction just browsed.
        Assert.False(GameData.GetCostumeAvailable(screen.shownCostume!.index));
        Ringed(screen.bodyNext, "right onto a locked costume");
        // Back on an available costume the use button returns and takes the focus from the arrows,
        // so Enter would use the costume at once.
        Tap(KeyCode.LeftArrow);
        Ringed(screen.useButton, "back on the worn costume");
    }
}
