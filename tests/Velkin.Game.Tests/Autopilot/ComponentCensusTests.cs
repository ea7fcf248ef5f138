using Velkin.Autopilot;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// What a player's sessions hold, in two sessions from the boot through the splash to the title: the title's notes, the
/// settings, credits and maker's screen, runs in every theme with a car and with a two-wheeler, pause, the crash, photo
/// mode, the end screens, the Christmas gift, a ghost race and a watched run, the prize, the selection scenes. Every
/// component type the game defines must be seen active somewhere in them, but for the few that nothing in the game
/// starts by design.
/// </summary>
[Collection("Runtime")]
public sealed class ComponentCensusTests : AppFixture
{
    private readonly ITestOutputHelper output;

    public ComponentCensusTests(ITestOutputHelper output) => this.output = output;

    private const int Rustbucket = 0, Pickup = 2, Scooter = 5, Dirtbike = 6;
    private static readonly (int male, int female) SantaCostumes = (61, 62);

    // What each session saw, by name; the census is checked once every session has run.
    private static readonly Dictionary<string, IReadOnlySet<Type>> Sessions = new();
    private static readonly string[] SessionNames = ["drives", "rounds"];

    [Fact]
    public void A_session_of_drives_in_every_theme_with_a_pause_a_picture_a_ghost_race_and_a_watched_run() => Census("drives", 5, PlayDrives);

    [Fact]
    public void A_session_of_rides_in_every_theme_with_the_christmas_gift_the_prize_and_the_selection_scenes() => Census("rounds", 8, PlayRounds);

