/*
 * Boots the whole game in a window, plays it into a chase, a long throw or a crash on a bridge,
 * and judges the camera by the pixels it draws. Each test waits with StepUntil for the scene and
 * then for the run, crashes the vehicle, and reads the views of CameraManager and CrashCam. Shoot
 * and Count find car and asphalt by colour, while DriverPixels compares two stills of one instant
 * to find the driver. The pictures are also written as PNGs to a screenshots folder beside the
 * test binaries.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

[Collection("Window")]
public sealed class RunCameraWindowTests : AppFixture
{
    private readonly ITestOutputHelper output;

    /// <summary>
    /// xUnit builds a new instance for each test, so the window reset and the seed apply afresh
    /// every time.
    /// </summary>
    public RunCameraWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.output = output;
        window.Reset(drawsEveryFrame: false);
        // The pictures are judged by how much road they show: one road, whatever ran before, so a tunnel or a
        // bend drawn at random cannot hide it.
        RandomStreams.Seed(2029);
    }

    /// <summary>
    /// The name is the file's only key, so a later run overwrites the picture of an earlier one.
    /// </summary>
    private static Texture2D Shoot(string name)
    {
        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());
        return shot;
    }

    /// <summary>Red car samples and asphalt samples in the middle half of the picture.</summary>
    private static (int red, int road) Count(Texture2D shot)
    {
        int red = 0, road = 0;
        // Every second pixel is taken in both directions, so a count stands for about four times
        // as many pixels.
        for (int y = 0; y < shot.height; y += 2)
            for (int x = shot.width / 4; x < shot.width * 3 / 4; x += 2)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.r > 150 && c.g < 90 && c.b < 90) red++;
                // Asphalt is a mid grey leaning to blue: (80, 82, 95) counts, while white paint at
                // (200, 200, 200) is too bright. Red needs r over 150 and asphalt r under 120, so
                // no sample counts as both.
                if (Math.Abs(c.r - c.g) < 12 && c.b >= c.g && c.b - c.g < 40 && c.r is > 40 and < 120) road++;
            }
        return (red, road);
    }

    [WindowFact]
    public void The_chase_cockpit_and_crash_views_frame_the_car_and_the_road()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        // Without a stored choice the run starts on the chase camera, which the first picture
        // relies on and from which ToggleView leads to the cockpit.
        PlayerPrefs.DeleteKey(CameraManager.CockpitViewPref);
        // The pattern only rules out a null reference; the second test of intro rules out an
        // engine object already destroyed. The static instance is cleared next so that nothing
        // finds the removed cutscene.
        if (Cutscene.instance is { } intro && intro) EngineObject.DestroyImmediate(intro.gameObject);
        Cutscene.instance = null;
        Runtime.RunFrames(5, Step);
        // As the title's drive button starts a run: the title screen goes first. Left up, its dark panels pass for
        // asphalt, and how many of them show hangs on which of its notes have come in by then.
        HUDManager.instance!.GoToScreen(HUDManager.Screen.Game);
        GameManager.instance!.StartGameIntro();
        // Both conditions are needed, as the current screen can already be Game while the title's
        // object is still active and in the picture.
        Assert.True(StepUntil(() => HUDManager.instance.currentScreen == HUDManager.Screen.Game && !HUDManager.instance.GetScreenObject(HUDManager.Screen.Start)!.activeInHierarchy, 120),
            "the title screen stayed up");
        Runtime.RunFrames(90, Step);
        var rig = CameraManager.instance!;

        var chase = Count(Shoot("camera-chase"));
        Assert.True(chase.red > 300, $"the chase view does not show the car ({chase.red} red samples)");
        Assert.True(chase.road > 3000, $"the chase view does not show the road ({chase.road} asphalt samples)");

        rig.ToggleView();
        Runtime.RunFrames(20, Step);
        var cockpit = Count(Shoot("camera-cockpit"));
        // Only the road is judged here, because the view from inside need not show the car's red
        // paint.
        Assert.True(cockpit.road > 3000, $"the cockpit view does not show the road ahead ({cockpit.road} asphalt samples)");

        rig.myVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(60, Step);
        Assert.Same(rig.crashCamera, rig.activeCamera);
        var crash = Count(Shoot("camera-crash"));
        // The crash camera waits ahead of the thrown driver, who flies on far past the wreck.
        Assert.True(crash.road > 3000, $"the crash view does not show the road the driver is thrown along ({crash.road} asphalt samples)");
    }
    /// <summary>Captures the frame as it stands: the two frames it takes pass no time, so nothing moves.</summary>
    private static Texture2D ShootStill()
    {
        // A fresh name for each capture keeps one still from being read as another, and the
        // finally block deletes the file even when loading it fails.
        var path = Path.Combine(Path.GetTempPath(), $"velkin-still-{Guid.NewGuid():N}.png");
        try
        {
            // The call only requests the capture; the file is written as frames run, so it can be
            // read only after the two below.
            ScreenCapture.CaptureScreenshot(path);
            Runtime.Frame(0f);
            Runtime.Frame(0f);
            // The size of 2 by 2 is a placeholder, as LoadImage resizes the texture to the
            // picture.
            var shot = new Texture2D(2, 2);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)), "the screenshot is a PNG");
            return shot;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Shoots the crash camera's view twice in the same instant, with the driver drawn and hidden, saves the first,
    /// and returns how many samples the driver changes: the pixels the driver covers.
    /// </summary>
    private static int DriverPixels(Driver driver, string name)
    {
        var with = ShootStill();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, with.EncodeToPNG());
        // ToList is essential: a lazy query would run again after the renderers are switched off,
        // find none enabled and leave the driver hidden. Renderers that were already off are left
        // out, so they are not switched on afterwards.
        var shown = driver.GetComponentsInChildren<Renderer>().Where(r => r.enabled).ToList();
        foreach (var r in shown) r.enabled = false;
        var without = ShootStill();
        foreach (var r in shown) r.enabled = true;
        int changed = 0;
        // Every pixel is compared, not every second one, because a distant driver covers few and
        // the tests ask for just over 40.
        for (int y = 0; y < with.height; y++)
            for (int x = 0; x < with.width; x++)
            {
                Color32 a = with.GetPixel(x, y), b = without.GetPixel(x, y);
                // The three channel differences are added, so 12 + 10 + 9 = 31 counts as changed
                // and 10 in each channel does not.
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 30) changed++;
            }
        return changed;
    }

    [WindowFact]
    public void A_long_throw_shows_the_driver_late_in_the_flight_and_under_the_stars()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        GameData.SetPresentCollected();
        if (Cutscene.instance is { } intro && intro) EngineObject.DestroyImmediate(intro.gameObject);
        Cutscene.instance = null;
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 60), "no title screen");
        var drive = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!;
        drive.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 600), "the run never started");
        Runtime.RunFrames(40, Step);

        var vehicle = GameManager.instance!.playerVehicle!;
        var driver = vehicle.myDriver!;
        var rig = CameraManager.instance!;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        // Distances are measured along Z from where the head is at the moment of the crash, before
        // the throw has carried it anywhere.
        var head = CrashCam.instance!.target!;
        float crashZ = head.position.Z;
        // Late in the flight: some 250 m on down the road, the driver still flying.
        Assert.True(StepUntil(() => head.position.Z - crashZ > 250f || driver.starsCreated, 60 * 30), "the driver never got far");
        // The wait above ends on either condition. Stars at 180 m, say, would stop it too, and
        // this tells that short throw from one still in flight.
        Assert.False(driver.starsCreated, $"the throw ended {head.position.Z - crashZ:F0} m on");
        Assert.Same(rig.crashCamera, rig.activeCamera);
        Assert.True(CrashCamRunTests.InView(rig.crashCamera!, head.position), "the head is out of the crash camera's view late in the flight");
        // Noted now because the head flies on before the summary line is written.
        float flyingAt = Vector3.Distance(rig.crashCamera!.transform.position, head.position), flownZ = head.position.Z - crashZ;
        int flying = DriverPixels(driver, "crash-camera-late-flight");

        Assert.True(StepUntil(() => driver.starsCreated, 60 * 30), "no stars");
        // The pause lets the camera go on running after the stars appear, so the check covers
        // where it stays and not just the first frame.
        Runtime.RunFrames(20, Step);
        Assert.Same(rig.crashCamera, rig.activeCamera);
        Assert.True(CrashCamRunTests.InView(rig.crashCamera!, head.position), "the head is out of the crash camera's view under the stars");
        int resting = DriverPixels(driver, "crash-camera-stars");
        float thrown = head.position.Z - crashZ;
        output.WriteLine($"late in the flight, {flownZ:F0} m on: head {flyingAt:F1} m from the camera, driver {flying} px; "
            + $"under the stars, {thrown:F0} m on: head {Vector3.Distance(rig.crashCamera.transform.position, head.position):F1} m away, driver {resting} px");
        Assert.True(thrown > 250f, $"a throw of {thrown:F0} m");
        Assert.True(flying > 40, $"the driver covers {flying} pixels late in the flight");
        Assert.True(resting > 40, $"the driver covers {resting} pixels under the stars, {thrown:F0} m on");
    }

    [WindowFact]
    public void A_crash_on_a_bridge_is_filmed_from_the_bank_with_the_driver_over_the_span()
    {
        // This seed's run begins just before a bridge.
        RandomStreams.Seed(CrashCamZoneRunTests.BridgeSeed);
        // The bridge seed replaces the constructor's and has to be set before booting, since the
        // road is drawn from it.
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        GameData.SetPresentCollected();
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 60), "no title screen");
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        // The intro is left in place here, so the wait allows 1200 steps, against 600 in the long
        // throw, where the cutscene is destroyed first.
        Assert.True(StepUntil(() => GameManager.gameStarted, 60 * 20), "the run never started");

        var vehicle = GameManager.instance!.playerVehicle!;
        var zone = CrashCamZoneRunTests.BridgeAhead(vehicle).GetComponentInChildren<CrashCamZone>()!;
        // Half the box's length back from its centre is the near edge, and 10 more is just inside:
        // a zone centred at 300 and 80 long gives 300 - 40 + 10 = 270. This takes the box as
        // unscaled and centred on its transform.
        float crashAt = zone.transform.position.Z - zone.GetComponent<BoxCollider>()!.size.Z / 2f + 10f;
        // The car moves in steps and may jump past the exact spot, hence at or beyond it.
        Assert.True(StepUntil(() => vehicle.rBody!.position.Z >= crashAt, 60 * 10), "the car never reached the span");
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        // The crash camera must have taken the zone's point and the driver must have left the
        // vehicle; either alone would let the picture be taken too early.
        Assert.True(StepUntil(() => CrashCamZone.inCrashCamZone && vehicle.myDriver!.ejected, 60), "the crash camera never took the bank's point");
        Runtime.RunFrames(20, Step);
        // Checked again after the 20 frames, since a driver already past the zone would be filmed
        // from somewhere other than the bank.
        Assert.True(CrashCamZone.inCrashCamZone, "the driver left the span at once");
        var rig = CameraManager.instance!;
        Assert.Same(rig.crashCamera, rig.activeCamera);
        Assert.True(CrashCamRunTests.InView(rig.crashCamera!, CrashCam.instance!.target!.position), "the head is out of the bank camera's view");
        int pixels = DriverPixels(vehicle.myDriver!, "crash-camera-bridge-bank");
        Assert.True(pixels > 40, $"the driver covers {pixels} pixels from the bank");
    }
}
