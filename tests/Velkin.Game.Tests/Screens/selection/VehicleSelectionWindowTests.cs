/*
 * Boots the game in a window, steps it frame by frame and judges the vehicle selection and the
 * trial offer by what reaches the screen: active texts, photographed pixels and rectangles in
 * window pixels. Each test boots to the game scene, reaches its screen through the game manager,
 * the HUD or a title button, and waits with StepUntil before looking up objects there. The two
 * layout tests collect misfits in a list and assert on it last, so one run reports them together.
 * Window size and the trial's static fields outlive a screen, so the tests that change them put
 * them back.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Vehicle selection photographed in a 1280×720 window on a car, a bike and a special vehicle.</summary>
[Collection("Window")]
public sealed class VehicleSelectionWindowTests : GameWindowFixture
{
    public VehicleSelectionWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// Searched for anew at each use, so it follows scene loads; it yields null while no vehicle
    /// screen is open, so wait for the scene first.
    /// </summary>
    private static VehicleScreen selection => EngineObject.FindObjectOfType<VehicleScreen>()!;

    /// <summary>
    /// Keeps only what a player could read: texts on active objects, enabled and not blank. Callers
    /// compare whole strings, so a label inside a longer text does not count.
    /// </summary>
    private static string[] Texts() =>
        selection.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text).ToArray();

    [WindowFact]
    public void Scene_shows_a_car_a_bike_and_a_special_vehicle_on_the_turning_stage()
    {
        BootToGameScene();
        GameManager.instance!.LoadVehicleSelectionScene(false, false);
        // Both conditions matter: the scene can be active while its screen is still missing or in
        // transition, and the pattern fails on null as well as on a running transition.
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 600));
        Runtime.RunFrames(30, Step);
        var car = Photograph("vehicle-selection-car");
        Assert.Contains(Texts(), t => t == "Rustbucket");

        // Indices are looked up by id, so reordering the catalogue does not change which vehicles
        // are photographed.
        foreach (var (index, name) in new[] { (VehicleInfoSet.GetIndex("v.dirtbike"), "bike"), (VehicleInfoSet.GetIndex("v.tank"), "special") })
        {
            selection.GoToVehicle(index);
            Runtime.RunFrames(40, Step);
            Photograph("vehicle-selection-" + name);
            Assert.Contains(Texts(), t => t == VehicleInfoSet.Get(index)!.label);
        }
    }

    [WindowFact]
    public void Trial_offer_shows_the_vehicle_turning_under_the_header_with_both_answers()
    {
        BootToGameScene();
        // Fixes the draw to the middle candidate, for instance index 5 of 11, so the photograph
        // shows the same vehicle each run. It must be in place before SetupTrialOffer draws.
        VehicleTrialScreen.randomIndex = static n => n / 2;
        try
        {
            Assert.True(VehicleTrialScreen.SetupTrialOffer());
            var hud = HUDManager.instance!;
            // The HUD has to have reached the start screen before it is sent to the offer.
            Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 120));
            Runtime.RunFrames(10, Step);
            hud.GoToScreen(HUDManager.Screen.VehicleTrial);
            Runtime.RunFrames(40, Step);
            var shot = Photograph("trial-offer");
            var texts = hud.GetScreenObject(HUDManager.Screen.VehicleTrial)!.GetComponentsInChildren<Text>(false).Select(t => t.text).ToArray();
            Assert.Contains(Translation.Get(VehicleTrialScreen.HeaderKey), texts);
            // The offer prints the name in capitals, so the catalogue's label is raised the same
            // way before the exact comparison.
            Assert.Contains(VehicleInfoSet.Get(VehicleTrialScreen.trialVehicle)!.label.ToUpperInvariant(), texts);
            Assert.Contains(Translation.Get("trialscreen.accept"), texts);
            Assert.Contains(Translation.Get("trialscreen.decline"), texts);
            // The display's backdrop fills the picture behind the interface.
            Assert.True(Share(shot, 40, 300, 300, 420, c => c.b > c.r + 40) > 0.6f, "the display's backdrop is not behind the offer");
        }
        finally
        {
            // Both fields are static and would leak into later tests: the random draw comes back,
            // and -1 stands for no offer.
            VehicleTrialScreen.randomIndex = static n => Velkin.Engine.Maths.Random.Range(0, n);
            VehicleTrialScreen.trialVehicle = -1;
        }
    }

    /// <summary>
    /// Opened from the title's buttons, the vehicle selection hangs its road picture on the wall where the interface
    /// leaves it free: inside the window and behind no tab, button or label, wide and square. The costume scene, whose
    /// doll fills the room between its title, tabs and arrows, hangs none.
    /// </summary>
    [WindowFact]
    public void The_road_picture_hangs_clear_of_the_vehicle_screens_tabs_and_none_behind_the_costume_title()
    {
        BootToGameScene();
        var misplaced = new List<string>();
        // The costume scene must stay last: its branch leaves the loop body without pressing Back,
        // while the vehicle pass returns to the title for the next entry.
        foreach (var (button, scene) in new[] { (StartScreen.VehicleButtonPath, SceneCatalog.VehicleSelect), (StartScreen.CostumeButtonPath, SceneCatalog.CostumeSelect) })
        {
            Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && HUDManager.instance is { currentScreen: HUDManager.Screen.Start }, 600));
            Runtime.RunFrames(20, Step);
            HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + button)!.GetComponent<Button>()!.onClick.Invoke();
            Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == scene, 600), $"{button} opened no scene");
            // A missing fader passes too; only one that is still fading holds the test up.
            Assert.True(StepUntil(() => Velkin.Game.UI.Fader.instance is not { isFading: true }, 300));
            // The costume scene's doll stands too close for a picture on the wall round it: it hangs none.
            if (scene == SceneCatalog.CostumeSelect)
            {
                Assert.Null(GameObject.Find(Velkin.Game.Content.Selection.SelectionStageBuilder.PosterName));
                Runtime.RunFrames(40, Step);
                Photograph("selection-no-poster-costumes");
                continue;
            }
            var poster = GameObject.Find(Velkin.Game.Content.Selection.SelectionStageBuilder.PosterName)!.GetComponent<MeshRenderer>()!;
            // The picture's object exists before its renderer is switched on, so finding it is not
            // enough; measuring starts once it is drawn and the fade is over.
            Assert.True(StepUntil(() => poster.enabled && Velkin.Game.UI.Fader.instance is not { isFading: true }, 300), "the picture never hung");
            var canvas = EngineObject.FindObjectOfType<Canvas>()!;
            foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
            {
                Resize(width, height);
                Runtime.RunFrames(40, Step);
                Photograph($"selection-poster-{scene}-{width}x{height}");
                // Read again after each resize, so the projection belongs to the window size being
                // checked.
                var camera = Camera.main!;
                var picture = OnScreen(camera, poster.bounds);
                if (picture.xMin < 0f || picture.yMin < 0f || picture.xMax > width || picture.yMax > height) misplaced.Add($"{scene} {width}x{height}: the picture {picture} leaves the window");
                foreach (var graphic in canvas.GetComponentsInChildren<Graphic>(false))
                {
                    // Skips what cannot be seen. The graphic's own alpha and its renderer's
                    // multiply: 0.5 times 0.08 gives 0.04, below the limit, though neither factor
                    // is zero.
                    if (!graphic.isActiveAndEnabled || graphic is Text { text.Length: 0 } || graphic.color.a * graphic.canvasRendererColor.a < 0.05f) continue;
                    var r = OnScreen((RectTransform)graphic.transform);
                    // The drag area, the fader and the top's shading span the window under and over everything.
                    if (r.width >= width * 0.9f) continue;
                    // Two rectangles overlap when they do so on both axes. One pixel of slack
                    // forgives touching edges: with the picture ending at 500, a tab starting at
                    // 499.5 passes and one starting at 498 is reported.
                    if (r.xMin < picture.xMax - 1f && picture.xMin < r.xMax - 1f && r.yMin < picture.yMax - 1f && picture.yMin < r.yMax - 1f)
                        misplaced.Add($"{scene} {width}x{height}: {graphic.name} {r} over the picture {picture}");
                }
            }
            // The usual size is restored before leaving, so the next pass starts from the same
            // window.
            Resize(1280, 720);
            Runtime.RunFrames(5, Step);
            GameObject.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        }
        Assert.True(misplaced.Count == 0, string.Join("; ", misplaced));
    }

    /// <summary>
    /// Opened from the title's vehicle button, every vehicle of the catalogue, through a whole turn of the plate, stands
    /// on the plate inside the window, below the road picture and clear of every tab, arrow, label and note, and
    /// big enough to make out: wide and square.
    /// </summary>
    [WindowFact]
    public void Every_vehicle_turns_on_the_plate_clear_of_the_picture_and_the_panels()
    {
        BootToGameScene();
        Runtime.RunFrames(20, Step);
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 600));
        var poster = GameObject.Find(Velkin.Game.Content.Selection.SelectionStageBuilder.PosterName)!.GetComponent<MeshRenderer>()!;
        var turntable = GameObject.Find(Velkin.Game.Content.Selection.SelectionStageBuilder.TurntableName)!.transform;
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var faults = new List<string>();
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(20, Step);
            for (int index = 0; index < VehicleInfoSet.instance!.data.Length; index++)
            {
                // Goes straight to the index instead of clicking the arrows, so locked and special
                // vehicles in other categories are reached as well.
                selection.GoToVehicle(index);
                Runtime.RunFrames(2, Step);
                var camera = Camera.main!;
                var picture = OnScreen(camera, poster.bounds);
                // Measured again for each vehicle, because labels and notes change with the one
                // shown.
                var panels = Panels(canvas, width);
                string name = VehicleInfoSet.Get(index)!.label;
                var car = CarSelection.instance!.currentCar!.transform;
                // May be null for a vehicle without effects; the height check below allows for
                // that and then counts each part.
                var effects = car.Find(CarSelection.EffectsPath);
                // The parts and their corners are gathered once per vehicle, then projected afresh
                // at each of the twelve angles.
                var parts = DrawnParts(car);
                float biggest = 0f;
                for (int yaw = 0; yaw < 360; yaw += 30)
                {
                    // The plate is turned by hand and no frame runs before measuring, so the angle
                    // is exactly the one named in the fault.
                    turntable.localEulerAngles = new Vector3(0f, yaw, 0f);
                    string at = $"{width}x{height} {name} at {yaw}°";
                    // Starts inside out, so the first part's edges replace all four values. If
                    // nothing is drawn, no edge check fires, but the size stays 0 and the check
                    // after the turn reports it.
                    var whole = Rect.MinMaxRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                    float lowest = float.MaxValue;
                    foreach (var (part, corners) in parts)
                    {
                        // Gives the part's rectangle in the window and its lowest height in the
                        // world; the first feeds the overlap checks, the second the check against
                        // the plate.
                        var (r, low) = Drawn(camera, part, corners);
                        // The shield's bubble passes through the plate as it passes through the road.
                        if (effects is null || !part.transform.IsChildOf(effects)) lowest = MathF.Min(lowest, low);
                        whole = Rect.MinMaxRect(MathF.Min(whole.xMin, r.xMin), MathF.Min(whole.yMin, r.yMin), MathF.Max(whole.xMax, r.xMax), MathF.Max(whole.yMax, r.yMax));
                        if (Overlap(r, picture)) faults.Add($"{at}: {part.name} {r} over the picture {picture}");
                        foreach (var (panel, box) in panels)
                            if (Overlap(r, box)) faults.Add($"{at}: {part.name} {r} under {panel} {box}");
                    }
                    // Takes the longer side of the whole vehicle, so a long low one and a tall
                    // narrow one are held to the same measure.
                    biggest = MathF.Max(biggest, MathF.Max(whole.width, whole.height));
                    if (whole.xMin < 0f || whole.yMin < 0f || whole.xMax > width || whole.yMax > height) faults.Add($"{at}: {whole} leaves the window");
                    // Heights are compared in world units with 0.05 of slack: with the plate at 0,
                    // a lowest point of -0.04 passes and -0.06 is a fault.
                    if (lowest < CarSelection.instance.transform.position.Y - 0.05f) faults.Add($"{at}: sinks {CarSelection.instance.transform.position.Y - lowest:0.00} into the plate");
                }
                // Even a unicycle reads at a glance: a fifth of the window's height at its widest turn.
                if (biggest < 0.2f * height) faults.Add($"{width}x{height} {name}: {biggest:0} px at most");
            }
        }
        Resize(1280, 720);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