    /// <summary>
    /// Plays a session under the census. The sessions together make the player's sessions, so whichever runs last
    /// checks them all (the class's tests run in one process).
    /// </summary>
    private void Census(string session, int seed, Action<Pilot, List<string>> play)
    {
        TestClock.Use(() => DateTime.UtcNow + clockAhead);
        ComponentCensus.Start();
        var summary = new List<string>();
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using (var pilot = new Pilot(seed) { crashAfter = (60f, 110f) })
            {
                Assert.True(pilot.Boot(), "the title screen never came");
                play(pilot, summary);
                PlayOn(pilot, summary, session);
                summary.Add("screens: " + string.Join(", ", pilot.summary.screensSeen));
                Assert.Empty(pilot.summary.exceptions);
                Assert.Empty(pilot.summary.errors);
            }
            summary.Add($"{clock.Elapsed.TotalSeconds:F1} s in all");
        }
        finally
        {
            var seen = ComponentCensus.Stop();
            TestClock.Reset();
            lock (Sessions) Sessions[session] = seen;
            output.WriteLine(string.Join("\n", summary));
        }
        IReadOnlySet<Type>[] all;
        lock (Sessions)
        {
            var missing = SessionNames.Where(n => !Sessions.ContainsKey(n)).ToList();
            if (missing.Count > 0)
            {
                output.WriteLine($"the census is checked once the {string.Join(" and ", missing)} session has run too");
                return;
            }
            all = Sessions.Values.ToArray();
        }
        Check(all.SelectMany(static s => s).ToHashSet());
    }

    private static readonly List<Type> Defined = typeof(ProcessState).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();

    // The game's component types not seen among those given, by name; a type counts as seen when it or a type
    // derived from it was.
    private static List<string> Unseen(IEnumerable<Type> seen)
    {
        var reached = seen.SelectMany(t => Ancestors(t)).ToHashSet();
        return Defined.Where(t => !reached.Contains(t)).Select(Name).Order(StringComparer.Ordinal).ToList();
    }

    private static bool Explained(string type) => ComponentsNothingStarts.ByDesign.ContainsKey(type) || ComponentsNothingStarts.StillToPlace.ContainsKey(type);

    /// <summary>
    /// In the session that completes the census: what the road and the pickups bring by chance (a teleport gate, a
    /// snowball thrower, a weapon) may not have come yet, so the player plays on, a run at a time through the themes,
    /// while some type is still unseen, for at most <see cref="PlayOnRuns"/> runs. A session plays the same course in
    /// any process, so the runs it takes are the same on a loaded machine; a time limit would fail it on load alone.
    /// </summary>
    private static void PlayOn(Pilot pilot, List<string> summary, string session)
    {
        IReadOnlySet<Type>[] others;
        lock (Sessions)
        {
            if (SessionNames.Any(n => n != session && !Sessions.ContainsKey(n))) return;
            others = Sessions.Where(kv => kv.Key != session).Select(kv => kv.Value).ToArray();
        }
        for (int extra = 0; extra < PlayOnRuns; extra++)
        {
            var missing = Unseen(others.SelectMany(static s => s).Concat(ComponentCensus.seenSoFar)).Where(n => !Explained(n)).ToList();
            if (missing.Count == 0) return;
            int theme = extra % 4;
            pilot.themeOf = _ => theme;
            GameData.SetVehicle(extra % 2 == 0 ? Scooter : Rustbucket);
            var run = pilot.PlayRun();
            summary.Add($"played on for {string.Join(", ", missing)}: {run}");
        }
    }

    private const int PlayOnRuns = 8;

    private void Check(HashSet<Type> seen)
    {
        var defined = Defined;
        var unseen = Unseen(seen);
        output.WriteLine($"{defined.Count} component types, {defined.Count - unseen.Count} seen active");
        output.WriteLine("by design: " + string.Join(", ", unseen.Where(ComponentsNothingStarts.ByDesign.ContainsKey)));
        output.WriteLine("still to place: " + string.Join(", ", unseen.Where(ComponentsNothingStarts.StillToPlace.ContainsKey).Select(n => $"{n} ({ComponentsNothingStarts.StillToPlace[n]})")));
        var placedNow = ComponentsNothingStarts.StillToPlace.Keys.Where(n => !unseen.Contains(n)).ToList();
        if (placedNow.Count > 0) output.WriteLine("placed now, to drop from the list still to place: " + string.Join(", ", placedNow));

        var stray = unseen.Where(n => !Explained(n)).ToList();
        Assert.True(stray.Count == 0, "never seen active in the sessions: " + string.Join(", ", stray));
        // A type the game starts after all is no longer one that nothing starts.
        var started = ComponentsNothingStarts.ByDesign.Keys.Where(n => !unseen.Contains(n)).ToList();
        Assert.True(started.Count == 0, "listed as started by nothing, yet seen active: " + string.Join(", ", started));
        var unknown = ComponentsNothingStarts.ByDesign.Keys.Concat(ComponentsNothingStarts.StillToPlace.Keys).Where(n => defined.All(t => Name(t) != n)).ToList();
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

    // Set for the last ride: Christmas Eve of the seasons' dated year, on a clock that runs, so the season's
    // end-of-run gift is in play.
    private TimeSpan clockAhead;

    // The title's notes and settings, then a car and a two-wheeler in turn through the themes: the first drive is
    // paused and resumed and visits photo mode, the last keeps to the road to a bridge and goes off it into the river;
    // then a ghost race and a watched run from the game-over screen.
    private void PlayDrives(Pilot pilot, List<string> summary)
    {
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

        pilot.photoAfter = (i, _) => i == 0;
        var pause = new PauseOnce();
        pilot.afterFrame = pause.Step;
        PlayRuns(pilot, summary, [(0, Rustbucket), (1, Scooter), (2, Rustbucket), (3, Dirtbike)], onStart: _ => { }, kindOf: i => i == 3 ? RunKind.OffBridge : RunKind.Drive);
        Assert.True(pilot.summary.runs[3].endKind == CrashKind.Water, $"the last ride, off a bridge, ended {pilot.summary.runs[3].endKind}");
        Assert.True(pause.done, "the first run was never paused and resumed, or no picture was taken in photo mode");
        Assert.True(pilot.PlayRun(RunKind.GhostRace).reachedGameOver, "the ghost race never ended");
        Assert.True(pilot.PlayRun(RunKind.Watch).reachedGameOver, "the watched run never ended");
    }

    // A two-wheeler and a car in turn through the themes, the pickup with its loose cargo, the last in the season's
    // costume that leaves a trail and on Christmas Eve, for the gift; then the prize and the selection scenes.
    private void PlayRounds(Pilot pilot, List<string> summary)
    {
        PlayRuns(pilot, summary, [(0, Dirtbike), (1, Pickup), (2, Scooter), (3, Rustbucket)], onStart: i =>
        {
            if (i < 3) return;
            clockAhead = new DateTime(2016, 12, 24, 11, 0, 0) - DateTime.UtcNow;
            foreach (var (driver, costume) in new[] { (0, SantaCostumes.male), (1, SantaCostumes.female) })
            {
                GameData.SetCostumeUnlocked(costume);
                GameData.SetCostume(driver, costume);
            }
        });
        Assert.Contains(nameof(HUDManager.Screen.GiftCollect), pilot.summary.screensSeen);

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
        for (int i = 0; i < 5 && Pilot.shown == HUDManager.Screen.Prize; i++)
        {
            summary.Add($"prize: {string.Join(" | ", hud.GetScreenObject(HUDManager.Screen.Prize)!.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text))}");
            pilot.Tap(KeyCode.Return);
            pilot.Frames(120);
        }
        Assert.True(pilot.Until(() => Pilot.shown == HUDManager.Screen.Start && GameManager.introMode, 60 * 10), $"the prize did not lead back to the title (on {Pilot.shown})");

        // The selection scenes by the buttons, and back to the title.
        Assert.True(pilot.VisitSelection(vehicles: true), string.Join("; ", pilot.summary.errors));
        Assert.True(pilot.VisitSelection(vehicles: false), string.Join("; ", pilot.summary.errors));
    }

    // Runs from the title or the game-over screen, each in its theme and vehicle, each to the game-over screen.
    private static void PlayRuns(Pilot pilot, List<string> summary, (int theme, int vehicle)[] runs, Action<int> onStart, Func<int, RunKind>? kindOf = null)
    {
        int first = pilot.summary.runs.Count;
        pilot.themeOf = i => i - first is int k && k >= 0 && k < runs.Length ? runs[k].theme : null;
        for (int i = 0; i < runs.Length; i++)
        {
            GameData.SetVehicleUnlocked(runs[i].vehicle);
            GameData.SetVehicle(runs[i].vehicle);
            onStart(i);
            var run = pilot.PlayRun(kindOf?.Invoke(i) ?? RunKind.Drive);
            summary.Add($"{run} on {(GameManager.instance?.playerVehicle is { } v && v ? v.name : "?")}");
            Assert.True(run.reachedGameOver, $"run {i} never reached the game-over screen");
            pilot.afterFrame = null;
        }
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
