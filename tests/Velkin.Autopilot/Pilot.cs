using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velkin.Engine;
using Velkin.Game;
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Debug = Velkin.Engine.Platform.Debug;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Autopilot;

/// <summary>
/// Plays the real game through its input layer as a player would: Enter on the title screen, the arrow keys
/// to follow the road, a turn off it to crash once a chosen distance is reached, a wait on the crash screen for
/// the thrown driver to end the run, Enter through the screens that follow, Enter again on the game-over screen for the next run. The host (headless or a
/// window) is the caller's; the pilot only steps frames. Its seed also seeds the game's per-subsystem streams
/// and the engine's shared random source, so a session played again with the same seed draws the same.
/// </summary>
public sealed class Pilot : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly System.Random random;
    private readonly Stopwatch clock = new();
    private WorldSection[] sections = [], loops = [];
    private KeyCode held = KeyCode.None;
    private readonly int? streamsBefore = RandomStreams.seed;
    private readonly (uint, uint, uint, uint) sharedBefore = Velkin.Engine.Maths.Random.state;

    public Pilot(int seed)
    {
        random = new System.Random(seed);
        RandomStreams.Seed(seed);
        Velkin.Engine.Maths.Random.InitState(seed);
        VirtualInput.drivesWindow = true;
        Debug.exceptionReported += OnException;
        Debug.errorLogged += OnError;
    }

    public SessionSummary summary { get; } = new();

    /// <summary>Shortest and longest distance driven before the pilot turns off the road.</summary>
    public (float min, float max) crashAfter { get; set; } = (120f, 500f);

    /// <summary>The theme preference set before a run's start, by its index in the session; null keeps what is set.</summary>
    public Func<int, int?>? themeOf { get; set; }

    /// <summary>Whether the pilot visits photo mode from the crash screen of a run, by its index and how it ended.</summary>
    public Func<int, string, bool>? photoAfter { get; set; }

    /// <summary>How far from the road's centreline an off-road run drives: past the verges' markers, short of the ground's edge.</summary>
    public const float OffRoadNearest = 14f, OffRoadFarthest = 30f;

    /// <summary>How long a road run keeps to the road before it turns off, if the road has not ended it by then.</summary>
    public const int RoadRunFrames = 60 * 100;

    public static HUDManager.Screen shown => HUDManager.instance is { } hud && hud ? hud.currentScreen : HUDManager.Screen.None;

    public void Dispose()
    {
        CoinPickup.onCoinCollected -= OnCoin;
        Debug.exceptionReported -= OnException;
        Debug.errorLogged -= OnError;
        Release();
        VirtualInput.drivesWindow = false;
        RandomStreams.Seed(streamsBefore);
        Velkin.Engine.Maths.Random.state = sharedBefore;
    }

    private void OnException(Exception e, object? context) => summary.exceptions.Add($"{context}: {e.GetType().Name}: {e.Message}");

    private void OnError(string message) => summary.errors.Add(message);

    /// <summary>Frames as fast as they go (a benchmark's choice; the game holds 60 a second, and a scene load sets it again).</summary>
    public bool uncapped { get; set; }

    private bool driving;

    // Where the frames being stepped fall, for the slowest-frame log.
    private string phase = "title";
    private int phaseFrame;

    /// <summary>Where the pilot is: the run, its phase and the frame within it.</summary>
    public string where => string.Create(CultureInfo.InvariantCulture, $"{summary.runs.Count} {phase} {phaseFrame}");

    private void Phase(string name)
    {
        phase = name;
        phaseFrame = 0;
    }

    /// <summary>What the game's thread allocated in the last frame the pilot stepped, its own work around the frame left out.</summary>
    public long lastFrameAllocated { get; private set; }

    /// <summary>Called after every frame the pilot steps (a test's probe of the game between its frames).</summary>
    public Action? afterFrame { get; set; }

    public void Frame()
    {
        if (uncapped) Application.targetFrameRate = -1;
        var (gen0, gen1, gen2, pausedBefore) = afterLastFrame ?? Collections();
        var lastSection = WorldBuilder.instance?.lastSection;
        int claimedBefore = VelkinReplayManager.currentReplay?.pickupsClaimed.Count ?? 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var compilingBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double cpuBefore = ThreadClock.milliseconds;
        long treesBefore = Physics.meshTreesBuilt;
        double startedAt = Stopwatch.GetElapsedTime(0).TotalMilliseconds;
        if (driving && shotOf?.Invoke(summary.runs.Count, phaseFrame) is { } shot) ScreenCapture.CaptureScreenshot(shot);
        clock.Restart();
        try
        {
            Runtime.Frame(Step);
        }
        catch (Exception e)
        {
            summary.exceptions.Add($"frame {summary.frames}: {e.GetType().Name}: {e.Message}");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        lastFrameAllocated = allocated;
        var paused = GC.GetTotalPauseDuration() - pausedBefore;
        double cpu = ThreadClock.milliseconds - cpuBefore;
        if (driving)
            summary.NoteCompilation((System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingBefore).TotalMilliseconds,
                (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore), clock.Elapsed.TotalMilliseconds, cpu, summary.runs.Count, phaseFrame,
                Happened(CollectionIn(gen0, gen1, gen2, paused), !ReferenceEquals(WorldBuilder.instance?.lastSection, lastSection), (VelkinReplayManager.currentReplay?.pickupsClaimed.Count ?? 0) > claimedBefore)
                + TreesIn(Physics.meshTreesBuilt - treesBefore), allocated, startedAt);
        if (driving) WriteDraws(summary.runs.Count, phaseFrame);
        summary.AddFrame(clock.Elapsed.TotalMilliseconds, Graphics.lastFrameStats.drawCalls, driving, allocated, GC.CollectionCount(0) - gen0, paused.TotalMilliseconds,
            !ReferenceEquals(WorldBuilder.instance?.lastSection, lastSection));
        summary.NoteFrame(clock.Elapsed.TotalMilliseconds, summary.runs.Count, phase, phaseFrame++);
        if (driving && clock.Elapsed.TotalMilliseconds > SessionSummary.SlowFrameMilliseconds)
            summary.AddSlowFrame(GC.CollectionCount(0) > gen0, GC.CollectionCount(2) > gen2, !ReferenceEquals(WorldBuilder.instance?.lastSection, lastSection));
        FollowFigures();
        afterFrame?.Invoke();
        afterLastFrame = Collections();
    }

    /// <summary>Where the picture of a run's driving frame goes (run, frame), or null for none: the same frame of two builds compared.</summary>
    public Func<int, int, string?>? shotOf { get; set; }

    /// <summary>
    /// What each driving frame's cameras and interface submitted, a line each: run, frame, draw calls of the scene,
    /// triangles, vertices, shader and material switches, renderers drawn and culled, the interface's draws, shadow
    /// passes, caster draws, triangles and vertices, maps kept, and the casters drawn. Null keeps none. Headless the renderer counts
    /// alike, so a headless session gives a window session's figures.
    /// </summary>
    public TextWriter? drawLog { get; set; }

    private void WriteDraws(int run, int frame)
    {
        if (drawLog is null) return;
        var s = Graphics.lastFrameStats;
        drawLog.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run}\t{frame}\t{s.drawCalls}\t{s.triangles}\t{s.vertices}\t{s.shaderChanges}\t{s.materialChanges}\t{s.visibleRenderers}\t{s.culledRenderers}\t{s.canvasDrawCalls}\t{s.shadowPasses}\t{s.shadowCasterDraws}\t{s.shadowCasterTriangles}\t{s.shadowCasterVertices}\t{s.shadowMapsKept}\t{s.shadowCasters}"));
    }

    // The collections so far and their pauses, as the last frame's probes left them: a collection that the pilot's
    // own work between two frames sets off (its survey of the road allocates) is counted in the next frame, as the
    // game's next allocation would have met it there.
    private (int gen0, int gen1, int gen2, TimeSpan paused)? afterLastFrame;

    private static (int, int, int, TimeSpan) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    // Which generation the frame's collections reached and how long they held the game's threads.
    private static string CollectionIn(int gen0, int gen1, int gen2, TimeSpan paused) =>
        GC.CollectionCount(0) == gen0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $", a collection (generation {(GC.CollectionCount(2) > gen2 ? 2 : GC.CollectionCount(1) > gen1 ? 1 : 0)}, paused {paused.TotalMilliseconds:F1} ms)");

    // Static collision trees the frame built (a section's lay, or a tree built ahead of one).
    private static string TreesIn(long trees) => trees == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", {trees} collision trees built");

    private static string Happened(string collection, bool sectionLaid, bool pickupClaimed) =>
        collection + (sectionLaid ? ", a road section laid" : "") + (pickupClaimed ? ", a pickup claimed" : "");

    // The figures of the run being played, as they stood on the last frame before its end screen was chosen: read
    // on every frame the pilot steps, wherever it is (driving, on the crash screen, in photo mode), and no later,
    // since the game-over screen clears them.
    private bool following;
    private (float travelled, float thrown, int coins) figures;

    private void FollowFigures()
    {
        if (!following) return;
        if (HUDManager.instance is { } hud && hud && (hud.fadingToEndScreen || hud.currentScreen is HUDManager.Screen.GameOver or HUDManager.Screen.PresentCollect
            or HUDManager.Screen.GiftCollect or HUDManager.Screen.Prize))
        {
            following = false;
            return;
        }
        figures = (GameData.travelledDistance, GameData.thrownDistance, Math.Max(figures.coins, GameData.coinsCollected));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Frame();
        VirtualInput.ReleaseKey(key);
        Frame();
    }

    /// <summary>Clicks the middle of an interface element with the mouse.</summary>
    public void Click(RectTransform target)
    {
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        var canvas = target.GetComponentInParent<Canvas>();
        var camera = canvas is { renderMode: RenderMode.ScreenSpaceOverlay } ? null : canvas?.worldCamera;
        var middle = (RectTransformUtility.WorldToScreenPoint(camera, corners[0]) + RectTransformUtility.WorldToScreenPoint(camera, corners[2])) / 2f;
        VirtualInput.MoveMouse(middle);
        Frame();
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();
    }

    /// <summary>Starts the game from its first scene and waits for the title screen.</summary>
    public bool Boot()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        return Until(() => shown == HUDManager.Screen.Start && GameManager.instance is { } gm && gm && GameManager.introMode, 1800);
    }

    /// <summary>One run from the title or game-over screen to the next game-over screen.</summary>
    public RunRecord PlayRun(RunKind kind = RunKind.Drive)
    {
        int index = summary.runs.Count;
        var before = GameManager.instance;
        var totals = Totals();
        // A theme asked for, chosen as the title's theme menu chooses it; it takes hold with the scene the run's start
        // loads (the title's first run keeps the booted one).
        if (themeOf?.Invoke(index) is { } theme && theme != ThemeInfo.GetThemePreference())
        {
            ThemeInfo.SetThemePreference(theme);
            ThemeInfo.SetTheme(theme);
        }
        Phase(SessionSummary.LaunchPhase);
        if (!Start(kind))
        {
            var refused = new RunRecord(index, kind, false, 0f, 0f, 0f, 0, 0, false, 0, 0, false);
            summary.errors.Add($"run {index}: could not start a {kind} from {shown}");
            summary.runs.Add(refused);
            return refused;
        }
        bool started = Until(() => GameManager.gameStarted && GameManager.instance is { } gm && gm && (before is null || gm != before || !GameManager.gameOver), 60 * 30);
        // A start the game did not take leaves the last run's wreck: nothing of it is this run's.
        if (!started) summary.errors.Add($"run {index}: the {kind} never started from {shown}");
        var vehicle = GameManager.instance?.playerVehicle;
        figures = default;
        following = started;
        lateCoins = 0;
        CoinPickup.onCoinCollected -= OnCoin;
        CoinPickup.onCoinCollected += OnCoin;
        int pickups = 0;
        bool ghostSeen = false;
        float crashedAt = 0f;
        bool cliffed = false, inLoop = false, keptToRoad = false;
        float widest = 0f;
        int playedTheme = ThemeInfo.currentIndex;
        Phase("driving");
        if (started && vehicle is not null && kind == RunKind.Watch)
        {
            // Watching: the record drives the car; the pilot only waits for its crash or its fall over a drop.
            Until(() => vehicle.crashed || vehicle.cliffed || GameManager.gameOver, 60 * 120);
            crashedAt = vehicle.rBody?.position.Z ?? 0f;
        }
        else if (started && vehicle is not null)
        {
            float turnOffAt = crashAfter.min + (float)random.NextDouble() * (crashAfter.max - crashAfter.min);
            var turn = random.Next(2) == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow;
            // Off the road: out to one side, into the open ground between the roadside and the ground's edge.
            float offset = (turn == KeyCode.LeftArrow ? -1f : 1f) * (OffRoadNearest + (float)random.NextDouble() * (OffRoadFarthest - OffRoadNearest));
            float leaveAt = kind == RunKind.OffRoad ? crashAfter.min * 0.5f : turnOffAt;
            int frames = kind is RunKind.Road or RunKind.OffBridge ? RoadRunFrames : 60 * 120;
            // A bridge run keeps to the road until a bridge's gap in its rails is ahead, then turns off through it.
            bool atGap = false;
            // Until the car crashes or goes over a drop: from there the thrown driver has the run.
            for (int frame = 0; frame < 60 * 240 && !vehicle.crashed && !vehicle.cliffed && !GameManager.gameOver; frame++)
            {
                if (frame % 20 == 0) Survey();
                atGap |= kind == RunKind.OffBridge && vehicle.rBody is { } at && AtBridgeGap(at.position);
                bool onRoad = !atGap && (GameData.travelledDistance < leaveAt || (kind is RunKind.Road or RunKind.OffBridge && frame < frames));
                // A drive past its chosen distance (and a road run past its time): a hard turn held until the vehicle
                // rolls, stalls or goes over the edge; an off-road run keeps beside the road, off it.
                keptToRoad = onRoad && kind != RunKind.OffRoad;
                Hold(kind == RunKind.OffRoad ? FollowRoad(vehicle, GameData.travelledDistance < leaveAt ? 0f : offset) : onRoad ? FollowRoad(vehicle) : turn);
                driving = true;
                Frame();
                driving = false;
                if (vehicle.cliffed && !cliffed) NoteDrop(index, vehicle);
                cliffed = vehicle.cliffed;
                if (!cliffed && !vehicle.airborne && vehicle.rBody is { } b) widest = MathF.Max(widest, MathF.Abs(AcrossRoad(b.position)));
                if (kind == RunKind.GhostRace && frame % 30 == 0) ghostSeen |= GhostOnTheRoad();
                pickups = Math.Max(pickups, VelkinReplayManager.currentReplay?.pickupsClaimed.Count ?? 0);
            }
            Release();
            crashedAt = vehicle.rBody?.position.Z ?? 0f;
            inLoop = OnLoop(crashedAt) && keptToRoad;
            if (inLoop) NoteLoopEnd(index, vehicle);
            // The sections belong to this run's scene: held here, they would keep it from being collected.
            sections = [];
            loops = [];
            bridges = [];
        }
        Phase("after the crash");
        string endKind = vehicle is null ? "" : EndKind(vehicle);
        string? photo = null;
        if (vehicle is not null && kind != RunKind.Watch && photoAfter?.Invoke(index, endKind) == true) (photo, endKind) = VisitPhotoMode(vehicle, endKind);
        bool over = GoOnToGameOver(out var endedBy);
        following = false;
        var (travelled, thrown, coins) = figures;
        var driver = vehicle?.myDriver;
        if (endedBy == RunEnd.Rest && driver is not null && driver.restGivenUp) endedBy = RunEnd.GiveUp;
        if (!over) Recover(index, kind);
        Frames(45);
        if (over) CheckRecord(index, kind, totals, coins, travelled, thrown);
        var record = new RunRecord(index, kind, over, crashedAt, travelled, thrown, coins, pickups, ghostSeen, EngineObject.FindObjectsOfType<Transform>(true).Length, GC.GetTotalMemory(true) - summary.frameFigureBytes, cliffed,
            EngineObject.FindObjectsOfType<WorldSection>(true).Sum(s => s.GetComponentsInChildren<Transform>(true).Length), over ? endedBy : RunEnd.None,
            playedTheme, endKind, photo, widest, inLoop);
        summary.runs.Add(record);
        return record;
    }

    // The laid sections, those of them that are loops (they carry the loop's sticking volumes) and those that bridge a
    // river (they carry its water).
    private void Survey()
    {
        sections = EngineObject.FindObjectsOfType<WorldSection>();
        loops = [.. sections.Where(static s => s.GetComponentInChildren<LoopStickingVolume>(true) is not null)];
        bridges = [.. sections.Where(static s => s.GetComponentInChildren<WaterZone>(true) is not null)];
    }

    private WorldSection[] bridges = [];

    /// <summary>
    /// Whether <paramref name="p"/> is on a bridge laid when the road was last surveyed, from a little before the gap in
    /// its rails to the gap's end: a vehicle turned hard there crosses the rails' line in the gap and falls into the river.
    /// </summary>
    public bool AtBridgeGap(Vector3 p) => bridges.Any(s =>
    {
        if (!s || !s.gameObject.activeInHierarchy) return false;
        float a = s.GetStartPoint().position.Z, b = s.GetEndPoint().position.Z;
        float t = (p.Z - a) / (b - a);
        return t >= SectionBuilder.BridgeGap.from + 0.02f && t <= SectionBuilder.BridgeGap.to;
    });

    // Where on a loop the car's run ended: how far into the section, how high, and which way up.
    private void NoteLoopEnd(int index, Vehicle vehicle)
    {
        if (vehicle.rBody is not { } body) return;
        var p = body.position;
        var loop = LoopAt(p.Z)!;
        summary.loopEnds.Add(string.Create(CultureInfo.InvariantCulture,
            $"run {index}: {vehicle.name} ended {p.Z - loop.GetStartPoint().position.Z:F1} m into a loop, {p.Y - loop.GetStartPoint().position.Y:F1} m up, its up {body.transform.up.Y:F2}, at {body.velocity.Length():F1} m/s"));
    }

    // The loop section that holds z along the road, if one does.
    private WorldSection? LoopAt(float z) => loops.FirstOrDefault(s => s && s.GetStartPoint().position.Z <= z && z <= s.GetEndPoint().position.Z);

    private bool OnLoop(float z) => LoopAt(z) is not null;

    // How far ahead along a loop section's road the pilot aims.
    private const float LoopAim = 12f;

    // Where the car went over: which drop it was comes from where it stood against the road still laid.
    private void NoteDrop(int index, Vehicle vehicle)
    {
        var at = vehicle.rBody?.position ?? vehicle.transform.position;
        float? oldest = WorldBuilder.instance?.firstSection?.GetStartPoint().position.Z;
        summary.drops.Add($"run {index}: over a drop at {at}, {(oldest is { } z && at.Z < z ? $"{z - at.Z:F0} m behind" : "on")} the laid road");
    }

    // Coins the wreck or the thrown driver met after the run's books closed: the record took each one as it came.
    private int lateCoins;

    private void OnCoin()
    {
        if (GameData.IsRunMerged()) lateCoins += GameData.GetCoinValue();
    }

    private static (int coins, float travelled, float thrown) Totals() =>
        GameData.current is { } record ? (record.coinsCollectedTotal, record.travelledDistanceTotal, record.thrownDistanceTotal) : default;

    // The save record takes what the run earned, and nothing for a watched run.
    private void CheckRecord(int index, RunKind kind, (int coins, float travelled, float thrown) before, int coins, float travelled, float thrown)
    {
        var now = Totals();
        if (kind == RunKind.Watch) (coins, travelled, thrown) = (0, 0f, 0f);
        if (kind != RunKind.Watch) coins += lateCoins;
        if (now.coins - before.coins == coins && MathF.Abs(now.travelled - before.travelled - travelled) < 1f && MathF.Abs(now.thrown - before.thrown - thrown) < 1f) return;
        string mismatch = $"run {index} ({kind}): the save record took {now.coins - before.coins} coins, {now.travelled - before.travelled:F1} m travelled and "
            + $"{now.thrown - before.thrown:F1} m thrown for {coins}, {travelled:F1} m and {thrown:F1} m";
        summary.recordMismatches.Add(mismatch);
        summary.errors.Add(mismatch);
    }

    // A run that never reached the game-over screen: what the game was doing is kept, then the pilot does what a
    // player would, pausing and restarting, and plays on from the title screen of the next run's scene.
    private void Recover(int index, RunKind kind)
    {
        var gm = GameManager.instance;
        var vehicle = gm?.playerVehicle;
        var driver = vehicle?.myDriver;
        summary.errors.Add($"run {index} ({kind}) stuck on {shown}: started {GameManager.gameStarted}, over {GameManager.gameOver}, "
            + $"crashed {vehicle?.crashed}, ejected {driver?.ejected}, rested {driver?.rested}, stars {driver?.starsCreated}, "
            + $"time scale {Time.timeScale:F2}, paused {gm?.paused}, replay {VelkinReplayManager.state}, "
            + $"vehicle at {vehicle?.rBody?.position}, driver at {driver?.transform.position}");
        if (shown != HUDManager.Screen.Pause) Tap(KeyCode.Escape);
        if (shown == HUDManager.Screen.Pause && HUDManager.instance!.GetScreenObject(HUDManager.Screen.Pause)?.transform.Find(PauseScreen.RestartPath) is RectTransform restart)
            Click(restart);
        else gm?.GoToScene(GameManager.BRIDGE_SCENE, false, true, false);
        Until(() => GameManager.gameStarted && GameManager.instance is { } next && next && next != gm, 60 * 30);
        if (GameManager.instance?.playerVehicle is { } again)
        {
            Hold(KeyCode.LeftArrow);
            Until(() => again.crashed, 60 * 60);
            Release();
        }
        GoOnToGameOver(out _);
    }

    // A drive from the title screen by the mouse on its drive button, from the game-over screen by Enter; a ghost
    // race by the mouse on the game-over screen's ghost button; watching by the mouse on its watch control.
    private bool Start(RunKind kind)
    {
        var hud = HUDManager.instance;
        switch (kind)
        {
            case RunKind.GhostRace:
                if (shown != HUDManager.Screen.GameOver || hud!.GetScreenObject(HUDManager.Screen.GameOver)?.GetComponent<GameOverScreen>()?.raceGhostButton is not { } race
                    || !race.gameObject.activeInHierarchy || !race.interactable)
                    return false;
                Click((RectTransform)race.transform);
                return true;
            case RunKind.Watch:
                if (shown != HUDManager.Screen.GameOver || hud!.GetScreenObject(HUDManager.Screen.GameOver)?.GetComponent<GameOverScreen>()?.replayButton is not { } watch
                    || !Until(() => watch.gameObject.activeInHierarchy && watch.interactable, 60))
                    return false;
                Click((RectTransform)watch.transform);
                return true;
            default:
                if (shown == HUDManager.Screen.Start && hud!.GetScreenObject(HUDManager.Screen.Start)?.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath) is RectTransform drive)
                    Click(drive);
                else Tap(KeyCode.Return);
                return true;
        }
    }

    /// <summary>
    /// From the title or game-over screen by the mouse on its vehicles or costumes button into that selection scene,
    /// the right key a few times to browse, Escape back to the game scene's title screen.
    /// </summary>
    public bool VisitSelection(bool vehicles, int browse = 3)
    {
        var hud = HUDManager.instance;
        Button? button = shown switch
        {
            HUDManager.Screen.GameOver => hud!.GetScreenObject(HUDManager.Screen.GameOver)?.GetComponent<GameOverScreen>() is { } over ? vehicles ? over.vehicleButton : over.costumeButton : null,
            HUDManager.Screen.Start => hud!.GetScreenObject(HUDManager.Screen.Start)?.GetComponent<StartScreen>() is { } start ? vehicles ? start.vehicleButton : start.costumeButton : null,
            _ => null,
        };
        string name = vehicles ? "vehicle selection" : "costume selection";
        if (button is null || !button.gameObject.activeInHierarchy)
        {
            summary.errors.Add($"no {name} button on {shown}");
            return false;
        }
        int scene = vehicles ? GameManager.VEHICLE_SCENE : GameManager.COSTUME_SCENE;
        Click((RectTransform)button.transform);
        if (!Until(() => SceneManager.GetActiveScene().buildIndex == scene, 60 * 20))
        {
            summary.errors.Add($"{name} never opened");
            return false;
        }
        Frames(60);
        for (int i = 0; i < browse; i++)
        {
            Tap(KeyCode.RightArrow);
            Frames(20);
        }
        Tap(KeyCode.Escape);
        bool back = Until(() => shown == HUDManager.Screen.Start && GameManager.instance is { } gm && gm && GameManager.introMode, 60 * 30);
        if (!back) summary.errors.Add($"Escape in the {name} did not lead back to the title screen (on {shown})");
        else summary.scenesVisited.Add(name);
        return back;
    }

    private static bool GhostOnTheRoad() =>
        VelkinReplayManager.ChallengingReplay() && EngineObject.FindObjectsOfType<Vehicle>().Any(v => v && v.bGhost && v.gameObject.activeInHierarchy);

    /// <summary>
    /// Frames of the crash screen the pilot waits, as a player watching the throw would, before its key goes on:
    /// longer than the driver's give-up bound and the end screen's wait together.
    /// </summary>
    public const int CrashScreenPatience = (int)((Driver.RestGiveUpSeconds + HUDManager.endScreenDelay + 5f) * 60f);

    /// <summary>
    /// Waits on the crash screen for the driver to end the run, then Enter through whatever follows it (present,
    /// prize, trial offer), and the gift's back button once the gift is open; <paramref name="endedBy"/> says whether
    /// the driver's stars or the pilot's key left the crash screen. True on the game-over screen, and on the next
    /// title when a way out of the run skips that screen: Enter there would drive a run of its own.
    /// </summary>
    private bool GoOnToGameOver(out RunEnd endedBy)
    {
        var last = HUDManager.Screen.None;
        int onScreen = 0;
        endedBy = RunEnd.None;
        var played = GameManager.instance;
        for (int frame = 0; frame < 60 * 90 + CrashScreenPatience; frame++)
        {
            var now = shown;
            summary.screensSeen.Add(now.ToString());
            if (endedBy == RunEnd.None && last == HUDManager.Screen.Crashed && now != HUDManager.Screen.Crashed) endedBy = RunEnd.Rest;
            if (now == HUDManager.Screen.GameOver) return true;
            if (now == HUDManager.Screen.Start && GameManager.introMode && GameManager.instance is { } next && next && next != played) return true;
            onScreen = now == last ? onScreen + 1 : 0;
            last = now;
            // The crash screen is the driver's to end; the key goes on only once the driver has had all its time.
            if (now == HUDManager.Screen.Crashed)
            {
                if (onScreen < CrashScreenPatience) Frame();
                else
                {
                    endedBy = RunEnd.Key;
                    Tap(KeyCode.Return);
                }
            }
            // Each screen gets a moment to play its entry before the key; one that keeps it is left with Escape.
            else if (now != HUDManager.Screen.Game && onScreen > 0 && onScreen % 50 == 0)
            {
                if (now == HUDManager.Screen.GiftCollect && HUDManager.instance!.GetScreenObject(now)?.GetComponent<GiftScreen>()?.back is { } back
                    && back.gameObject.activeInHierarchy && back.interactable)
                    Click((RectTransform)back.transform);
                else Tap(onScreen > 50 * 12 ? KeyCode.Escape : KeyCode.Return);
            }
            else Frame();
        }
        return false;
    }

    /// <summary>Follows the road with the arrow keys for up to <paramref name="frames"/> frames, or until the vehicle crashes.</summary>
    public void FollowRoadFor(Vehicle vehicle, int frames)
    {
        for (int frame = 0; frame < frames && !vehicle.crashed; frame++)
        {
            if (frame % 20 == 0) Survey();
            Hold(FollowRoad(vehicle));
            Frame();
        }
        Release();
        sections = [];
        loops = [];
        bridges = [];
    }

    /// <summary>Follows the road (or keeps <paramref name="across"/> m to its side) with the arrow keys while <paramref name="go"/> holds, for up to <paramref name="frames"/> frames.</summary>
    public void FollowRoadWhile(Vehicle vehicle, Func<bool> go, int frames, float across = 0f)
    {
        for (int frame = 0; frame < frames && go(); frame++)
        {
            if (frame % 20 == 0) Survey();
            Hold(FollowRoad(vehicle, across));
            Frame();
        }
        Release();
        sections = [];
        loops = [];
        bridges = [];
    }

    /// <summary>Holds <paramref name="key"/> while <paramref name="go"/> holds, for up to <paramref name="frames"/> frames.</summary>
    public void HoldWhile(KeyCode key, Func<bool> go, int frames)
    {
        Hold(key);
        for (int frame = 0; frame < frames && go(); frame++) Frame();
        Release();
    }

    // Aims at the end of the section under the car (or the next one, close to its end), with the arrow keys;
    // off the road, at the point that far to its side.
    private KeyCode FollowRoad(Vehicle vehicle, float across = 0f)
    {
        if (vehicle.rBody is not { } body) return KeyCode.None;
        var at = body.position;
        Vector3? aim = null;
        float best = float.MaxValue;
        if (across == 0f && LoopAt(at.Z) is { } loop)
        {
            // On a loop's section: along its road, which drifts across before the loop and back after it; up the
            // loop and over its top the walls carry the car, and a player lets them.
            var local = loop.transform.InverseTransformPoint(at);
            if (local.Y > 1f || body.transform.up.Y < 0.9f) return KeyCode.None;
            float u = local.Z < LoopTrack.EntryZ ? local.Z : local.Z + LoopTrack.LoopLength - LoopTrack.loopAdvance;
            aim = loop.transform.TransformPoint(LoopTrack.At(u + LoopAim).centre);
        }
        else foreach (var section in sections)
        {
            if (section is null || !section || !section.gameObject.activeInHierarchy) continue;
            var end = section.GetEndPoint().position;
            float ahead = Vector3.Dot(end - at, vehicle.transform.forward);
            if (ahead < 15f || ahead > best) continue;
            best = ahead;
            var along = end - section.GetStartPoint().position;
            along.Y = 0f;
            // A loop ahead is met straight, along its road, never aimed at across its drift.
            aim = across == 0f && loops.Contains(section) ? section.transform.TransformPoint(LoopTrack.At(LoopAim).centre)
                : across == 0f || along.LengthSquared() < 1e-4f ? end : end + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * across;
        }
        if (aim is not { } target) return KeyCode.None;
        var to = target - at;
        to.Y = 0f;
        var forward = body.transform.forward;
        forward.Y = 0f;
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-4f) return KeyCode.None;
        float side = Vector3.Cross(Vector3.Normalize(forward), Vector3.Normalize(to)).Y;
        return side > 0.03f ? KeyCode.RightArrow : side < -0.03f ? KeyCode.LeftArrow : KeyCode.None;
    }

    /// <summary>How far <paramref name="p"/> lies across from the centreline of the laid section it is beside (right positive).</summary>
    public float AcrossRoad(Vector3 p)
    {
        foreach (var section in sections)
        {
            if (section is null || !section || !section.gameObject.activeInHierarchy) continue;
            Vector3 a = section.GetStartPoint().position, b = section.GetEndPoint().position;
            var along = b - a;
            along.Y = 0f;
            float length = along.Length();
            if (length < 1f) continue;
            var forward = along / length;
            var to = p - a;
            to.Y = 0f;
            float z = Vector3.Dot(to, forward);
            if (z < 0f || z > length) continue;
            return Vector3.Dot(to, Vector3.Cross(Vector3.UnitY, forward));
        }
        return 0f;
    }

    // How the car's run ended, as far as the pilot sees it on the crash screen.
    private static string EndKind(Vehicle vehicle)
    {
        if (InWater(vehicle.rBody?.position) || InWater(vehicle.myDriver?.mainBody?.position)) return CrashKind.Water;
        if (vehicle.cliffed) return vehicle.crashed ? CrashKind.CrashAndCliffFall : CrashKind.CliffFall;
        return vehicle.flipped ? CrashKind.Flip : CrashKind.Crash;
    }

    private static bool InWater(Vector3? p) =>
        p is { } at && EngineObject.FindObjectsOfType<WaterZone>().Any(w => w && w.GetComponent<BoxCollider>() is { } box && box.bounds.Contains(at));

    /// <summary>
    /// P on the crash screen into photo mode, a moment there, P out again; after a cliff fall, while the car still
    /// falls, or (every other time) once it has exploded. Returns the screen the game came back to and, for a visit after the
    /// explosion, that kind of end.
    /// </summary>
    private (string? back, string kind) VisitPhotoMode(Vehicle vehicle, string kind)
    {
        if (vehicle.cliffed && (photoVisits++ % 2 == 1))
        {
            if (Until(() => vehicle.rBody is { isKinematic: true }, 60 * 10)) kind = CrashKind.Explosion;
        }
        if (!Until(() => shown == HUDManager.Screen.Crashed, 60 * 5)) return ($"no crash screen ({shown})", kind);
        Frames(20);
        Tap(KeyCode.P);
        if (!Until(() => shown == HUDManager.Screen.Screenshot, 30)) return ($"photo mode never opened ({shown})", kind);
        Frames(60);
        Tap(KeyCode.P);
        Frames(10);
        var back = shown;
        if (back != HUDManager.Screen.Crashed && back != HUDManager.Screen.GameOver && back != HUDManager.Screen.PresentCollect && back != HUDManager.Screen.GiftCollect)
            summary.errors.Add($"run {summary.runs.Count}: leaving photo mode after a {kind} came back to {back}");
        return (back.ToString(), kind);
    }

    private int photoVisits;

    private void Hold(KeyCode key)
    {
        if (key == held) return;
        Release();
        if (key != KeyCode.None) VirtualInput.PressKey(key);
        held = key;
    }

    private void Release()
    {
        if (held != KeyCode.None) VirtualInput.ReleaseKey(held);
        held = KeyCode.None;
    }
}
