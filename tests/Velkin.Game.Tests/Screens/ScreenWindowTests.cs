/*
 * Photographs the game scene's screens in a real window and judges them in two ways: by the
 * strings their text objects hold, and by the share of pixels in a rectangle that pass a colour
 * test. Pixel rectangles are given as left, bottom, right and top, with y counted upwards from the
 * bottom of the window. Each test boots the scene, steps frames until fades and movement have
 * settled, and only then photographs. The gantry test compares projected rectangles instead of
 * colours and changes the window's size, which Check sets back to 1280×720 before it returns.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>Each screen of the game scene photographed in a 1280×720 window, with its texts and its main colours checked.</summary>
[Collection("Window")]
public sealed class ScreenWindowTests : GameWindowFixture
{
    public ScreenWindowTests(WindowFixture window) : base(window) { }

    private static HUDManager hud => HUDManager.instance!;

    /// <summary>Frames for a screen to finish fading in and settle once shown.</summary>
    private const int ShownFrames = 24;

    /// <summary>Saves the window as a PNG and checks the screen's texts.</summary>
    private static Texture2D Shoot(string name, HUDManager.Screen screen, string[] texts)
    {
        var shot = Photograph("screen-" + name);
        // The pixel rectangles in the callers are written for exactly this size, so another size
        // would make their colour checks meaningless.
        Assert.Equal(1280, shot.width);
        Assert.Equal(720, shot.height);
        // The overlay's texts are added to the screen's own, so a caller may list a string that
        // either of them shows. Inactive objects are left out. This reads the text objects, not
        // the picture, so a string covered by something else would still count.
        var shown = hud.GetScreenObject(screen)!.GetComponentsInChildren<Text>(false).Select(t => t.text)
            .Concat(CommonScreen.instance!.GetComponentsInChildren<Text>(false).Select(t => t.text)).ToList();
        // A part of a text is enough, but case matters: "DRIVE" is met by "DRIVE AGAIN" and not by
        // "Drive fast."
        foreach (string text in texts) Assert.True(shown.Exists(s => s.Contains(text, StringComparison.Ordinal)), $"{name} does not show \"{text}\" (shows: {string.Join(" | ", shown)})");
        return shot;
    }

    /// <summary>
    /// Green must stand out from the other channels, not just be bright: (60, 180, 70) passes,
    /// while the yellowish (200, 230, 90) fails because 230 is not above 240.
    /// </summary>
    private static bool Green(Color32 c) => c.g > 120 && c.g > c.r + 40 && c.g > c.b + 30;
    /// <summary>
    /// The band on green separates orange from red and yellow: (240, 130, 40) passes and (240, 200,
    /// 40) does not.
    /// </summary>
    private static bool Orange(Color32 c) => c.r > 180 && c.g is > 70 and < 160 && c.b < 90;
    /// <summary>
    /// Blue may be a little lower than the rest, so a warm white such as (220, 220, 210) still
    /// passes.
    /// </summary>
    private static bool White(Color32 c) => c.r > 215 && c.g > 215 && c.b > 205;

    [WindowFact]
    public void Every_screen_shows_its_texts_and_looks_in_a_1280x720_window()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);

        var title = Shoot("title", HUDManager.Screen.Start, ["VELKIN", "DRIVE", "VEHICLES", "COSTUMES", "SETTINGS", "Drive fast. Crash far."]);
        // Half is enough because the button's label takes up some of the rectangle.
        Assert.True(Share(title, 520, 90, 760, 190, Green) > 0.5f, "the drive button is not green at the bottom middle");
        // Letters fill only part of their box, so a tenth of it is enough to prove a large
        // heading.
        Assert.True(Share(title, 440, 520, 840, 640, Orange) > 0.1f, "the title is not written large at the top");

        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(90, Step);
        // No fixed text is asked for, since the distance changes with each frame; its place is
        // checked by colour and its value by parsing the label.
        var run = Shoot("run", HUDManager.Screen.Game, []);
        Assert.True(Share(run, 580, 630, 700, 690, White) > 0.03f, "the distance is not written at the top middle");
        Assert.True(float.Parse(CommonScreen.instance!.distanceLabel!.text, System.Globalization.CultureInfo.InvariantCulture) > 20f);

        var gm = GameManager.instance!;
        // Pause works as a switch: this call stops the run and the one after the photograph lets
        // it go on, which the crash below needs.
        gm.Pause();
        Runtime.RunFrames(ShownFrames, Step);
        var pause = Shoot("pause", HUDManager.Screen.Pause, ["PAUSED", "RESUME", "RESTART", "CAMERA", "SOUND"]);
        Assert.True(Share(pause, 480, 390, 800, 450, Green) > 0.5f, "the resume button is not green");
        gm.Pause();
        Runtime.RunFrames(5, Step);

        gm.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(20, Step);
        Shoot("crash", HUDManager.Screen.Crashed, ["CRASH!", "CONTINUE", "SLOW", "FAST"]);

        // Goes straight to the end screen, so the test need not sit through the driver's rest and
        // the delay after a crash.
        hud.GoToEndScreen();
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        Runtime.RunFrames(40, Step);
        var over = Shoot("gameover", HUDManager.Screen.GameOver, ["GAME OVER", "DISTANCE", "DRIVE AGAIN", "HOME", "RACE GHOST", "WATCH REPLAY", "Next present in"]);
        Assert.True(Share(over, 900, 30, 1100, 90, Green) > 0.5f, "drive again is not green at the bottom right");

        hud.GoToScreen(HUDManager.Screen.Settings);
        Runtime.RunFrames(ShownFrames, Step);
        Shoot("settings", HUDManager.Screen.Settings, ["SETTINGS", "Camera", "Sound", "Music", "Credits", "BACK"]);
        hud.GoToScreen(HUDManager.Screen.Credits);
        Runtime.RunFrames(ShownFrames, Step);
        Shoot("credits", HUDManager.Screen.Credits, ["CREDITS", "Lead 3D Artist", "2D Art & Concept", "BACK"]);
    }

    private static void Click(HUDManager.Screen screen, string path)
    {
        // Unlike a mouse click, this neither moves the pointer nor asks whether the button is
        // interactable; the three frames let the screen change take effect.
        hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(3, Step);
    }

    /// <summary>
    /// The title's shade behind the name darkens the world, not the coin counter over it: the counter's coin is as
    /// gold and its number as white on the title as in the run.
    /// </summary>
    [WindowFact]
    public void The_titles_shade_leaves_the_coin_counter_as_bright_as_in_the_run()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        // Both are looked up once and read on two screens, because the coin counter belongs to the
        // overlay that the title and the run share.
        var coin = (RectTransform)CommonScreen.instance!.coinsObject!.transform.Find("Coin/Image")!;
        var number = CommonScreen.instance.coinsObject.transform.Find("Coin/Text")!.GetComponent<Text>()!;
        (float gold, float white) Read(string name)
        {
            var shot = Photograph(name);
            var c = OnScreen(coin);
            var n = Extent(number);
            // The coin's box is drawn in by 4 pixels on each side to keep its edge and the
            // background out of the share.
            return (Share(shot, (int)c.xMin + 4, (int)c.yMin + 4, (int)c.xMax - 4, (int)c.yMax - 4, Gold),
                Share(shot, (int)n.xMin, (int)n.yMin, (int)n.xMax, (int)n.yMax, White));
        }
        var title = Read("screen-title-coins");
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.StartButtonPath);
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(30, Step);
        var run = Read("screen-run-coins");
        // The run's reading is the yardstick for the title's, so it must itself be plainly gold
        // and white before the two are compared.
        Assert.True(run.gold > 0.3f && run.white > 0.1f, $"the run's coin counter is not gold and white ({run})");
        // A fifth is allowed for the different backgrounds: if the run's coin reads 0.5 gold, the
        // title's has to be above 0.4.
        Assert.True(title.gold > run.gold * 0.8f && title.white > run.white * 0.8f, $"the title's coin counter is dimmed: {title} against the run's {run}");
    }

    /// <summary>
    /// Coins picked up just before the player pauses stop in mid-flight with game time; the pause screen's shade and
    /// panel cover them like the rest of the run, and they fly on to the counter once the run resumes.
    /// </summary>
    [WindowFact]
    public void Coins_in_flight_when_the_run_is_paused_stay_under_the_pause_panel_and_land_after_resuming()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        Click(HUDManager.Screen.Start, StartScreen.MainPath + "/" + StartScreen.StartButtonPath);
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);

        // Coins won at the car, credited as a pickup credits them: the burst starts where the pickup hook puts it,
        // over the middle of the window.
        var overlay = CommonScreen.instance!;
        // Taken before the coins are credited, so the final check counts only this burst and not
        // what the player already had.
        int counted = overlay.coinCount;
        GameData.AddPresentCoins(25);
        Velkin.Game.Run.Pickups.CoinPickup.spawnBling!(GameManager.instance!.playerVehicle!.rBody!.position, 25);
        // Few enough frames that the coins are still on their way when the pause button is
        // clicked.
        Runtime.RunFrames(6, Step);
        Click(HUDManager.Screen.Game, GameScreen.PausePath);
        Assert.Equal(HUDManager.Screen.Pause, hud.currentScreen);
        Runtime.RunFrames(ShownFrames, Step);
        var shot = Photograph("screen-pause-coins");

        var blinger = Velkin.Game.Progression.CoinBlinger.instance!;
        var pause = hud.GetScreenObject(HUDManager.Screen.Pause)!.transform;
        var panel = OnScreen((RectTransform)pause.Find("Panel")!);
        var resume = OnScreen((RectTransform)pause.Find(PauseScreen.ResumePath)!);
        // The resume button's gold focus frame is left out: it is drawn where a coin could be.
        var framed = Rect.MinMaxRect(resume.xMin - 16f, resume.yMin - 16f, resume.xMax + 16f, resume.yMax + 16f);
        // Inactive pool entries are idle coins. Of the rest, only those with both corners inside
        // the panel and clear of the resume button are kept, so gold found in such a box can come
        // only from a coin drawn on top.
        var coins = blinger.pool.Where(c => c.gameObject.activeSelf).Select(c => OnScreen((RectTransform)c.transform))
            .Where(r => panel.Contains(r.min) && panel.Contains(r.max) && !Overlap(r, framed)).ToArray();
        // Without enough coins behind the panel the next check would pass with nothing to look at.
        Assert.True(coins.Length >= 5, $"only {coins.Length} coins of the burst are in flight over the pause panel");
        // A coin counts as visible when over a fifth of its inner box is gold: in a 24×24 box, the
        // inner 16×16 has 256 pixels, so 52 gold ones are enough.
        var seen = coins.Where(r => Share(shot, (int)r.xMin + 4, (int)r.yMin + 4, (int)r.xMax - 4, (int)r.yMax - 4, Gold) > 0.2f).ToArray();
        Assert.True(seen.Length == 0, $"{seen.Length} of {coins.Length} coins are drawn over the pause panel: {string.Join(", ", seen)}");

        Click(HUDManager.Screen.Pause, PauseScreen.ResumePath);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        // The counter has to reach exactly the credited amount, which also shows that no coin was
        // lost by being paused in flight.
        Assert.True(StepUntil(() => overlay.coinCount == counted + 25, 600), $"the paused coins never reached the counter ({overlay.coinCount - counted} of 25)");
    }

    /// <summary>
    /// The title, wide and square, with the default car and with two bikes and the bus chosen in the vehicle selection:
    /// the start gantry over the road ahead, posts, bar and banner, stands clear of the heading, its badge and the tagline.
    /// </summary>
    [WindowFact]
    public void The_start_gantry_stands_clear_of_the_titles_heading_wide_and_square()
    {
        BootToGameScene();
        // The vehicles are unlocked up front so that the selection's use button can choose them.
        foreach (string id in new[] { "v.chopper", "v.scooter", "v.limo", "v.bus" }) GameData.SetVehicleUnlocked(Velkin.Game.Run.Vehicles.VehicleInfoSet.GetIndex(id));
        var crossed = new List<string>();
        // Null stands for the car the game boots with, photographed before any visit to the
        // selection.
        foreach (string? id in new[] { null, "v.chopper", "v.scooter", "v.limo", "v.bus" })
        {
            if (id is not null)
            {
                hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
                // The active scene alone is not enough: the selection must also exist and have
                // finished its transition before it is told to change vehicle.
                Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == Velkin.Game.Content.SceneCatalog.VehicleSelect
                    && EngineObject.FindObjectOfType<Velkin.Game.Screens.Selection.VehicleScreen>() is { inTransition: false }, 600));
                var selection = EngineObject.FindObjectOfType<Velkin.Game.Screens.Selection.VehicleScreen>()!;
                selection.GoToVehicle(Velkin.Game.Run.Vehicles.VehicleInfoSet.GetIndex(id));
                Runtime.RunFrames(2, Step);
                selection.transform.Find(Velkin.Game.Screens.Selection.VehicleScreen.UsePath)!.GetComponent<Button>()!.onClick.Invoke();
                // Using a vehicle loads the game scene again, so the wait is for both the scene
                // and its title screen.
                Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == Velkin.Game.Content.SceneCatalog.Game && HUDManager.instance is { currentScreen: HUDManager.Screen.Start }, 600));
            }
            Runtime.RunFrames(30, Step);
            Check(id ?? "default", crossed);
        }
        Resize(1280, 720);
        Assert.True(crossed.Count == 0, string.Join("; ", crossed));
    }

    private void Check(string vehicle, List<string> crossed)
    {
        // Looked up on each call, because objects found before a vehicle was chosen went away with
        // the old scene.
        var gantry = GameObject.Find(Velkin.Game.Road.WorldBuilder.StartSectionName)!.transform.Find(Velkin.Game.Content.Road.StartGantry.Name)!;
        var main = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath)!;
        // The first active graphic of each name is taken, and a name with none drops out silently.
        // That is why the heading is asserted below, while the tagline and the badge may be
        // absent.
        var marks = new[] { "Title", "Tagline", "Badge" }.SelectMany(n => main.GetComponentsInChildren<Graphic>(false).Where(g => g.name == n).Take(1).Select(g => (name: n, graphic: g))).ToArray();
        Assert.Contains(marks, m => m.name == "Title");
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            // Layout and camera need frames at the new size before any rectangle is measured.
            Runtime.RunFrames(10, Step);
            Photograph($"title-gantry-{vehicle}-{width}x{height}");
            var camera = Camera.main!;
            foreach (var part in gantry.GetComponentsInChildren<MeshRenderer>())
            {
                var whole = OnScreen(camera, part.bounds);
                // Cuts the part down to what the window shows. A part spanning x -50..200 becomes
                // 0..200, while one at -80..-10 becomes 0..-10, whose negative width makes the
                // next line skip it.
                var seen = Rect.MinMaxRect(MathF.Max(whole.xMin, 0f), MathF.Max(whole.yMin, 0f), MathF.Min(whole.xMax, width), MathF.Min(whole.yMax, height));
                if (seen.width <= 0f || seen.height <= 0f) continue;
                foreach (var (name, graphic) in marks)
                {
                    var r = Extent(graphic);
                    // Both axes must overlap by more than a pixel, so touching edges pass. With a
                    // heading starting at x 400, a post ending at 400.5 is clear and one ending at
                    // 410 crosses it, if their heights overlap too.
                    if (r.xMin < seen.xMax - 1f && seen.xMin < r.xMax - 1f && r.yMin < seen.yMax - 1f && seen.yMin < r.yMax - 1f)
                        crossed.Add($"{vehicle} {width}x{height}: the {part.name} {seen} behind the {name} {r}");
                }
            }
        }
        Resize(1280, 720);
    }
}
