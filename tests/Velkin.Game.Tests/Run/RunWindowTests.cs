/*
 * Boots the app in a real window and checks what it draws, first on the splash and then in a
 * started run. The splash test steps one frame at a time and compares the logo's transform with
 * the previous frame's, to decide whether the shadow map had to be redrawn or kept. The run test
 * goes through the splash and the intro to a driving car, then counts coloured samples in one
 * screenshot. Both step through the inherited frame helpers, after the constructor has reset the
 * shared window.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Run;

[Collection("Window")]
public sealed class RunWindowTests : AppFixture
{
    private readonly WindowFixture window;

    public RunWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
    }

    [WindowFact]
    public void The_splash_draws_its_shadow_map_while_the_logo_rolls_in_and_keeps_it_while_the_spokes_turn()
    {
        // The constructor turned this off; the loop below reads draw statistics after each frame,
        // so each one must be drawn.
        window.host.drawsEveryFrame = true;
        GameLauncher.Boot(new LaunchSettings(false, false));
        var splash = EngineObject.FindObjectOfType<Splash>()!.transform;
        Transform logo = splash.Find(SplashScene.LogoPath)!, wheel = splash.Find(SplashScene.WheelPath)!;
        // Taken before the first step, so that the first frame too has a pose to be compared with.
        var (position, scale, turn) = (logo.localPosition, logo.localScale, wheel.localEulerAngles.Z);
        int moving = 0, resting = 0;
        while (SceneManager.GetActiveScene().buildIndex == SceneCatalog.Splash && moving + resting < 600)
        {
            Runtime.Frame(Step);
            // The step may have ended the splash and destroyed its objects, so their transforms
            // must not be read after it.
            if (!splash) break;
            var stats = Graphics.currentFrameStats;
            bool moved = logo.localPosition != position || logo.localScale != scale;
            Assert.True(stats.shadowPasses == 1, $"frame {moving + resting}: {stats.shadowPasses} shadow passes");
            // The logo rolling in and growing moves the casters; once it rests they stand still while the spokes turn.
            Assert.True(moved ? stats.shadowMapsKept == 0 && stats.shadowCasterDraws > 0 : stats.shadowMapsKept == 1 && stats.shadowCasterDraws == 0,
                $"frame {moving + resting}: the logo {(moved ? "moved" : "rested")}, {stats.shadowMapsKept} maps kept, {stats.shadowCasterDraws} casters drawn");
            if (moved) moving++;
            else
            {
                resting++;
                // The wheel must differ from the previous frame, or a kept map would prove nothing
                // about turning spokes.
                Assert.NotEqual(turn, wheel.localEulerAngles.Z);
            }
            (position, scale, turn) = (logo.localPosition, logo.localScale, wheel.localEulerAngles.Z);
        }
        // Minimum counts keep the test from passing when the loop saw too little of either phase.
        Assert.True(moving > 20 && resting > 90, $"{moving} frames of the logo moving, {resting} resting");
    }

    [WindowFact]
    public void A_started_run_shows_the_car_on_the_road_under_the_run_display()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        Runtime.RunFrames(5, Step);
        GameManager.instance!.StartGameIntro();
        Assert.True(StepUntil(() => GameManager.gameStarted, 600), "the intro cutscene never ended");
        Runtime.RunFrames(90, Step);

        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "run-in-game.png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());

        int red = 0, road = 0;
        for (int y = 0; y < shot.height / 2; y += 2)
            for (int x = shot.width / 4; x < shot.width * 3 / 4; x += 2)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.r > 150 && c.g < 90 && c.b < 90) red++;
                // Near-grey with a slight blue lean: (80, 82, 95) counts, with differences of 2
                // and 13. Red stays below 120 here and above 150 for the car, so no sample counts
                // as both.
                if (Math.Abs(c.r - c.g) < 12 && c.b >= c.g && c.b - c.g < 40 && c.r is > 40 and < 120) road++;
            }
        Assert.True(red > 200, $"the car is not in the lower half ({red} red samples)");
        Assert.True(road > 1000, $"the road is not in the lower half ({road} asphalt samples)");
        // The colours alone would also pass for a car parked at its spawn point.
        Assert.True(GameManager.instance.playerVehicle!.rBody!.position.Z > GameSceneBuilder.CarSpawn.Z + 20f, "the car did not drive off");
    }
}
