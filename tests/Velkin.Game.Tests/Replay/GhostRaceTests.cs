using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Replay;

/// <summary>A recorded run in the game scene, raced as a ghost and watched: the same road, traffic and pickups, the same poses.</summary>
[Collection("Runtime")]
public sealed class GhostRaceTests : RunFixture
{
    private readonly ITestOutputHelper output;

    public GhostRaceTests(ITestOutputHelper output)
    {
        this.output = output;
        PickupManager.ForgetForTests();
    }

    public override void Dispose()
    {
        RandomStreams.Seed(null);
        PickupManager.ForgetForTests();
        base.Dispose();
    }

    private const float RunStep = 1f / 30f;

    /// <summary>What a run met, in the order it met it: sections, each section's props, each crossing's first cars, the pickups.</summary>
    private sealed class Met
    {
        public readonly List<string> sections = [];
        public readonly SortedDictionary<string, SortedSet<string>> props = new(StringComparer.Ordinal);
        public readonly List<string> traffic = [];
        public readonly List<string> pickups = [];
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
                foreach (var spawner in s.GetComponentsInChildren<TrafficSpawner>(false))
                {
                    var cars = spawner.vehicles.Where(c => c.activeSelf).Select(c => c.name).Order().ToArray();
                    if (cars.Length > 0 && seen.Add("traffic@" + At(spawner.transform.position)))
                        traffic.Add(At(spawner.transform.position) + ": " + string.Join(" ", cars) + (spawner.leftSide ? " then left" : " then right"));
                }
            }
            foreach (var p in EngineObject.FindObjectsOfType<Pickup>().Where(p => p.gameObject.activeInHierarchy).OrderBy(p => p.transform.position.Z))
                if (seen.Add("pickup@" + At(p.transform.position))) pickups.Add(p.name + "@" + At(p.transform.position));
        }
    }

    private Met Drive(GameManager gm, int frames, int crashAt)
    {
        var met = new Met();
        for (int f = 0; f < frames; f++)
        {
            if (f == crashAt) gm.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            Runtime.Frame(RunStep);
            met.Look(gm);
        }
        output.WriteLine($"{met.sections.Count} sections, {met.props.Values.Sum(p => p.Count)} props, {met.traffic.Count} cars, {met.pickups.Count} pickups, z {gm.playerVehicle!.rBody!.position.Z}");
        return met;
    }

    private static GameManager NextGameScene(GameManager gm)
    {
        gm.GoToScene(GameManager.BRIDGE_SCENE, false, false, true);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != gm && ActiveIndex == SceneCatalog.Game, 60));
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

    /// <summary>A run on road seed 3 (two straights with crossings first), recorded from the game scene's start to a crash.</summary>
    private (GameManager gm, Met met, VelkinReplay record) RecordRun()
    {
        RandomStreams.Seed(5);
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = 3;
        var gm = LoadGameScene();
        WorldBuilder.applySeed = VelkinReplayManager.ApplyWorldBuilderSeed;
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Assert.Equal(VelkinReplayManager.State.Recording, VelkinReplayManager.state);
        var met = Drive(gm, 300, 240);
        VelkinReplayManager.NotifyOnGameEnd();
        return (gm, met, VelkinReplayManager.currentReplay!);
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
        for (int f = 0; f < 300; f++)
        {
            if (f == 240) player.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            Runtime.Frame(RunStep);
            raced.Look(gm);
            // Half a second of recorded driving ahead: about 12 m at the start speed.
            if (f is > 30 and < 230)
                Assert.InRange(ghost.rBody.position.Z - player.rBody!.position.Z, 8f, 16f);
        }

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
}
