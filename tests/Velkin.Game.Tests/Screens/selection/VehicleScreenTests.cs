/*
 * Drives the vehicle selection scene by direct button events, keys, controller, mouse and links,
 * and checks what it shows, where it leads and what reaches the saved record. Many tests write a
 * record with LoadRecord, enter with Open and act through Press; those that need the title, a run
 * or a link start from the game scene instead. The record, the catalogue and the display are
 * reached through statics, so a test prepares them before the scene loads. To prove that something
 * was stored, Saved drops the record in memory and reads it back.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Selection;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Vehicle selection, scene 3, built headless on the real catalogue (or a small one where a case needs it).</summary>
[Collection("Runtime")]
public sealed class VehicleScreenTests : RunFixture
{
    /// <summary>
    /// Catalogue indices, not positions within a category. The tests depend on this order: the
    /// police car, 25, is expected at position 25 - 20 = 5 of the premium category.
    /// </summary>
    private const int Hatchback = 1, Pickup = 2, Jeep = 10, Chopper = 12, Police = 25, Rocketcar = 38, Tank = 40, Sleigh = 44;

    /// <summary>
    /// Searches again on each use, so after a scene reload it gives the new screen and not a
    /// reference kept from the old one.
    /// </summary>
    private static VehicleScreen Screen => EngineObject.FindObjectOfType<VehicleScreen>()!;

    /// <summary>
    /// Runs the preparation between loading and saving, so its changes are both in memory and
    /// stored by the time a test opens the scene. Scenes are registered first because Open loads by
    /// scene index.
    /// </summary>
    private static void LoadRecord(Action? prepare = null)
    {
        SceneCatalog.RegisterAll();
        GameData.Load();
        prepare?.Invoke();
        GameData.Save();
    }

    /// <summary>Loads scene 3 and waits for its fade-in.</summary>
    private static VehicleScreen Open()
    {
        SceneManager.LoadSceneNow(SceneCatalog.VehicleSelect);
        // The pattern fails on null as well as on a running transition, so the wait also covers
        // frames in which no screen exists yet.
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 120), "the screen never finished fading in");
        return Screen;
    }

    /// <summary>
    /// Fires the button's event directly, with no pointer or focus involved. An event can be
    /// invoked on a hidden button too, so the check before it is what makes a press on a control
    /// the player can't see fail the test.
    /// </summary>
    private static void Press(string path)
    {
        var button = Screen.transform.Find(path)!.GetComponent<Button>()!;
        Assert.True(button.isActiveAndEnabled, path + " is not shown");
        button.onClick.Invoke();
    }

    private static string Shown(string path) => Screen.transform.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Reads the object's own flag and ignores its parents, so it tells what was set on this
    /// control, not whether it can be seen.
    /// </summary>
    private static bool Active(string path) => Screen.transform.Find(path)!.gameObject.activeSelf;

    /// <summary>
    /// Clears the record in memory and requires a successful load before reading, so the value can
    /// come only from storage. The reloaded record stays current afterwards: changes that were not
    /// saved are gone for the rest of the test.
    /// </summary>
    private static T Saved<T>(Func<T> read)
    {
        GameData.current = null;
        Assert.True(GameData.Load());
        return read();
    }

    /// <summary>
    /// With nothing unlocked, vehicle 0 is driven. Standard positions equal catalogue indices, so
    /// the jeep is expected at 10, while premium ones are offset by 20, which puts the police car
    /// at 5.
    /// </summary>
    public static TheoryData<int[], int, int, int> openings => new()
    {
        // unlocked, driven, category expected, position expected (in that category)
        { [], 0, VehicleScreen.STANDARD, 0 },
        { [Hatchback, Jeep], Jeep, VehicleScreen.STANDARD, Jeep },
        { [Police], Police, VehicleScreen.PREMIUM, Police - 20 },
        { [Tank], Tank, VehicleScreen.SPECIAL, 2 },
    };

    [Theory]
    [MemberData(nameof(openings))]
    public void Opens_on_the_vehicle_being_driven_with_my_cars_at_the_primary_vehicle(int[] unlocked, int driven, int category, int position)
    {
        LoadRecord(() =>
        {
            foreach (int i in unlocked) GameData.SetVehicleUnlocked(i);
            GameData.SetVehicle(driven);
        });
        var screen = Open();
        Assert.Equal(category, screen.category);
        Assert.Equal(position, screen.selection);
        Assert.Equal(driven, screen.currentVehicle);
        Assert.Equal(driven, CarSelection.instance!.carIndex);
        Assert.Equal(VehicleInfoSet.Get(driven)!.label, Shown(VehicleScreen.CarNamePath));
        // The label counts from one: position 5 reads as 6 of the category's length.
        Assert.Equal($"{position + 1}/{screen.categorySet[category].Length}", Shown(VehicleScreen.OrderPath));
        // My cars is not the category on show here, yet its remembered place must already point at
        // the driven vehicle. That place counts within the owned vehicles, so it differs from the
        // catalogue index as soon as there are gaps.
        Assert.Equal(Array.IndexOf(screen.categorySet[VehicleScreen.MYCARS], driven), screen.categorySelection[VehicleScreen.MYCARS]);
        Assert.True(Active(VehicleScreen.UsePath));
        Assert.False(Active(VehicleScreen.AvailabilityNotePath));
    }

    [Fact]
    public void A_running_trial_opens_on_the_trial_vehicle_and_my_cars_keeps_the_primary()
    {
        // The primary and the trial vehicle differ on purpose, so the assertions can tell which of
        // them each category follows.
        LoadRecord(() =>
        {
            GameData.SetVehicleUnlocked(Hatchback);
            GameData.SetVehicle(Hatchback);
            GameData.ActivateTrial(Rocketcar);
        });
        var screen = Open();
        Assert.Equal((VehicleScreen.SPECIAL, Rocketcar), (screen.category, screen.currentVehicle));
        // Vehicle 0 comes first among my cars and the hatchback second, hence place 1.
        Assert.Equal(1, screen.categorySelection[VehicleScreen.MYCARS]);
    }

    [Theory]
    [InlineData(VehicleScreen.STANDARD)]
    [InlineData(VehicleScreen.PREMIUM)]
    [InlineData(VehicleScreen.SPECIAL)]
    [InlineData(VehicleScreen.MYCARS)]
    public void Browsing_wraps_at_both_ends_of_each_category_and_each_remembers_its_place(int category)
    {
        // Gives my cars a second member, so that wrapping there moves between two different
        // vehicles.
        LoadRecord(() => GameData.SetVehicleUnlocked(Police));
        var screen = Open();
        Press(VehicleScreen.CategoryButtonPaths[category]);
        var members = screen.categorySet[category];
        Assert.Equal(members[0], screen.currentVehicle);
        // From position 0, previous must land on the last member; the next press must then return
        // to the first.
        Press(VehicleScreen.PreviousPath);
        Assert.Equal((members.Length - 1, members[^1]), (screen.selection, screen.currentVehicle));
        Assert.Equal($"{members.Length}/{members.Length}", Shown(VehicleScreen.OrderPath));
        Assert.Equal(members[^1], CarSelection.instance!.carIndex);
        Press(VehicleScreen.NextPath);
        Assert.Equal((0, members[0]), (screen.selection, screen.currentVehicle));
        // Steps off the first place before leaving, so that a category which merely reset to 0
        // would be caught on return.
        Press(VehicleScreen.NextPath);

        // The remainder pairs the last category with category 0, so there is a different one to
        // switch to in each case.
        int other = (category + 1) % VehicleScreen.CATEGORY_COUNT;
        Press(VehicleScreen.CategoryButtonPaths[other]);
        Assert.Equal(other, screen.category);
        Press(VehicleScreen.CategoryButtonPaths[category]);
        // In a category of one vehicle, next wraps onto itself and the expected place is 1 % 1 =
        // 0; in a longer one it is 1.
        Assert.Equal(members[1 % members.Length], screen.currentVehicle);
    }

    [Fact]
    public void An_empty_category_shows_nothing_and_browsing_it_does_not_fail()
    {
        // Replaces the catalogue with a copy that has no special vehicles. This comes before the
        // record and the scene are loaded, so the screen builds its categories from the reduced
        // set.
        var full = VehicleInfoSet.instance!;
        var noSpecials = new VehicleInfoSet { data = full.data.Where(v => !v.special).ToArray() };
        noSpecials.OnEnable();
        VehicleInfoSet.instance = noSpecials;
        LoadRecord();
        var screen = Open();
        Press(VehicleScreen.CategoryButtonPaths[VehicleScreen.SPECIAL]);
        Press(VehicleScreen.NextPath);
        Press(VehicleScreen.PreviousPath);
        // With no member to point at, the current vehicle is -1 and the display holds no car,
        // which is why the order label reads zero of zero.
        Assert.Equal(-1, screen.currentVehicle);
        Assert.Equal("0/0", Shown(VehicleScreen.OrderPath));
        Assert.False(Active(VehicleScreen.UsePath));
        Assert.Null(CarSelection.instance!.currentCar);
        // Called directly because the use button is hidden and Press would refuse it; the handler
        // itself must cope with having no vehicle.
        screen.OnUseClicked();
        Assert.Equal(SceneCatalog.VehicleSelect, activeIndex);
    }

    [Fact]
    public void Use_does_nothing_on_a_locked_vehicle_and_only_leaves_on_the_vehicle_being_driven()
    {
        LoadRecord();
        var screen = Open();
        // One step from vehicle 0 reaches the hatchback, which this record has not unlocked.
        Press(VehicleScreen.NextPath);
        Assert.Equal(Hatchback, screen.currentVehicle);
        Assert.True(Active(VehicleScreen.AvailabilityNotePath));
        Assert.False(Active(VehicleScreen.UsePath));
        Assert.False(Active(VehicleScreen.BuyPath));
        // Goes past the hidden button to test the handler's own guard. The frames that follow give
        // a departure time to show, had one been started.
        screen.OnUseClicked();
        Runtime.RunFrames(30, Step);
        Assert.Equal(SceneCatalog.VehicleSelect, activeIndex);
        Assert.False(screen.inTransition);

        // Unsaved coins show whether the leave saved the record.
        GameData.AddPresentCoins(7);
        // Back on vehicle 0, the one being driven, use is offered again.
        Press(VehicleScreen.PreviousPath);
        Press(VehicleScreen.UsePath);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120), "use did not return to the game scene");
        // A total of 7 would mean that leaving had written the record. Zero shows that choosing
        // the vehicle already in use changes scene without saving.
        Assert.Equal(0, Saved(GameData.GetTotalCoinCount));
    }

    [Fact]
    public void Use_on_another_available_vehicle_ends_the_trial_saves_and_returns_to_the_game_scene()
    {
        LoadRecord(() =>
        {
            GameData.SetVehicleUnlocked(Chopper);
            GameData.ActivateTrial(Rocketcar);
        });
        var screen = Open();
        // The screen opens on the trial vehicle in another category. My cars stands at the
        // primary, vehicle 0, so one step forward reaches the chopper.
        Press(VehicleScreen.CategoryButtonPaths[VehicleScreen.MYCARS]);
        Press(VehicleScreen.NextPath);
        Assert.Equal(Chopper, screen.currentVehicle);
        Press(VehicleScreen.UsePath);
        Assert.True(screen.inTransition);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120));
        // Compares the stored vehicle, the trial flag and the trial vehicle together; -1 stands
        // for no trial vehicle.
        Assert.Equal((Chopper, false, -1), Saved(() => (GameData.GetVehicle(), GameData.IsTrial(), GameData.GetTrialVehicle())));
    }

    [Fact]
    public void Back_with_a_finished_trial_forgets_the_trial_vehicle_and_saves()
    {
        LoadRecord(() =>
        {
            GameData.ActivateTrial(Tank);
            // Setting the remaining runs to zero ends the trial while its vehicle is still
            // recorded, the state this test needs. The assertion below confirms it before the
            // scene opens.
            GameData.current!.trialRunsRemaining = 0;
        });
        Assert.True(GameData.IsTrialComplete());
        var screen = Open();
        Assert.True(screen.bPostTrial);
        // A finished trial no longer decides the opening vehicle: the screen shows vehicle 0 and
        // not the tank.
        Assert.Equal(0, screen.currentVehicle);
        Press(VehicleScreen.BackPath);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120));
        Assert.Equal((false, -1, 0), Saved(() => (GameData.IsTrialComplete(), GameData.GetTrialVehicle(), GameData.GetVehicle())));
    }

    /// <summary>
    /// One vehicle for each ability tested, with vehicle 0 as the case that carries nothing.
    /// </summary>
    public static TheoryData<int, Vehicle.Ability> mounts => new()
    {
        { 0, Vehicle.Ability.None }, { Rocketcar, Vehicle.Ability.Missiles }, { Tank, Vehicle.Ability.LMG },
        { Sleigh, Vehicle.Ability.Shield }, { Pickup, Vehicle.Ability.Armor },
    };

    [Theory]
    [MemberData(nameof(mounts))]
    public void The_display_carries_the_vehicles_weapon_shield_or_armour_and_drops_it_for_the_next(int index, Vehicle.Ability ability)
    {
        LoadRecord();
        Open();
        var display = CarSelection.instance!;
        Assert.Equal(ability, VehicleInfoSet.Get(index)!.specialAbility);
        // Sets the car on the display itself, without the screen, so the checks concern the
        // display alone.
        display.SetCar(index);
        var car = display.currentCar!.transform;
        Assert.Same(display.transform, car.parent);
        // Hides the class's text helper of the same name within this test. A part counts only if
        // it is active and hangs from the named point of this very car; one left on a previous car
        // does not.
        bool Shown(GameObject? part, string at) => part!.activeSelf && part.transform.parent == car.Find(at);
        // Comparing two truth values tests both directions: the launcher must be there for
        // missiles and must not be there for another ability. The guns and the armour are checked
        // the same way.
        Assert.Equal(ability == Vehicle.Ability.Missiles, Shown(display.launcher, CarSelection.LauncherPath));
        Assert.Equal(ability == Vehicle.Ability.LMG, Shown(display.lmg_left, CarSelection.LeftGunPath) && Shown(display.lmg_right, CarSelection.RightGunPath));
        Assert.Equal(ability == Vehicle.Ability.Armor, Shown(display.armorEffects, CarSelection.BodyMeshPath));
        // The shield mesh is found under the car, whereas the other parts are held by the display.
        // It goes away with its car, so the checks after the change leave it out.
        if (ability == Vehicle.Ability.Shield) Assert.True(car.Find(CarSelection.ShieldMeshPath)!.gameObject.activeSelf);

        display.SetCar(Hatchback);
        // A frame passes before the checks. Inactive vehicles are counted too, so the previous car
        // must be gone from the display and not just hidden.
        Runtime.Frame(Step);
        Assert.All(new[] { display.launcher, display.lmg_left, display.lmg_right, display.armorEffects }, p => Assert.False(p!.activeSelf));
        Assert.Single(display.transform.GetComponentsInChildren<Vehicle>(true));
    }

    /// <summary>
    /// The armour's bands hug the pickup's body as it turns on the plate, scaled down to fit it, and on the road:
    /// measured in the body's own space, they reach just past its sides and top and no further.
    /// </summary>
    [Fact]
    public void The_armour_bands_fit_round_the_pickups_body_on_the_turning_plate_and_in_the_run()
    {
        // Measures the bands against the body mesh in the body's local space. Turning and scaling
        // that the two share cancel out there, so the same limits serve for the plate and for the
        // run.
        static void Fits(Transform bodyMesh, GameObject armour, string where)
        {
            var body = bodyMesh.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
            var toBody = bodyMesh.worldToLocalMatrix;
            // Start at the opposite extremes, so the first vertex replaces both.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var ring in armour.GetComponentsInChildren<MeshFilter>(true))
            {
                var toWorld = ring.transform.localToWorldMatrix;
                foreach (var v in ring.sharedMesh!.vertices)
                {
                    // Takes the vertex from the ring's space to the world and then into the
                    // body's; the order of the two transforms matters.
                    var p = Vector3.Transform(Vector3.Transform(v, toWorld), toBody);
                    (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
                }
            }
            // Across and up, the bands' outer faces stand a few per cent out from the body's; along it they lie within it.
            foreach (var (axis, lo, hi, bodyLo, bodyHi) in new[] { ("x", min.X, max.X, body.min.X, body.max.X), ("y", min.Y, max.Y, body.min.Y, body.max.Y) })
            {
                float size = bodyHi - bodyLo;
                // For a body from -1 to 1, size 2, the bands must begin between -1.2 and -1 and
                // end between 1 and 1.2. Touching the body's face already fails, since the
                // comparisons are strict.
                Assert.True(lo < bodyLo && lo > bodyLo - 0.1f * size && hi > bodyHi && hi < bodyHi + 0.1f * size,
                    $"{where}: the bands span {lo:0.00}..{hi:0.00} in {axis} round a body of {bodyLo:0.00}..{bodyHi:0.00}");
            }
            Assert.True(min.Z > body.min.Z && max.Z < body.max.Z, $"{where}: the bands reach {min.Z:0.00}..{max.Z:0.00} along a body of {body.min.Z:0.00}..{body.max.Z:0.00}");
        }

        LoadRecord();
        Open();
        var display = CarSelection.instance!;
        // The plate stands turned, as a player finds it part way round.
        GameObject.Find(SelectionStageBuilder.TurntableName)!.transform.localEulerAngles = new Vector3(0f, 55f, 0f);
        // Set after the plate has been turned, so the armour is fitted under a rotated parent,
        // where a mix-up of world and local axes would show.
        display.SetCar(Pickup);
        Runtime.Frame(Step);
        Fits(display.currentCar!.transform.Find(CarSelection.BodyMeshPath)!, display.armorEffects!, "on the plate");

        // Makes the pickup the driven vehicle before the game scene loads, so the player's vehicle
        // there is the one to measure.
        LoadGameScene(() =>
        {
            GameData.SetVehicleUnlocked(Pickup);
            GameData.SetVehicle(Pickup);
        });
        var vehicle = GameManager.instance!.playerVehicle!;
        Fits(vehicle.transform.Find(CarSelection.BodyMeshPath)!, vehicle.GetComponentInChildren<ArmorEffectsController>(true)!.gameObject, "in the run");
    }

    /// <summary>
    /// The last valid index is 45, so 46 is just past the end, and 99999999999 does not fit an int.
    /// The signed and the padded number are refused although ordinary integer parsing would accept
    /// them, and an id behind a path prefix is not reduced to the id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("46")]
    [InlineData("99999999999")]
    [InlineData("+3")]
    [InlineData(" 3")]
    [InlineData("v.nothing")]
    [InlineData("../v.tank")]
    public void A_vehicle_link_naming_no_catalogue_vehicle_does_nothing(string path)
    {
        LoadGameScene();
        VehicleScreen.RegisterDeeplinkHandlers();
        DeepLinks.ExecuteDeeplink(VehicleScreen.DeeplinkCommand, path, null);
        Runtime.RunFrames(30, Step);
        // -1 means that no vehicle is waiting to be shown. The frames before it give a scene
        // change time to happen, had the link caused one.
        Assert.Equal(-1, VehicleScreen.showThisVehicle);
        Assert.Equal(SceneCatalog.Game, activeIndex);
    }

    /// <summary>
    /// The index and the id of the tank must lead to the same vehicle. 0 and 45 are the ends of the
    /// range, and 0 must count as a request, distinct from -1.
    /// </summary>
    [Theory]
    [InlineData("40", Tank)]
    [InlineData("v.tank", Tank)]
    [InlineData("0", 0)]
    [InlineData("45", 45)]
    public void A_vehicle_link_by_index_or_id_opens_selection_on_that_vehicle_once(string path, int index)
    {
        LoadGameScene();
        // The driven vehicle differs from those linked to, so opening on the linked one can't be
        // explained by the record.
        GameData.SetVehicleUnlocked(Hatchback);
        GameData.SetVehicle(Hatchback);
        VehicleScreen.RegisterDeeplinkHandlers();
        DeepLinks.ExecuteDeeplink(VehicleScreen.DeeplinkCommand, path, null);
        // The request is held in a static until the selection scene opens, and is back at -1 once
        // it has been shown.
        Assert.Equal(index, VehicleScreen.showThisVehicle);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        Assert.Equal((index, index), (Screen.currentVehicle, CarSelection.instance!.carIndex));
        Assert.Equal(VehicleScreen.OwnCategory(index), Screen.category);
        Assert.Equal(-1, VehicleScreen.showThisVehicle);

        // Loads the scene again without a link. The used request must not come back, so the screen
        // falls to the driven hatchback.
        SceneManager.LoadSceneNow(SceneCatalog.VehicleSelect);
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 120));
        Assert.Equal(Hatchback, Screen.currentVehicle);
    }

    [Fact]
    public void The_title_and_game_over_vehicle_buttons_lead_here_and_back_leads_to_the_game_scene()
    {
        LoadGameScene();
        var hud = HUDManager.instance!;
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        Press(VehicleScreen.BackPath);
        // The pattern rules out null; the second test uses the object's own conversion to bool,
        // which in Unity is false for a destroyed object.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game && HUDManager.instance is { } h && h, 200));

        GameData.SetPresentCollected();
        HUDManager.instance!.GoToScreen(HUDManager.Screen.GameOver);
        Runtime.RunFrames(5, Step);
        var over = HUDManager.instance.GetScreenObject(HUDManager.Screen.GameOver)!.transform.Find(GameOverScreen.VehicleButtonPath)!.GetComponent<Button>()!;
        over.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect, 200));
    }

    /// <summary>
    /// Every catalogue vehicle, browsed to on the stage a player reaches from the title, stands with its lowest
    /// wheel on the plate's top once its wheels have hung out to their rest: neither sunk into the plate nor floating.
    /// A vehicle that shows no wheels stands on its lowest part.
    /// </summary>
    [Fact]
    public void Every_catalogue_vehicle_stands_with_its_wheels_on_the_plate()
    {
        LoadGameScene();
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        // The display's own height serves as the plate's top in the measurements below, so it is
        // first checked against the stage's constant to three decimals.
        var plate = EngineObject.FindObjectOfType<CarSelection>()!.transform.position.Y;
        Assert.Equal(SelectionStageBuilder.PlateTop, plate, 3);
        // Collects the misfits instead of stopping at the first, so one run names all the vehicles
        // that are off.
        var wrong = new List<string>();
        for (int i = 0; i < VehicleInfoSet.instance!.data.Length; i++)
        {
            Screen.GoToVehicle(i);
            Runtime.RunFrames(45, Step);
            var car = CarSelection.instance!.currentCar!;
            // Wheels without a mesh child or a renderer give null, which OfType drops. An empty
            // array therefore means that the vehicle shows no wheels.
            var wheels = car.GetComponentsInChildren<Wheel>().Select(w => w.transform.Find(Wheel.MeshName)?.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();
            // The shield's bubble, shown round a vehicle that carries it, is no part the vehicle stands on.
            var fx = car.transform.Find("Body/FX");
            var parts = wheels.Length > 0 ? wheels : car.GetComponentsInChildren<MeshRenderer>().Where(r => fx is null || !r.transform.IsChildOf(fx)).ToArray();
            float bottom = parts.Min(r => r.bounds.min.Y);
            // Allows two centimetres either way. A vehicle 3 cm too high is reported as +0.030 m,
            // and a sunken one with a minus sign.
            if (MathF.Abs(bottom - plate) > 0.02f) wrong.Add($"{VehicleInfoSet.Get(i)!.id} {(wheels.Length > 0 ? "wheels" : "body")} at {bottom - plate:+0.000;-0.000} m");
        }
        Assert.True(wrong.Count == 0, "off the plate: " + string.Join(", ", wrong));
    }

    [Fact]
    public void The_coin_purchase_accepts_a_total_equal_to_the_price_and_the_buy_control_stays_hidden_and_inert()
    {
        // The 1000 coins equal the price of the police car: the purchase below leaves exactly 0.
        LoadRecord(() => GameData.AddPresentCoins(1000));
        var screen = Open();
        Press(VehicleScreen.CategoryButtonPaths[VehicleScreen.PREMIUM]);
        Assert.False(Active(VehicleScreen.BuyPath));
        // The handler is called although its button is hidden, and must leave the coins alone.
        screen.OnBuyClicked();
        Assert.Equal(1000, GameData.GetTotalCoinCount());

        // Starts the purchase directly, as no visible control leads to it.
        screen.CoinsForProductTransaction(Police);
        Assert.True(screen.isTransacting);
        Assert.True(Active(VehicleScreen.TransactionStatusPath));
        // Turns the transaction's length into frames. The cast cuts off a fraction, and ten more
        // frames make up for it.
        Runtime.RunFrames((int)(VehicleScreen.TransactionSeconds / Step) + 10, Step);
        Assert.False(screen.isTransacting);
        // The vehicle is read from storage, and the coin total on the next line comes from that
        // same reloaded record, so both sides of the purchase were saved.
        Assert.True(Saved(() => GameData.GetVehicleAvailable(Police)));
        Assert.Equal(0, GameData.GetTotalCoinCount());
        Assert.Equal(Translation.Get(VehicleScreen.SuccessKey), screen.transactionStatusText!.text);

        // Completes a purchase with the 0 coins left, skipping the wait: the vehicle stays locked
        // and the status gives the reason.
        screen.CompleteCoinTransaction(Rocketcar);
        Assert.False(GameData.GetVehicleAvailable(Rocketcar));
        Assert.Equal(Translation.Get(VehicleScreen.NotEnoughKey), screen.transactionStatusText!.text);
    }

    private static void Tap(KeyCode key) => SelectionInput.Tap(key);

    private static void Push(int axis, float value) => SelectionInput.Push(axis, value);

    /// <summary>
    /// Unlike Press, this goes through the simulated input and does not invoke the button's event
    /// here.
    /// </summary>
    private static void Click(string path) => SelectionInput.Click(Screen.transform, path);

    /// <summary>
    /// Enters by the game manager's own route and not by loading the scene directly as Open does.
    /// The longer limit covers leaving the game scene as well as the fade-in.
    /// </summary>
    private static VehicleScreen OpenFromTheGame()
    {
        LoadGameScene();
        manager.LoadVehicleSelectionScene(false, false);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        return Screen;
    }

    [Fact]
    public void The_keyboard_browses_with_the_arrows_changes_category_on_the_tabs_and_uses_with_enter()
    {
        var screen = OpenFromTheGame();
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal((VehicleScreen.STANDARD, 2), (screen.category, screen.selection));
        Tap(KeyCode.LeftArrow);
        Assert.Equal(1, screen.selection);
        // Up leads to the tabs, where left and right change the category, and down comes back.
        Tap(KeyCode.UpArrow);
        Assert.Equal(VehicleScreen.STANDARD, screen.category);
        Tap(KeyCode.RightArrow);
        Assert.Equal(VehicleScreen.PREMIUM, screen.category);
        // Two more steps pass over the special category and end on my cars.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal(VehicleScreen.MYCARS, screen.category);
        Tap(KeyCode.DownArrow);
        // My cars opens on a vehicle that is available, so use is there to take the key.
        Tap(KeyCode.Return);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120), "enter did not take the vehicle into use");
    }

    /// <summary>Waits out the frame ring's placing and checks it rings <paramref name="expected"/>, which has the focus.</summary>
    private static void AssertRinged(Button? expected, string where)
    {
        Runtime.RunFrames(2, Step);
        // Being active in the hierarchy also requires active parents, so a button inside a hidden
        // panel is rejected before the focus is compared.
        Assert.True(expected is not null && expected.gameObject.activeInHierarchy, $"{where}: the control to focus is not shown");
        var selected = Gamepad.GetCurrentlySelected();
        Assert.True(ReferenceEquals(expected!.gameObject, selected), $"{where}: focus on {selected?.name ?? "nothing"}, not {expected.name}");
        Assert.Same(selected, FocusMark.instance!.marked);
    }

    /// <summary>
    /// From the title's vehicle button by the keys: the focus opens ringed on use; up goes to the tab of the category
    /// shown, keeping it, and down comes back; on a locked vehicle the arrow browsed with holds the ringed focus and use
    /// takes it back on an available one.
    /// </summary>
    [Fact]
    public void The_keys_ring_the_shown_categorys_tab_above_use_and_an_arrow_on_a_locked_vehicle()
    {
        LoadGameScene();
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        var screen = Screen;
        Assert.Equal((VehicleScreen.STANDARD, 0), (screen.category, screen.selection));
        AssertRinged(screen.useButton, "opening");

        Tap(KeyCode.UpArrow);
        // Still standard and position 0: the key moved the focus without browsing or changing
        // category.
        Assert.Equal((VehicleScreen.STANDARD, 0), (screen.category, screen.selection));
        AssertRinged(screen.categoryButtons[VehicleScreen.STANDARD], "up from use");
        Tap(KeyCode.DownArrow);
        AssertRinged(screen.useButton, "down from the tab");

        // Vehicle 1 is locked, which hides use, so the focus has to stay on the arrow that was
        // used.
        Tap(KeyCode.RightArrow);
        Assert.False(GameData.GetVehicleAvailable(screen.currentVehicle));
        AssertRinged(screen.nextButton, "right onto a locked vehicle");
        Tap(KeyCode.LeftArrow);
        AssertRinged(screen.useButton, "back on the available one");
        // Left from position 0 wraps to the end of the standard category, which is locked too, and
        // this time the previous arrow holds the focus.
        Tap(KeyCode.LeftArrow);
        Assert.False(GameData.GetVehicleAvailable(screen.currentVehicle));
        AssertRinged(screen.previousButton, "left onto a locked vehicle");
        Tap(KeyCode.UpArrow);
        Assert.Equal(VehicleScreen.STANDARD, screen.category);
        AssertRinged(screen.categoryButtons[VehicleScreen.STANDARD], "up from the arrow");
    }

    [Fact]
    public void A_controller_browses_with_pad_and_stick_and_its_back_button_leaves()
    {
        var screen = OpenFromTheGame();
        VirtualInput.SetJoystickNames("Xbox Wireless Controller");
        Runtime.RunFrames(2, Step);
        // Axes 4 and 0 both browse sideways. One push on each moves one place, from 0 to 2, and
        // the opposite push on axis 0 takes one back.
        Push(4, 1f);
        Push(0, 0.9f);
        Assert.Equal(2, screen.selection);
        Push(0, -0.9f);
        Assert.Equal(1, screen.selection);
        // A pad reads down as positive: up to the tabs, then right to the next category.
        Push(5, -1f);
        Push(4, 1f);
        Assert.Equal(VehicleScreen.PREMIUM, screen.category);
        Tap(KeyCode.JoystickButton1);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120), "the controller's back did not leave");
    }

    [Fact]
    public void The_mouse_clicks_the_arrows_the_tabs_and_back()
    {
        var screen = OpenFromTheGame();
        Click(VehicleScreen.NextPath);
        Assert.Equal(1, screen.selection);
        Click(VehicleScreen.CategoryButtonPaths[VehicleScreen.SPECIAL]);
        Assert.Equal(VehicleScreen.SPECIAL, screen.category);
        // The special category is entered at its first place, so one step back must wrap to its
        // last.
        Click(VehicleScreen.PreviousPath);
        Assert.Equal(screen.categorySet[VehicleScreen.SPECIAL].Length - 1, screen.selection);
        Click(VehicleScreen.BackPath);
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 120), "back did not leave");
    }
}
