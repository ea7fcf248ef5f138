using Velkin.Autopilot;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// What a player's session holds: boot through the splash to the title, the settings and credits, runs in every
/// theme with a car and a two-wheeler, pause, the crash, photo mode, the end screens, a ghost race and a watched
/// run, the prize, the selection scenes. Every component type the game defines must be seen active somewhere in it,
/// but for the few that nothing in the game starts by design.
/// </summary>
[Collection("Runtime")]
public sealed class ComponentCensusTests : AppFixture
{
    private readonly ITestOutputHelper output;

    public ComponentCensusTests(ITestOutputHelper output) => this.output = output;

    private const int Pickup = 2, Scooter = 5, Dirtbike = 6;
    private static readonly (int male, int female) SantaCostumes = (61, 62);

    [Fact]
    public void Every_component_type_the_game_defines_is_seen_active_in_a_players_session_but_those_nothing_starts()
    {
        TestClock.Use(() => DateTime.UtcNow + clockAhead);
        ComponentCensus.Start();
        IReadOnlySet<Type> seen;
        var summary = new List<string>();
        try
        {
            PlaySession(summary);
        }
        finally
        {
            seen = ComponentCensus.Stop();
            TestClock.Reset();
        }
        output.WriteLine(string.Join("\n", summary));

        var defined = typeof(ProcessState).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
        // A type counts as seen when it or a type derived from it was.
        var reached = seen.SelectMany(t => Ancestors(t)).ToHashSet();
        var unseen = defined.Where(t => !reached.Contains(t)).Select(Name).Order(StringComparer.Ordinal).ToList();
        output.WriteLine($"{defined.Count} component types, {defined.Count - unseen.Count} seen active");
        output.WriteLine("by design: " + string.Join(", ", unseen.Where(ComponentsNothingStarts.ByDesign.ContainsKey)));
        output.WriteLine("still to place: " + string.Join(", ", unseen.Where(ComponentsNothingStarts.StillToPlace.Contains)));
        var placedNow = ComponentsNothingStarts.StillToPlace.Where(n => !unseen.Contains(n)).ToList();
        if (placedNow.Count > 0) output.WriteLine("placed now, to drop from the list still to place: " + string.Join(", ", placedNow));

        var stray = unseen.Where(n => !ComponentsNothingStarts.ByDesign.ContainsKey(n) && !ComponentsNothingStarts.StillToPlace.Contains(n)).ToList();
        Assert.True(stray.Count == 0, "never seen active in the session: " + string.Join(", ", stray));
        // A type the game starts after all is no longer one that nothing starts.
        var started = ComponentsNothingStarts.ByDesign.Keys.Where(n => !unseen.Contains(n)).ToList();
        Assert.True(started.Count == 0, "listed as started by nothing, yet seen active: " + string.Join(", ", started));
        var unknown = ComponentsNothingStarts.ByDesign.Keys.Concat(ComponentsNothingStarts.StillToPlace).Where(n => defined.All(t => Name(t) != n)).ToList();
        Assert.True(unknown.Count == 0, "listed but not a component type of the game: " + string.Join(", ", unknown));
    }

    private static IEnumerable<Type> Ancestors(Type t)
    {
        for (var at = t; at is not null; at = at.BaseType) yield return at;
    }

    // Nested types by their outer type's name too, so two of one name stay apart.
    private static string Name(Type t) => t.DeclaringType is { } outer ? Name(outer) + "." + t.Name : t.Name;

    // The game scene's interface: a new one with each scene the runs load.
    private static HUDManager hud => HUDManager.instance!;

    // Set for the session's last run: Christmas Eve of the seasons' dated year, on a clock that runs, so the
    // season's end-of-run gift is in play.
    private TimeSpan clockAhead;

