using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Run;

[Collection("Window")]
public sealed class RunCameraWindowTests : AppFixture
{
    public RunCameraWindowTests(WindowFixture window)
    {
        window.Reset();
        // The pictures are judged by how much road they show: one road, whatever ran before, so a tunnel or a
        // bend drawn at random cannot hide it.
        Random.InitState(2029);
        RandomStreams.Seed(2029);
    }

    public override void Dispose()
    {
        RandomStreams.Seed(null);
        base.Dispose();
    }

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
        for (int y = 0; y < shot.height; y += 2)
            for (int x = shot.width / 4; x < shot.width * 3 / 4; x += 2)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.r > 150 && c.g < 90 && c.b < 90) red++;
                if (Math.Abs(c.r - c.g) < 12 && c.b >= c.g && c.b - c.g < 40 && c.r is > 40 and < 120) road++;
            }
        return (red, road);
    }

    [WindowFact]
    public void The_chase_cockpit_and_crash_views_frame_the_car_and_the_road()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        PlayerPrefs.DeleteKey(CameraManager.CockpitViewPref);
        if (Cutscene.instance is { } intro && intro) EngineObject.DestroyImmediate(intro.gameObject);
        Cutscene.instance = null;
        Runtime.RunFrames(5, Step);
        // As the title's drive button starts a run: the title screen goes first. Left up, its dark panels pass for
        // asphalt, and how many of them show hangs on which of its notes have come in by then.
        HUDManager.instance!.GoToScreen(HUDManager.Screen.Game);
        GameManager.instance!.StartGameIntro();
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
        Assert.True(cockpit.road > 3000, $"the cockpit view does not show the road ahead ({cockpit.road} asphalt samples)");

        rig.myVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(60, Step);
        Assert.Same(rig.crashCamera, rig.activeCamera);
        var crash = Count(Shoot("camera-crash"));
        // The crash camera waits ahead of the thrown driver, who flies on far past the wreck.
        Assert.True(crash.road > 3000, $"the crash view does not show the road the driver is thrown along ({crash.road} asphalt samples)");
    }
}
