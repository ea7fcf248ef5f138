using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Replay;

/// <summary>A recorded run in the game scene, raced as a ghost and watched: the same road, traffic and pickups, the same poses.</summary>
[Collection("Runtime")]
public sealed class GhostRaceTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public GhostRaceTests(ITestOutputHelper output) => this.output = output;

    private const float RunStep = 1f / 30f;
    private const int CrashFrame = 240;

    /// <summary>What a run met, in the order it met it: sections, each section's props, each crossing's first cars, the pickups.</summary>
    private sealed class Met
    {
        public readonly List<string> sections = [];
        public readonly SortedDictionary<string, SortedSet<string>> props = new(StringComparer.Ordinal);
        public readonly List<string> traffic = [];
        public readonly List<string> pickups = [];
        /// <summary>Each frame's cars on each crossing, by frame and crossing: name and body position.</summary>
        public readonly Dictionary<(int frame, string crossing), (string car, Vector3 at)[]> carsAt = [];
        /// <summary>Every car that came onto a crossing: frame, crossing, car, side.</summary>
        public readonly List<(int frame, string crossing, string car, int side)> spawns = [];
        private readonly Dictionary<string, string[]> onRoad = [];
        public int frame;
        private readonly HashSet<string> seen = [];

        private static string At(Vector3 p) => $"{MathF.Round(p.X, 1)},{MathF.Round(p.Z, 1)}";

        public void Look(GameManager gm)
        {
            var road = gm.worldBuilder!.GetComponent<WorldBuilder>()!;
            for (var s = road.firstSection; s is not null; s = s.next)
            {
                string key = s.name + "@" + At(s.transform.position);
                if (seen.Add(key)) sections.Add(key);
                if (!props.TryGetValue(key, out var set)) props[key] = set = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var r in s.GetComponentsInChildren<MeshRenderer>(false))
                    if (r.GetComponentInParent<Pickup>() is null && r.GetComponentInParent<VehicleTraffic>() is null)
                        set.Add(r.gameObject.name + "@" + At(r.transform.position));
                // The crossings, car for car; path traffic fills its lanes as its section is laid.
                foreach (var spawner in s.GetComponentsInChildren<TrafficSpawner>(false).Where(t => t.paths.Length == 0))
                {
                    string crossing = At(spawner.transform.position);
                    var now = spawner.vehicles.Where(c => c.activeSelf).Select(c => (c.name, c.GetComponent<VehicleTraffic>()!.xForm!.position)).OrderBy(c => c.name, StringComparer.Ordinal).ToArray();
                    carsAt[(frame, crossing)] = now;
                    var before = onRoad.GetValueOrDefault(crossing) ?? [];
                    foreach (var (car, at) in now)
                        if (!before.Contains(car)) spawns.Add((frame, crossing, car, MathF.Sign(at.X - spawner.transform.position.X)));
                    onRoad[crossing] = now.Select(c => c.name).ToArray();
                    var cars = spawner.vehicles.Where(c => c.activeSelf).Select(c => c.name).Order().ToArray();
                    if (cars.Length > 0 && seen.Add("traffic@" + At(spawner.transform.position)))
                        traffic.Add(At(spawner.transform.position) + ": " + string.Join(" ", cars) + (spawner.leftSide ? " then left" : " then right"));
                }
            }
            foreach (var p in EngineObject.FindObjectsOfType<Pickup>().Where(p => p.gameObject.activeInHierarchy).OrderBy(p => p.transform.position.Z))
                if (seen.Add("pickup@" + At(p.transform.position))) pickups.Add(p.name + "@" + At(p.transform.position));
        }
    }

    private Met Drive(GameManager gm, int frames, int crashAt, Action? each = null)
    {
        var met = new Met();
        for (int f = 0; f < frames; f++)
        {
            // What these runs compare is the road's props, traffic and pickups: bulls walk and ram, so they are taken off.
            foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
            if (f == crashAt) gm.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            Runtime.Frame(RunStep);
            met.frame = f;
            met.Look(gm);
            each?.Invoke();
        }
        output.WriteLine($"{met.sections.Count} sections, {met.props.Values.Sum(p => p.Count)} props, {met.traffic.Count} cars, {met.pickups.Count} pickups, z {gm.playerVehicle!.rBody!.position.Z}");
        return met;
    }

    private static GameManager NextGameScene(GameManager gm)
    {
        gm.GoToScene(GameManager.BRIDGE_SCENE, false, false, true);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != gm && activeIndex == SceneCatalog.Game, 60));
        Runtime.Frame(Step);
        RemoveIntroCutscene();
        return GameManager.instance!;
    }

    private static void SamePrefix<T>(IReadOnlyList<T> expected, IReadOnlyList<T> actual, int atLeast)
    {
        int n = Math.Min(expected.Count, actual.Count);
        Assert.True(n >= atLeast, $"only {n} in common");
        Assert.Equal(expected.Take(n), actual.Take(n));
    }

    /// <summary>How far the recorded rider had come at the record's last frame.</summary>
    private float recordedEnd = float.NaN;

    /// <summary>A run on road seed 26 (two straights with crossings first), recorded from the game scene's start to a crash.</summary>
    private (GameManager gm, Met met, VelkinReplay record) RecordRun()
    {
        RandomStreams.Seed(5);
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = 26;
        var gm = LoadGameScene();
        WorldBuilder.applySeed = VelkinReplayManager.ApplyWorldBuilderSeed;
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Recording, VelkinReplayManager.state);
        var record = VelkinReplayManager.currentReplay!;
        int frames = 0;
        var driver = gm.playerVehicle!.myDriver!;
        var met = Drive(gm, 300, CrashFrame, () =>
        {
            if (record.frameTimestamps.Count == frames) return;
            frames = record.frameTimestamps.Count;
            recordedEnd = driver.mainBody!.transform.position.Z - driver.startPos.Z;
        });
        VelkinReplayManager.NotifyOnGameEnd();
        return (gm, met, record);
    }

    [Fact]
    public void A_recorded_run_raced_as_a_ghost_meets_the_same_road_props_traffic_and_pickups_with_the_ghost_ahead()
    {
        var (gm, recorded, record) = RecordRun();
        VelkinReplayManager.ChallengeThisReplayNext(VelkinReplayManager.NextGhost()!);
        // Whatever the replay does not repeat now draws differently.
        RandomStreams.Seed(6);
        gm = NextGameScene(gm);
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Challenging, VelkinReplayManager.state);
        Assert.Same(record, VelkinReplayManager.ghostReplay);

        // The ghost: the catalogue's ghost template, kinematic, its body's collision off, its rider in the ghost figure.
        var ghost = record.ghostVehicle!;
        Assert.Contains(VehicleInfoSet.Get(record.vehicleID)!.prefabNameGhost, ghost.name);
        Assert.True(ghost.bGhost && ghost.rBody!.isKinematic);
        Assert.False(ghost.transform.Find("Body/Collision")!.gameObject.activeSelf);
        var rider = ghost.myDriver!;
        Assert.True(rider.bGhost);
        Assert.Same(CostumeInfoSet.instance!.GetCostume(0), rider.costume);
        Assert.All(rider.pelvis!.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        var player = gm.playerVehicle!;
        Assert.All(ghost.GetComponentsInChildren<WheelCollider>(true), w =>
            Assert.All(player.GetComponentsInChildren<Collider>(true), c => Assert.True(Physics.GetIgnoreCollision(w, c))));

        var raced = new Met();
        int ghostOnlyPast = 0;
        for (int f = 0; f < 300; f++)
        {
            foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
            if (f == 240) player.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            Runtime.Frame(RunStep);
            raced.Look(gm);
            // Half a second of recorded driving ahead: about 12 m at the start speed.
            if (f is > 30 and < 230)
                Assert.InRange(ghost.rBody.position.Z - player.rBody!.position.Z, 8f, 16f);
            // A crossing the ghost is past and the player not yet keeps sending cars: only the player stops it.
            foreach (var crossing in EngineObject.FindObjectsOfType<TrafficSpawner>().Where(static t => t.paths.Length == 0 && t.transform.parent?.Find(TrafficCrossing.PassedName) is not null))
            {
                float line = crossing.transform.position.Z + TrafficCrossing.PassedAfter;
                if (ghost.rBody.position.Z < line + 3f || player.rBody!.position.Z > line - 3f) continue;
                Assert.True(crossing.spawning, $"the ghost's passing stopped the crossing at {line}");
                ghostOnlyPast++;
            }
        }
        Assert.True(ghostOnlyPast > 0, "the ghost was never past a crossing the player had still to pass");

        // How far the road is laid follows the thrown driver, whose flight is the simulation's: compare what both runs reached.
        SamePrefix(recorded.sections, raced.sections, 3);
        var common = recorded.props.Keys.Intersect(raced.props.Keys).ToArray();
        Assert.True(common.Length >= 3);
        Assert.All(common, k => Assert.Equal(recorded.props[k], raced.props[k]));
        SamePrefix(recorded.traffic, raced.traffic, 2);
        SamePrefix(record.trafficSeeds, VelkinReplayManager.currentReplay!.trafficSeeds, 2);
        // Where the pickups stand comes from the road, which kind each is from the pickup hook: the second run of the
        // process would otherwise draw ability pickups where the first had only coins.
        SamePrefix(recorded.pickups, raced.pickups, 12);
        SamePrefix(record.pickupsOnField, VelkinReplayManager.currentReplay.pickupsOnField, 12);
    }

    [Fact]
    public void A_saved_run_watched_again_drives_the_players_vehicle_through_the_recorded_poses_and_crashes_it_when_the_flight_starts()
    {
        var (gm, _, record) = RecordRun();
        var loaded = new VelkinReplay();
        Assert.True(loaded.LoadDataFromMemory(record.SaveDataToMemory()!, false));
        VelkinReplayManager.ViewThisReplayNext(loaded);
        gm = NextGameScene(gm);
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Playing, VelkinReplayManager.state);
        Assert.Equal(HUDManager.Screen.Crashed, HUDManager.instance!.currentScreen);
        var vehicle = gm.playerVehicle!;
        var body = vehicle.rBody!;
        Assert.True(vehicle.bGhost && body.isKinematic);

        // Each frame the body sits where the recorded frames put it at the replay's time, within the stored precision.
        var original = record.vehicleRecorder!;
        IReadOnlyList<float> times = record.frameTimestamps;
        float worstMove = 0f, worstTurn = 0f;
        int compared = 0, crashedAt = -1;
        for (int f = 0; f < 450 && loaded.vehicleRecorder!.lastFrameInterpolationState != BaseRecordingStream.FrameInterpolationState.AFTER_PLAYBACK; f++)
        {
            Runtime.Frame(RunStep);
            int i = loaded.GetCurrentFrameIter();
            if (crashedAt < 0 && vehicle.crashed)
            {
                // The crash moves the body's centre of mass after this frame's pose was set: the next pose uses the new one.
                crashedAt = i;
                continue;
            }
            if (i + 1 >= original.frames.Count) continue;
            float t = Math.Clamp((loaded.elapsedTime - times[i]) / (times[i + 1] - times[i]), 0f, 1f);
            var a = original.GetPose(i);
            var b = original.GetPose(i + 1);
            // The pose as the frame shows it: the transform the stream set (the simulation picks it up at its next step).
            var shown = body.transform;
            var centre = shown.position + Vector3.Transform(body.centerOfMass, shown.rotation);
            worstMove = MathF.Max(worstMove, Vector3.Distance(Vector3.Lerp(a.position, b.position, t), centre));
            worstTurn = MathF.Max(worstTurn, 1f - MathF.Abs(Quaternion.Dot(Quaternion.Lerp(a.rotation, b.rotation, t), shown.rotation)));
            compared++;
        }
        output.WriteLine($"{compared} frames, worst {worstMove} m, {worstTurn} turn");
        Assert.True(compared > 200, $"only {compared} frames were compared");
        Assert.True(worstMove < 0.01f, $"the body strayed {worstMove} m from the recording");
        Assert.True(worstTurn < 1e-4f, $"the body turned {worstTurn} away from the recording");
        // The ragdoll stream starts at the crash frame, and its start crashes the watched vehicle.
        var rag = loaded.ragdollRecorder!;
        Assert.True(crashedAt >= 0, $"never crashed: replay time {loaded.elapsedTime}, frame {loaded.GetCurrentFrameIter()} of {loaded.frameCount}, "
            + $"ragdoll {string.Join(",", rag.startStopFrames)} {rag.lastFrameInterpolationState}, time scale {Time.timeScale}, vehicle crashed {vehicle.crashed}");
        Assert.Equal(record.ragdollRecorder!.startStopFrames[0], crashedAt);
    }

    /// <summary>
    /// The same cars on the same crossings, each at its recorded spawn frame and where the recorded run had it at
    /// every frame both runs reached. A crossing starts when its section is laid, which follows the shown rider: a
    /// watched rider is shown at the record's pose, the recorded one a physics step behind it, so a crossing may
    /// run one frame early.
    /// </summary>
    private void SameTraffic(Met recorded, Met replayed, string run, int last)
    {
        // Where both runs had the crossing on the road: how far each laid the road at the end follows its rider's flight.
        bool Seen(Met m, (int frame, string crossing, string, int) e) =>
            e.frame < last && (m.carsAt.ContainsKey((e.frame - 1, e.crossing)) || m.carsAt.ContainsKey((e.frame + 1, e.crossing)));
        var expected = recorded.spawns.Where(e => Seen(replayed, e)).ToArray();
        var actual = replayed.spawns.Where(e => Seen(recorded, e)).ToArray();
        string Show(IEnumerable<(int frame, string crossing, string car, int side)> list) => string.Join("; ", list);
        Assert.True(expected.Length == actual.Length, $"{run}: recorded {Show(expected)}\nreplayed {Show(actual)}");
        for (int i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.True(e.crossing == a.crossing && e.car == a.car && e.side == a.side && Math.Abs(e.frame - a.frame) <= 1,
                $"{run}: car {i} was {e}, now {a}");
        }
        // More than the first car of each crossing.
        Assert.True(expected.Length - expected.Select(e => e.crossing).Distinct().Count() >= 3, $"{run}: only {Show(expected)}");

        // Each recorded car against the same car in the other run at that frame or one frame either side.
        float worst = 0f;
        int compared = 0, unmatched = 0;
        foreach (var (key, cars) in recorded.carsAt)
        {
            if (key.frame >= last || !replayed.carsAt.TryGetValue(key, out var other)) continue;
            foreach (var (car, at) in cars)
            {
                float nearest = float.MaxValue;
                for (int d = -1; d <= 1; d++)
                    if (replayed.carsAt.TryGetValue((key.frame + d, key.crossing), out var near))
                        foreach (var c in near)
                            if (c.car == car) nearest = MathF.Min(nearest, Vector3.Distance(at, c.at));
                if (nearest == float.MaxValue) { unmatched++; continue; }
                worst = MathF.Max(worst, nearest);
                compared++;
            }
            unmatched += other.Count(c => !cars.Any(r => r.car == c.car));
        }
        output.WriteLine($"{run}: {expected.Length} cars, {compared} car frames, {unmatched} unmatched, worst {worst} m");
        Assert.True(compared > 300, $"{run}: only {compared} car frames compared");
        // A car may come or go a frame apart: at most once at each end of its crossing.
        Assert.True(unmatched <= 2 * expected.Length, $"{run}: {unmatched} car frames on one side only");
        Assert.True(worst < 0.5f, $"{run}: a car strayed {worst} m from where the recorded run had it");
    }

    /// <summary>The same sections in the same places, the same props on each section both runs laid, the same pickups.</summary>
    private static void SameRoad(Met recorded, Met replayed)
    {
        SamePrefix(recorded.sections, replayed.sections, 3);
        var common = recorded.props.Keys.Intersect(replayed.props.Keys).ToArray();
        Assert.True(common.Length >= 3, $"only {common.Length} sections in common");
        Assert.All(common, k => Assert.Equal(recorded.props[k], replayed.props[k]));
        SamePrefix(recorded.pickups, replayed.pickups, 12);
    }

    /// <summary>
    /// How far a record-driven rider had come from its start, as the run's distance counts it, when its record's
    /// flight ended (after that the body is the simulation's again); NaN until then.
    /// </summary>
    private static Action RiderDistanceAtEnd(VelkinReplay record, Vehicle vehicle, Action<float> seen)
    {
        bool done = false;
        return () =>
        {
            if (done || record.ragdollRecorder!.lastFrameInterpolationState != BaseRecordingStream.FrameInterpolationState.AFTER_PLAYBACK) return;
            done = true;
            seen(vehicle.myDriver!.mainBody!.transform.position.Z - vehicle.myDriver.startPos.Z);
        };
    }

    [Fact]
    public void A_watched_run_and_then_a_ghost_race_meet_the_recorded_road_and_traffic_car_for_car_and_come_as_far()
    {
        var (gm, recorded, record) = RecordRun();
        output.WriteLine($"recorded {recordedEnd} m, seeds {string.Join(",", record.trafficSeeds)}");

        VelkinReplayManager.ViewThisReplayNext(VelkinReplayManager.currentReplay!);
        RandomStreams.Seed(6);
        gm = NextGameScene(gm);
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Playing, VelkinReplayManager.state);
        float watchedDistance = float.NaN;
        var watched = Drive(gm, 300, -1, RiderDistanceAtEnd(record, gm.playerVehicle!, d => watchedDistance = d));
        SameRoad(recorded, watched);
        // A watched crash has no slow motion: game time runs on at the frame rate from there.
        SameTraffic(recorded, watched, "watched", CrashFrame);
        // Within a frame of the flight: a watched crash has no slow motion, so its frames are four times as long.
        Assert.Equal(recordedEnd, watchedDistance, 1f);
        VelkinReplayManager.NotifyOnGameEnd();

        VelkinReplayManager.ChallengeThisReplayNext(VelkinReplayManager.NextGhost()!);
        RandomStreams.Seed(7);
        gm = NextGameScene(gm);
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Challenging, VelkinReplayManager.state);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        float ghostDistance = float.NaN;
        var raced = Drive(gm, 300, CrashFrame, RiderDistanceAtEnd(record, record.ghostVehicle!, d => ghostDistance = d));
        SameRoad(recorded, raced);
        SameTraffic(recorded, raced, "raced", 299);
        Assert.Equal(recordedEnd, ghostDistance, 1f);
    }
}