    private void PlaySession(List<string> summary)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var pilot = new Pilot(seed: 5) { crashAfter = (60f, 110f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: the title");
        var title = hud.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;

        // A note on the title opens its popup, and the popup's button closes it.
        Assert.True(pilot.Until(() => title.notificationArea is { } area && area.stubsShown.Count > 0, 600), "no notes on the title");
        pilot.Frames(30);
        pilot.Click((RectTransform)title.notificationArea!.stubsShown[^1].stubButton!.transform);
        Assert.True(pilot.Until(() => title.notificationPopup is { } p && p.gameObject.activeSelf, 120), "a click on a note opened no popup");
        pilot.Frames(30);
        pilot.Click((RectTransform)title.notificationPopup!.buttons[0]!.transform);
        Assert.True(pilot.Until(() => !title.notificationPopup.gameObject.activeSelf, 120), "the popup's button did not close it");

        // The settings from the title's button: the camera view changed to the cockpit's, the credits and the maker's
        // screen, back each time.
        pilot.Click((RectTransform)title.settingsButton!.transform);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Settings, 120), "no settings screen");
        var settings = hud.GetScreenObject(HUDManager.Screen.Settings)!;
        bool cockpit = CameraViewPref.cockpit;
        pilot.Click((RectTransform)settings.transform.Find(SettingsScreen.CameraPath)!);
        Assert.NotEqual(cockpit, CameraViewPref.cockpit);
        pilot.Click((RectTransform)settings.transform.Find(SettingsScreen.CreditsPath)!);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Credits, 120), "no credits screen");
        pilot.Frames(30);
        pilot.Click((RectTransform)hud.GetScreenObject(HUDManager.Screen.Credits)!.GetComponent<CreditsScreen>()!.backButton!.transform);
        pilot.Click((RectTransform)settings.transform.Find(SettingsScreenBuilder.MoreGamesPath)!);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Tarvex, 120), "no maker's screen");
        pilot.Frames(30);
        pilot.Click((RectTransform)hud.GetScreenObject(HUDManager.Screen.Tarvex)!.GetComponent<TarvexScreen>()!.backButton!.transform);
        pilot.Click((RectTransform)settings.GetComponent<SettingsScreen>()!.backButton!.transform);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Start, 120), "the settings did not lead back to the title");

        summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: the settings seen");
        // A car in each theme, then a two-wheeler in each; the first run is paused and resumed and visits photo mode.
        // The pickup carries loose cargo; the last runs wear a costume that leaves a trail.
        (int theme, int vehicle)[] runs = [(0, 0), (1, Scooter), (2, 0), (3, Dirtbike), (0, Dirtbike), (1, Pickup), (2, Scooter), (3, 0)];
        pilot.themeOf = i => i < runs.Length ? runs[i].theme : null;
        pilot.photoAfter = (i, _) => i == 0;
        var pause = new PauseOnce();
        pilot.afterFrame = pause.Step;
        for (int i = 0; i < runs.Length; i++)
        {
            if (i == runs.Length - 1) clockAhead = new DateTime(2016, 12, 24, 11, 0, 0) - DateTime.UtcNow;
            GameData.SetVehicleUnlocked(runs[i].vehicle);
            GameData.SetVehicle(runs[i].vehicle);
            if (i == runs.Length - 2)
                foreach (var (driver, costume) in new[] { (0, SantaCostumes.male), (1, SantaCostumes.female) })
                {
                    GameData.SetCostumeUnlocked(costume);
                    GameData.SetCostume(driver, costume);
                }
            var run = pilot.PlayRun();
            summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: {run} on {(GameManager.instance?.playerVehicle is { } v && v ? v.name : "?")}");
            Assert.True(run.reachedGameOver, $"run {i} never reached the game-over screen");
            pilot.afterFrame = null;
        }
        Assert.True(pause.done, "the first run was never paused and resumed, or no picture was taken in photo mode");
        Assert.True(pilot.PlayRun(RunKind.GhostRace).reachedGameOver, "the ghost race never ended");
        Assert.True(pilot.PlayRun(RunKind.Watch).reachedGameOver, "the watched run never ended");

        summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: ghost and watched");
        // The prize from the game-over screen's banner, once its coins are there.
        var over = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        GameData.AddPresentCoins(500);
        over.UpdatePrizeBanner();
        pilot.Frames(10);
        Assert.True(over.prizeClaimButton is { interactable: true }, "no prize to claim");
        pilot.Click((RectTransform)over.prizeClaimButton!.transform);
        Assert.True(pilot.Until(() => hud.currentScreen == HUDManager.Screen.Prize, 120), "no prize screen");
        pilot.Frames(30);
        pilot.Tap(KeyCode.Return);
        pilot.Frames(90);
        pilot.Tap(KeyCode.Return);
        pilot.Frames(60 * 5);
        pilot.Tap(KeyCode.Return);
        pilot.Frames(60 * 3);
        summary.Add($"after the prize: {Pilot.shown}, started {GameManager.gameStarted}, intro {GameManager.introMode}");

        summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: prize");
        // The selection scenes by the buttons, and back to the title.
        Assert.True(pilot.VisitSelection(vehicles: true), string.Join("; ", pilot.summary.errors));
        Assert.True(pilot.VisitSelection(vehicles: false), string.Join("; ", pilot.summary.errors));
        summary.Add($"{clock.Elapsed.TotalSeconds:F1} s: the end");
        summary.Add("screens: " + string.Join(", ", pilot.summary.screensSeen));
        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);
    }

    /// <summary>
    /// Escape two seconds into the first run, and Escape again half a second after the pause screen shows; then the
    /// shutter once photo mode shows.
    /// </summary>
    private sealed class PauseOnce
    {
        private int frames, stage;

        public bool done => stage == 5;

        public void Step()
        {
            var screen = Pilot.shown;
            switch (stage)
            {
                case 0 when GameManager.gameStarted && !GameManager.gameOver && screen == HUDManager.Screen.Game && ++frames > 120:
                case 2 when screen == HUDManager.Screen.Pause && ++frames > 150:
                    VirtualInput.PressKey(KeyCode.Escape);
                    stage++;
                    break;
                case 4 when screen == HUDManager.Screen.Screenshot && HUDManager.instance!.GetScreenObject(screen)!.GetComponent<ScreenshotScreen>() is { } photo:
                    // The shutter, as a click on it would press it.
                    photo.cameraButton_LS?.onClick.Invoke();
                    stage++;
                    break;
                case 1:
                case 3:
                    VirtualInput.ReleaseKey(KeyCode.Escape);
                    stage++;
                    break;
            }
        }
    }
}
