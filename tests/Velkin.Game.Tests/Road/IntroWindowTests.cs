/*
 * Judges the intro by its rendered pictures as well as by game state. The tests step the runtime
 * until an expected state appears, failing after a set number of steps, then Shoot saves a PNG and
 * returns the picture so that two of them can be compared on a coarse grid of pixels. One test
 * goes through the launcher and on into a run; the other writes the player's selection first and
 * loads the game scene directly, because the scene has to start with that vehicle and costume.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Road;

/// <summary>The title screen over its road loop, and a run across the seam where the start section meets the built road.</summary>
[Collection("Window")]
public sealed class IntroWindowTests : AppFixture
{
    private readonly WindowFixture window;

    public IntroWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
        window.Resize(1280, 720);
    }

    public override void Dispose()
    {
        // The window is shared with other tests, so its size is put back before the base class
        // cleans up.
        window.Resize(640, 360);
        base.Dispose();
    }

    /// <summary>
    /// Returns the captured picture for comparison and leaves a copy under the output directory; a
    /// later shot of the same name overwrites it.
    /// </summary>
    private static Texture2D Shoot(string name)
    {
        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());
        return shot;
    }

    [WindowFact]
    public void The_title_screen_shows_the_road_scrolling_under_the_standing_car_then_a_run_crosses_the_start_seam()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        Runtime.RunFrames(60, Step);
        var intro = GameManager.instance!.intro!;
        Assert.Equal(4, intro.sections.Length);
        float carZ = GameManager.instance.playerVehicle!.rBody!.position.Z;

        var first = Shoot("title-road-loop");
        Runtime.RunFrames(7, Step);
        var second = Shoot("title-road-loop-later");
        // The lane paint moves down the screen while the car stays put.
        int changed = 0;
        // Samples every second pixel in a third of the height and the middle fifth of the width.
        // At 1280 by 720 that is x from 512 to 767 and y from 0 to 239, or 15,360 samples.
        for (int y = 0; y < first.height / 3; y += 2)
            for (int x = first.width * 2 / 5; x < first.width * 3 / 5; x += 2)
            {
                Color32 a = first.GetPixel(x, y), b = second.GetPixel(x, y);
                // A grey that shifts by 20 in each channel sums to 60 and is not counted; a shift
                // of 21 sums to 63 and is.
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) changed++;
            }
        Assert.True(changed > 50, $"the road does not scroll ({changed} changed samples)");
        Assert.Equal(carZ, GameManager.instance.playerVehicle.rBody.position.Z, 0);

        Velkin.Game.Screens.HUDManager.instance!.GoToScreen(Velkin.Game.Screens.HUDManager.Screen.Game);
        GameManager.instance.StartGameIntro();
        Assert.True(StepUntil(() => GameManager.gameStarted, 600), "the intro cutscene never ended");
        Assert.False(intro.gameObject.activeSelf);
        var body = GameManager.instance.playerVehicle.rBody;
        // The start section begins StartBehind units behind the driver's start, so adding its
        // length gives its far end, where the built road takes over.
        float seam = RoadSections.DriverStartZ - RoadSections.StartBehind + RoadSections.StartLength;
        Assert.True(StepUntil(() => body.position.Z > seam - 15f, 600), "the car never neared the seam");
        Shoot("run-start-seam");
        Assert.True(StepUntil(() => body.position.Z > seam + 5f, 600), "the car never crossed the seam");
        Shoot("run-past-start-seam");
    }

    // In a car the foot goes down on the accelerator; on the dirt bike the hand twists the throttle grip.
    [WindowTheory]
    // The footwell's floor and firewall fill the picture; the handlebar stands against the dark.
    [InlineData(0, "intro-pedal", 2)]
    [InlineData(6, "intro-throttle", 5)]
    public void The_intros_rev_shot_films_the_worn_costume_working_the_vehicles_throttle(int vehicle, string name, int litShare)
    {
        const int santa = 61;
        SceneCatalog.RegisterAll();
        // Loading comes before the setters, so that the choices made here are the ones the scene
        // starts with.
        Velkin.Game.Core.GameData.Load();
        Velkin.Game.Core.GameData.SetVehicleUnlocked(vehicle);
        Velkin.Game.Core.GameData.SetVehicle(vehicle);
        Velkin.Game.Core.GameData.SetDriver(0);
        Velkin.Game.Core.GameData.SetCostumeUnlocked(santa);
        Velkin.Game.Core.GameData.SetCostume(0, santa);
        // Clears the stored preference, so a value left by an earlier run cannot carry over into
        // this one.
        PlayerPrefs.DeleteKey(Velkin.Game.Run.Intro.Cutscene.SkippablePref);
        GameManager.ConfigureNextScene(true);
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Runtime.RunFrames(30, Step);
        var shot = Velkin.Game.Run.Intro.Cutscene.instance!.shots[1];
        Velkin.Game.Screens.HUDManager.instance!.GoToScreen(Velkin.Game.Screens.HUDManager.Screen.Game);
        GameManager.instance!.StartGameIntro();
        Assert.True(StepUntil(() => shot.set!.activeSelf, 200), "the pedal shot never came");
        Runtime.RunFrames(2, Step);
        var resting = Shoot(name + "-resting");
        // Turns the press time into frames at 60 a second, dropping any fraction: 0.75 would give
        // 45 frames.
        Runtime.RunFrames((int)(IntroPedalShot.PressTime * 60f), Step);
        // The shot must still be on, or the second picture would show another shot and the
        // difference would prove nothing about the press.
        Assert.True(shot.set!.activeSelf);
        var pressed = Shoot(name + "-pressed");
        // The shot is its set, not the dark behind it, and the press or twist changes the picture.
        int lit = 0, moved = 0;
        for (int y = 0; y < resting.height; y += 4)
            for (int x = 0; x < resting.width; x += 4)
            {
                Color32 a = resting.GetPixel(x, y), b = pressed.GetPixel(x, y);
                if (a.r + a.g + a.b > 60) lit++;
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) moved++;
            }
        // Matches the number of loop passes when both sides divide by four. At 1280 by 720 there
        // are 57,600 samples, so a share of 2 needs over 28,800 lit, a share of 5 over 11,520, and
        // the movement check over 192.
        int samples = resting.width / 4 * (resting.height / 4);
        Assert.True(lit > samples / litShare, $"{lit} of {samples} samples lit");
        Assert.True(moved > samples / 300, $"the press moved {moved} of {samples} samples");
    }
}
