/*
 * Exercises buying a prize: the choice between vehicle and costume, the stage of three crates, the
 * pick, the reveal and the camera's move to the winner. Open supplies the coins and brings up the
 * prize screen; choosing a kind, by button, key or Init, creates the stage that StageOf fetches.
 * Pick then pays and unlocks at once, while the opening and the zoom play out over later frames,
 * which is why many tests wait for the use button or for sequenceComplete. Candidate draws go
 * through the static randomIndex, which tests replace to decide what the crates hold.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Stage = Velkin.Game.Screens.Rewards.PrizeScreenCameraController;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>The prize screen and its crate stage in the game scene, headless.</summary>
[Collection("Runtime")]
public sealed class PrizeScreenTests : RewardScreenFixture
{
    /// <summary>
    /// Holds the static draw function from before the test, so that Dispose can restore it for the
    /// tests that follow.
    /// </summary>
    private readonly Func<int, int> keptRandom = Stage.randomIndex;

    public override void Dispose()
    {
        Stage.randomIndex = keptRandom;
        ProcessState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Goes through the game-over screen first, as that is where the prize screen returns to. The
    /// coins are added to the total, not set. With too few coins the screen returned here has
    /// already been left again, so callers check hud.currentScreen when that matters.
    /// </summary>
    private static PrizeScreen Open(int coins)
    {
        GameData.SetPresentCollected();
        GameData.AddPresentCoins(coins);
        hud.GoToScreen(HUDManager.Screen.GameOver);
        hud.GoToScreen(HUDManager.Screen.Prize);
        return Screen<PrizeScreen>(HUDManager.Screen.Prize);
    }

    /// <summary>
    /// Needs a stage to exist, so it is called only after a kind has been chosen; prizeScreenSystem
    /// is null again once the screen is left.
    /// </summary>
    private static Stage StageOf(PrizeScreen screen) => screen.prizeScreenSystem!.GetComponent<Stage>()!;

    [Fact]
    public void The_focused_kind_grows_and_the_pair_stays_in_the_middle_of_the_screen()
    {
        LoadGameScene();
        var screen = Open(5000);
        Runtime.RunFrames(30, Step);
        var kinds = screen.prizeButtons.Select(p => (RectTransform)p.parent!).ToArray();
        // Halfway between the left edge of the first kind and the right edge of the second. The
        // left edge is copied out first because the second call overwrites the same array.
        float Middle()
        {
            var corners = new Vector3[4];
            kinds[0].GetWorldCorners(corners);
            float left = corners[0].X;
            kinds[1].GetWorldCorners(corners);
            return (left + corners[2].X) / 2f;
        }
        float atRest = Middle();
        foreach (var kind in screen.prizeButtons)
        {
            EventSystem.current!.SetSelectedGameObject(kind.button!.gameObject);
            Runtime.RunFrames(40, Step);
            Assert.True(kind.scaler > 1.2f, "the focused kind did not grow");
            // The middle may drift by at most one unit while one kind grows and the other doesn't.
            Assert.Equal(atRest, Middle(), 1f);
        }
    }

    [Fact]
    public void Coins_below_the_price_send_the_player_straight_back()
    {
        LoadGameScene();
        // One coin short of the first prize's price of 50.
        var screen = Open(49);
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        Assert.Null(screen.prizeScreenSystem);
        Assert.Equal(49, GameData.GetTotalCoinCount());
    }

    [Fact]
    public void A_vehicle_prize_is_bought_granted_saved_and_taken_into_use()
    {
        LoadGameScene();
        // A running trial is set up so that the end of the test can show that using the prize ends
        // it and sets the trial vehicle back to -1.
        GameData.ActivateTrial(3);
        var screen = Open(50);
        Assert.Equal(HUDManager.Screen.Prize, hud.currentScreen);
        Assert.Equal("50", Shown(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath + "/" + PrizeScreen.CarPricePath));
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        var stage = StageOf(screen);
        Assert.Equal(3, stage.filledCount);
        var held = stage.prizeInfo.Select(p => p.index).ToArray();
        Assert.Equal(3, held.Distinct().Count());
        // Vehicle 0, the special ones and the one being driven must not turn up in a crate, and
        // the check before this one rules out the same vehicle twice.
        Assert.All(held, i => Assert.True(i > 0 && !VehicleInfoSet.Get(i)!.special && i != GameData.GetVehicle()));
        Assert.All(stage.prizeInfo, p => Assert.All(p.meshes, m => Assert.False(m.enabled)));
        Assert.All(stage.crates, c => Assert.True(c!.Find(Stage.FloorPath) is not null && c.Find(Stage.RoofPath) is not null && c.GetComponent<Animator>() is not null));

        // The pointer: a ray from the middle crate's place on the screen finds that crate's touch box.
        Runtime.RunFrames(2, Step);
        // Aims two units above the crate's root, which puts the point inside the touch box instead
        // of at its foot.
        var middle = stage.crateRoots[1]!.position + new Vector3(0f, 2f, 0f);
        var point = stage.cam!.WorldToScreenPoint(middle);
        Assert.Equal(1, stage.TouchedCrate(new Vector2(point.X, point.Y)));
        Assert.Null(stage.TouchedCrate(new Vector2(5f, 5f)));

        stage.Pick(1);
        int won = held[1];
        Assert.Equal(won, screen.selection);
        // Payment and unlocking happen inside Pick, before a single frame of the opening has run,
        // so leaving during the animation can't lose the prize.
        Assert.Equal(0, GameData.GetTotalCoinCount());
        Assert.True(GameData.GetVehicleUnlocked(won));
        Assert.True(GameData.GetUnlockedFirstCostumeOrVehicle());
        Assert.Equal((0, true, true), Saved(() => (GameData.GetTotalCoinCount(), GameData.GetVehicleUnlocked(won), GameData.GetUnlockedFirstCostumeOrVehicle())));
        Assert.Equal(VehicleInfoSet.Get(won)!.label.ToUpperInvariant() + "!", screen.text_carName!.text);
        Assert.False(screen.useButton!.gameObject.activeSelf);
        // A second pick changes nothing.
        stage.Pick(0);
        Assert.Equal(1, stage.selectedPrizeIndex);

        Assert.True(StepUntil(() => screen.useButton.gameObject.activeSelf, 300), "the prize was never revealed");
        Assert.True(screen.text_carName.gameObject.activeSelf);
        Assert.All(stage.prizeInfo[1].meshes, m => Assert.True(m.enabled));
        Assert.True(StepUntil(() => stage.sequenceComplete, 300), "the camera never reached the prize");
        Assert.Same(stage.cameraTargets[1], stage.cam.transform.parent);
        Assert.Equal(stage.endOrthoSize, stage.cam.orthographicSize);

        // Kept to tell the restarted game's manager from the present one. The vehicle is checked
        // again after the restart to show that the choice outlives it.
        var first = manager;
        Click(HUDManager.Screen.Prize, PrizeScreen.UsePath);
        Assert.Equal(won, GameData.GetVehicle());
        Assert.False(GameData.IsTrial());
        Assert.Equal(-1, GameData.GetTrialVehicle());
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != first, 120), "the game was not restarted");
        Assert.Equal(won, GameData.GetVehicle());
    }

    [Fact]
    public void The_backdrop_fills_the_stage_cameras_view_while_it_zooms_to_the_prize()
    {
        LoadGameScene();
        var screen = Open(50);
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        var stage = StageOf(screen);
        var cam = stage.cam!;
        var backdrop = cam.transform.Find(PrizeStageBuilder.BackdropName)!;
        Assert.Same(cam, backdrop.GetComponent<OrthoGraphicQuadScale>()!.myCamera);
        var sizes = new HashSet<float>();
        void Fills()
        {
            float s = cam.orthographicSize, aspect = (float)Velkin.Engine.Loop.Screen.width / Velkin.Engine.Loop.Screen.height;
            // An orthographic size is half the height of the view, so the quad must be 2s high and
            // that times the aspect wide. At size 3.5 and 16:9 it is 7 high and about 12.4 wide.
            Assert.Equal(new Vector3(aspect * 2f * s, 2f * s, 1f), backdrop.localScale);
            sizes.Add(s);
        }
        Runtime.Frame(Step);
        Fills();
        stage.Pick(1);
        // The check sits inside the condition so that it runs at the steps of the zoom and not
        // just at its two ends.
        Assert.True(StepUntil(() =>
        {
            Fills();
            return stage.sequenceComplete;
        }, 600), "the camera never reached the prize");
        Fills();
        // More than two different sizes means at least one lay between the start and the end, so
        // the camera didn't simply jump.
        Assert.True(sizes.Count > 2, "the camera did not zoom");
    }

    [Fact]
    public void The_opened_crates_walls_clatter_as_they_come_down_flat()
    {
        LoadGameScene();
        var screen = Open(50);
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        var stage = StageOf(screen);
        var walls = stage.crates[1]!.Find("WallFront/" + PrizeStageBuilder.FlapName)!;
        stage.Pick(1);
        bool flatBeforeSound = false, clattered = false;
        Assert.True(StepUntil(() =>
        {
            bool playing = AudioSourcePool.instance!.sources.Any(s => s.source.isPlaying && s.source.clip?.name.StartsWith("TreeHit_", StringComparison.Ordinal) == true);
            // Euler angles can wrap, so the tilt is taken as the shortest turn from zero: 270
            // degrees reads as -90, and its absolute value is 90.
            float tilt = MathF.Abs(Mathf.DeltaAngle(0f, walls.localEulerAngles.X));
            // Only the first frame with sound counts, which is why this comes before clattered is
            // updated. A wall that fell flat later wouldn't make up for an early sound.
            if (!clattered && playing) flatBeforeSound = tilt > 85f;
            clattered |= playing;
            return clattered;
        }, 300), "the crate opened without a sound");
        Assert.True(flatBeforeSound, "the clatter came before the walls were down");
    }

    [Fact]
    public void Back_after_the_pick_keeps_a_costume_paid_for_and_leaves_the_selection_alone()
    {
        LoadGameScene();
        // Marks the first prize as already had, which lowers the price from 50 to 25 and leaves 5
        // of the 30 coins after the pick.
        GameData.SetUnlockedFirstCostumeOrVehicle(true);
        // The second candidate is Zeela's racer.
        Stage.randomIndex = static n => 1;
        var screen = Open(30);
        Assert.Equal("25", Shown(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CostumeButtonPath + "/" + PrizeScreen.CostumePricePath));
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CostumeButtonPath);
        var stage = StageOf(screen);
        int costume = stage.prizeInfo[0].index;
        Assert.Equal(1, CostumeInfoSet.Get(costume)!.driver);
        Assert.NotNull(stage.crates[0]!.Find(Stage.DollName));
        Assert.Equal(Stage.CostumeColliderSize, stage.crateRoots[0]!.Find(Stage.TouchColliderPath)!.GetComponent<BoxCollider>()!.size);
        stage.Pick(0);
        Assert.Equal(5, GameData.GetTotalCoinCount());
        Assert.True(StepUntil(() => screen.useButton!.gameObject.activeSelf, 300));
        Click(HUDManager.Screen.Prize, PrizeScreen.BackPath);
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        Assert.Null(screen.prizeScreenSystem);
        Assert.True(GameData.GetCostumeUnlocked(costume));
        // The costume won belongs to driver 1. Going back must leave driver 0 selected in the
        // default costume while the purchase stays.
        Assert.Equal(0, GameData.GetDriver());
        Assert.Equal(0, GameData.GetCostume(0));
        Assert.Equal(5, Saved(GameData.GetTotalCoinCount));
    }

    [Fact]
    public void A_costume_for_the_second_driver_taken_into_use_selects_that_driver()
    {
        LoadGameScene();
        Stage.randomIndex = static n => 1;
        var screen = Open(50);
        // Init(false) fills the crates with costumes and Init(true) with vehicles, without going
        // through the buttons.
        screen.Init(false);
        var stage = StageOf(screen);
        int costume = stage.prizeInfo[0].index;
        stage.Pick(0);
        // Called straight after the pick, with no wait for the reveal, since the selection is
        // already set by then.
        screen.UsePrize();
        Assert.Equal(1, GameData.GetDriver());
        Assert.Equal(costume, GameData.GetCostume(1));
    }

    [Fact]
    public void Fewer_than_three_prizes_fill_only_their_crates_and_an_empty_kind_cannot_be_chosen()
    {
        LoadGameScene();
        var full = VehicleInfoSet.instance!;
        // Keeps vehicles 0, 1 and 2. Vehicle 0 is never offered, so two candidates remain for
        // three crates.
        var small = new VehicleInfoSet { data = full.data.Take(3).ToArray() };
        small.OnEnable();
        VehicleInfoSet.instance = small;
        var screen = Open(50);
        Assert.True(screen.pickCarButton!.IsInteractable());
        screen.Init(true);
        var stage = StageOf(screen);
        Assert.Equal(2, stage.filledCount);
        Assert.False(stage.crateRoots[2]!.gameObject.activeSelf);
        Assert.Equal([1, 2], stage.prizeInfo.Take(2).Select(p => p.index).Order().ToArray());
        // Picking the empty third crate must neither choose nor lock the stage; the pick of crate
        // 0 right after it still has to work.
        stage.Pick(2);
        Assert.Equal(-1, stage.selectedPrizeIndex);
        stage.Pick(0);
        Assert.Equal(0, stage.selectedPrizeIndex);

        // With every other vehicle already driven, the car kind is switched off.
        VehicleInfoSet.instance = new VehicleInfoSet { data = full.data.Take(1).ToArray() };
        VehicleInfoSet.instance.OnEnable();
        hud.GoToScreen(HUDManager.Screen.GameOver);
        // The earlier pick spent all 50 coins. Without new ones the prize screen would send the
        // player back before its buttons could be checked.
        GameData.AddPresentCoins(50);
        hud.GoToScreen(HUDManager.Screen.Prize);
        Assert.False(screen.pickCarButton.IsInteractable());
        Assert.True(screen.pickCostumeButton!.IsInteractable());
    }

    /// <summary>
    /// Holds the key for two frames and then leaves it up for two, so that a following tap of the
    /// same key counts as a new press.
    /// </summary>
    private static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.RunFrames(2, Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(2, Step);
    }

    [Fact]
    public void An_action_held_as_the_stage_comes_up_picks_nothing_until_pressed_again_and_the_arrows_move_the_highlight()
    {
        LoadGameScene();
        var screen = Open(50);
        // Enter chooses the car prize and is still held as the crates come up.
        VirtualInput.PressKey(KeyCode.Return);
        Runtime.RunFrames(20, Step);
        // Twenty frames with Enter held are enough for the kind to be chosen and the crates to
        // accept input, yet the same press must not pick a crate as well.
        Assert.NotNull(screen.prizeScreenSystem);
        var stage = StageOf(screen);
        Assert.True(stage.selectingEnabled);
        Assert.Equal(-1, stage.selectedPrizeIndex);
        Assert.True(stage.prizeScalers[1] > 1.05f && stage.prizeScalers[0] < 0.95f, "the middle crate is not highlighted");
        VirtualInput.ReleaseKey(KeyCode.Return);
        Runtime.RunFrames(2, Step);
        // The highlight starts on the middle crate, 1. The first tap moves it to 2 and the second
        // leaves it there, as it stops at the last crate instead of wrapping round.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal(2, stage.gamepadSelectedPrize);
        Assert.Equal(-1, stage.selectedPrizeIndex);
        Tap(KeyCode.Return);
        Assert.Equal(2, stage.selectedPrizeIndex);
        Assert.Equal(stage.prizeInfo[2].index, screen.selection);
    }

    // The arrows over the crates move the highlight only: the back button, up and to the left of them, takes no move,
    // so Enter opens the crate chosen, whichever kind was chosen and however far the arrows went.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Arrows_to_the_left_crate_and_enter_open_it_without_reaching_the_back_button(bool costume, int lefts)
    {
        LoadGameScene();
        var screen = Open(50);
        Runtime.RunFrames(5, Step);
        // The vehicle kind has the focus at first, so one step to the right reaches the costumes.
        if (costume) Tap(KeyCode.RightArrow);
        Tap(KeyCode.Return);
        Runtime.RunFrames(10, Step);
        var stage = StageOf(screen);
        Assert.True(stage.selectingEnabled);
        for (int i = 0; i < lefts; i++) Tap(KeyCode.LeftArrow);
        // One tap goes from crate 1 to crate 0; a second finds the end of the row and must stay on
        // 0, not pass on to the back button.
        Assert.Equal(0, stage.gamepadSelectedPrize);
        Assert.NotSame(screen.backButton!.gameObject, Gamepad.GetCurrentlySelected());
        Tap(KeyCode.Return);
        Assert.Equal(HUDManager.Screen.Prize, hud.currentScreen);
        Assert.Equal(0, stage.selectedPrizeIndex);
        Assert.Equal(stage.prizeInfo[0].index, screen.selection);

        // Once the prize is shown, the back button is in reach again.
        Assert.True(StepUntil(() => screen.useButton!.gameObject.activeSelf, 300), "the prize was never revealed");
        Assert.NotEqual(Navigation.Mode.None, screen.backButton.navigation.mode);
    }

    [Fact]
    public void A_touch_picks_the_crate_it_begins_on_and_a_moving_touch_picks_nothing()
    {
        LoadGameScene();
        var screen = Open(50);
        screen.Init(true);
        var stage = StageOf(screen);
        Runtime.RunFrames(2, Step);
        var on = stage.cam!.WorldToScreenPoint(stage.crateRoots[0]!.position + new Vector3(0f, 2f, 0f));
        var crate = new Vector2(on.X, on.Y);
        VirtualInput.TouchDown(0, new Vector2(5f, 5f));
        Runtime.RunFrames(2, Step);
        // The same finger goes down at a new place without having been lifted, so this is a
        // movement of the first touch and not a new one.
        VirtualInput.TouchDown(0, crate);
        Runtime.RunFrames(3, Step);
        Assert.Equal(-1, stage.selectedPrizeIndex);
        VirtualInput.TouchUp(0);
        Runtime.RunFrames(2, Step);
        // After the lift, the same point on the crate counts as the start of a touch and picks it.
        VirtualInput.TouchDown(0, crate);
        Runtime.RunFrames(2, Step);
        VirtualInput.TouchUp(0);
        Assert.Equal(0, stage.selectedPrizeIndex);
    }

    [Fact]
    public void Turning_the_screen_after_the_camera_move_frames_the_costume_for_the_new_shape()
    {
        var host = new HeadlessHost(1280, 720);
        Runtime.Reset(host);
        Runtime.rethrowExceptions = true;
        LoadGameScene();
        var screen = Open(50);
        screen.Init(false);
        var stage = StageOf(screen);
        stage.Pick(0);
        Assert.True(StepUntil(() => stage.sequenceComplete, 600));
        // The wide shape frames a costume at size 3.5 and height 0.7, the tall one at 2.25 and
        // 0.93.
        Assert.Equal(3.5f, stage.cam!.orthographicSize, 3);
        Assert.Equal(0.7f, stage.cam.transform.localPosition.Y, 3);

        (host.screenWidth, host.screenHeight) = (720, 1280);
        // Two frames leave no time for a new camera move, so the framing must follow the turned
        // screen directly, with the camera still attached to the winning crate's target.
        Runtime.RunFrames(2, Step);
        Assert.Equal(1, manager.orientation);
        Assert.Equal(2.25f, stage.cam.orthographicSize, 3);
        Assert.Equal(0.93f, stage.cam.transform.localPosition.Y, 3);
        Assert.Same(stage.cameraTargets[0], stage.cam.transform.parent);
    }

    /// <summary>
    /// The picked crate changes places with crate 0 and the rest keep theirs: picking 2 gives 2, 1,
    /// 0 and not 2, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 1, 0, 2 })]
    [InlineData(2, new[] { 2, 1, 0 })]
    public void The_picked_crate_opens_first(int picked, int[] order) => Assert.Equal(order, Stage.OpenOrder(picked));

    [Fact]
    public void Never_offered_vehicle_zero_specials_the_driven_one_default_costumes_the_worn_one_or_crash_effects()
    {
        LoadGameScene();
        // Vehicle 5 and costumes 4 and 6 are owned, but owning alone doesn't rule a prize out: 5
        // and 4 must still be offered. Only 6 drops out, because driver 0 is wearing it.
        GameData.SetVehicleUnlocked(5);
        GameData.SetCostumeUnlocked(4);
        GameData.SetCostumeUnlocked(6);
        GameData.SetCostume(0, 6);
        var vehicles = Stage.Candidates(true).Select(p => p.index).ToHashSet();
        var costumes = Stage.Candidates(false).Select(p => p.index).ToHashSet();
        Assert.DoesNotContain(0, vehicles);
        Assert.DoesNotContain(GameData.GetVehicle(), vehicles);
        Assert.All(VehicleInfoSet.instance!.data.Where(v => v.special), v => Assert.DoesNotContain(v.index, vehicles));
        Assert.Contains(5, vehicles);
        Assert.DoesNotContain(0, costumes);
        Assert.DoesNotContain(1, costumes);
        Assert.DoesNotContain(6, costumes);
        Assert.Contains(4, costumes);
        Assert.All(CostumeInfoSet.instance!.data.Where(c => c.specialAbility != Velkin.Game.Run.Pickups.CrashEffect.Effect.None), c => Assert.DoesNotContain(c.index, costumes));
    }
    public static TheoryData<int> prizeVehicles
    {
        get
        {
            // xUnit reads this static property without a test having loaded the scene, so the
            // catalogue is registered here before the vehicle set is used.
            SceneCatalog.RegisterAll();
            var data = new TheoryData<int>();
            foreach (var v in VehicleInfoSet.instance!.data.Where(v => v.index > 0 && !v.special)) data.Add(v.index);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(prizeVehicles))]
    public void A_won_vehicle_stays_inside_the_screen_through_its_whole_spin(int won)
    {
        LoadGameScene();
        var screen = Open(50);
        // The first crate draws the vehicle under test.
        int place = Stage.Candidates(true).FindIndex(p => p.index == won);
        Assert.True(place >= 0);
        bool first = true;
        Stage.randomIndex = _ =>
        {
            // Only the first draw is steered, which fills crate 0. Later draws return 0, a valid
            // place in whatever candidates remain, however short the list has become.
            int r = first ? place : 0;
            first = false;
            return r;
        };
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        var stage = StageOf(screen);
        Assert.Equal(won, stage.prizeInfo[0].index);
        stage.Pick(0);
        Assert.True(StepUntil(() => stage.sequenceComplete, 600), "the camera never reached the prize");
        Assert.Equal(stage.endOrthoSize, stage.cam!.orthographicSize);
        AssertInsideThroughSpin(stage, 0, 0.03f);
    }

    [Fact]
    public void A_won_costume_stays_inside_the_screen_through_its_whole_spin()
    {
        LoadGameScene();
        var screen = Open(50);
        // Costumes are tested with the crates' normal draw and the middle crate, so crate 1 and
        // its camera target are covered here, where the vehicles use crate 0.
        screen.Init(false);
        var stage = StageOf(screen);
        stage.Pick(1);
        Assert.True(StepUntil(() => stage.sequenceComplete, 600));
        AssertInsideThroughSpin(stage, 1, 0.03f);
    }

    /// <summary>Every corner of the prize's shown meshes, turned through a whole spin of its crate, lies in the camera's view.</summary>
    private static void AssertInsideThroughSpin(Stage stage, int crate, float margin)
    {
        var root = stage.winningRoot!;
        var start = root.rotation;
        // Inactive meshes aren't drawn and are left out. The check for an empty list comes next,
        // since with no meshes the bounds test would pass without measuring anything.
        var meshes = stage.prizeInfo[crate].meshes.Where(m => m.gameObject.activeInHierarchy).ToArray();
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(m.enabled));
        float worstX = 0f, worstY = 0f;
        for (int step = 0; step < 24; step++)
        {
            // Each step turns a further 15 degrees, so 24 of them make a full circle. The starting
            // rotation is applied first and the spin about the upright axis after it, so a tilted
            // prize keeps its tilt.
            root.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathF.PI / 12f) * start;
            foreach (var mesh in meshes)
            {
                var b = mesh.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
                var m = mesh.transform.localToWorldMatrix;
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k choose minimum or maximum for X, Y and Z, which gives
                    // the eight corners of the box. For k = 5, binary 101, that is max X, min Y,
                    // max Z.
                    var local = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
                    var v = stage.cam!.WorldToViewportPoint(Vector3.Transform(local, m));
                    // In the viewport 0.5 is the middle and 0 and 1 are the edges, so this is the
                    // distance from the middle. With a margin of 0.03 it may reach 0.47, or 94 %
                    // of the way to the edge.
                    worstX = MathF.Max(worstX, MathF.Abs(v.X - 0.5f));
                    worstY = MathF.Max(worstY, MathF.Abs(v.Y - 0.5f));
                }
            }
        }
        // Puts the crate back as it was found, before the assertion that may throw.
        root.rotation = start;
        Assert.True(worstX <= 0.5f - margin && worstY <= 0.5f - margin,
            $"the prize reaches {worstX * 2f:P0} of the width and {worstY * 2f:P0} of the height from the middle (size {stage.cam!.orthographicSize:F2})");
    }
}
