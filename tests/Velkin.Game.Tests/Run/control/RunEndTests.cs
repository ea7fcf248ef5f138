using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The thrown driver ends the run, in the game scene started from the title's drive button, headless: a barrier at
/// cruising speed, a cliff fall, the bomb boost, a plain crash, and a light bump that ends nothing.
/// </summary>
[Collection("Runtime")]
public sealed class RunEndTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public RunEndTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Straight down the middle of the road at cruising speed, a block across the road <paramref name="ahead"/> metres on.</summary>
    private static GameObject Barrier(Vehicle vehicle, float ahead, float height = 1.2f)
    {
        var body = vehicle.rBody!;
        vehicle.MoveVehicle(new Vector3(0f, body.position.Y, body.position.Z), Quaternion.Identity);
        body.velocity = new Vector3(0f, 0f, 24f);
        body.angularVelocity = Vector3.Zero;
        var block = new GameObject("Barrier");
        block.AddComponent<BoxCollider>().size = new Vector3(14f, height, 1f);
        block.transform.position = new Vector3(0f, Ground(body.position) + height / 2f, body.position.Z + ahead);
        return block;
    }

    private static float Ground(Vector3 at) =>
        Physics.Raycast(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 50f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) ? hit.point.Y : 0f;

    private static RunEndProbe Follow(Vehicle vehicle, int seconds = 60)
    {
        var probe = new RunEndProbe();
        Assert.Same(vehicle, probe.vehicle);
        Assert.True(probe.RunToGameOver(() => Runtime.Frame(Step), 60 * seconds), $"no game-over screen; on {HUDManager.instance?.currentScreen}; {probe}");
        return probe;
    }

    public static TheoryData<int> seeds => new() { 3, 17, 29, 41, 58, 64, 77, 85, 92, 101 };

    /// <summary>A block across the car's way <paramref name="ahead"/> metres on, square to its heading, standing on the ground there.</summary>
    private static GameObject BarrierAhead(Vehicle vehicle, float ahead, float height = 1.2f)
    {
        var body = vehicle.rBody!;
        var heading = body.transform.forward;
        heading.Y = 0f;
        heading = Vector3.Normalize(heading);
        var at = body.position + heading * ahead;
        var block = new GameObject("Barrier");
        block.AddComponent<BoxCollider>().size = new Vector3(14f, height, 1f);
        block.transform.SetPositionAndRotation(new Vector3(at.X, Ground(at) + height / 2f, at.Z), Quaternion.LookRotation(heading));
        return block;
    }

    [Theory]
    [MemberData(nameof(seeds))]
    public void A_barrier_at_cruising_speed_ends_the_run_when_the_thrown_driver_rests(int seed)
    {
        using var pilot = new Velkin.Autopilot.Pilot(seed);
        var vehicle = StartFromTitle(seed);
        // The barrier is what ends these runs: the bulls on the road laid ahead are taken off it.
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        // Down the seeded road for a while, as the keys follow it, then a barrier across the way.
        pilot.FollowRoadFor(vehicle, 60 * (2 + seed % 7));
        Assert.False(vehicle.crashed, "the car crashed on the way");
        var probe = new RunEndProbe();
        float speed = vehicle.rBody!.velocity.Length();
        BarrierAhead(vehicle, 25f);
        Assert.True(probe.RunToGameOver(() => Runtime.Frame(Step), 60 * 60), $"no game-over screen; on {HUDManager.instance?.currentScreen}; {probe}");
        output.WriteLine($"seed {seed} at {speed:F1} m/s: {probe}");
        Assert.True(vehicle.crashed && !vehicle.cliffed);
        Assert.InRange(speed, 20f, 40f);
        probe.AssertEndedByTheDriver();
        Assert.True(GameManager.gameOver);
        Assert.Equal(0f, GameData.travelledDistance);
    }

    [Fact]
    public void A_plain_crash_rests_the_driver_then_the_recording_stops_before_the_game_over_screen()
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(40, Step);
        var record = VelkinReplayManager.currentReplay!;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var probe = new RunEndProbe();
        bool stoppedBeforeEnd = false;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            if (probe.endScreenAt < 0f && probe.starsAt >= 0f) stoppedBeforeEnd = !record.bActive;
        }, 60 * 60), probe.ToString());
        output.WriteLine(probe.ToString());
        probe.AssertEndedByTheDriver();
        Assert.True(stoppedBeforeEnd, "the recording ran on to the game-over screen");
        Assert.False(record.bActive);
        // What the record keeps is the run's own distance, not the statistics the game-over screen cleared.
        Assert.InRange(record.distance, probe.restDistance - 1f, probe.restDistance + 1f);
    }

    [Fact]
    public void A_cliff_fall_scores_the_explosions_throw()
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(30, Step);
        var probe = new RunEndProbe();
        var body = vehicle.rBody!;
        // Out past the ground's outer ridge, falling: the drop beyond takes the car.
        body.position = new Vector3(-160f, 40f, body.position.Z);
        body.velocity = new Vector3(0f, -15f, 12f);
        float seatedAtThrow = float.NaN;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            if (float.IsNaN(seatedAtThrow) && vehicle.myDriver!.ejected) seatedAtThrow = vehicle.myDriver.ejectedPos.Z - vehicle.myDriver.startPos.Z;
        }, 60 * 60), probe.ToString());
        output.WriteLine($"{probe}; thrown from {seatedAtThrow:F1} m");
        Assert.True(vehicle.cliffed && !vehicle.crashed);
        // The explosion throws the driver 7 s after the fall began, and the run ends on that throw.
        Assert.InRange(probe.ejectedAt - probe.crashedAt, 7f - 0.1f, 7f + 0.1f);
        probe.AssertEndedByTheDriver();
        Assert.True(probe.restDistance > seatedAtThrow + 5f, $"the throw scored nothing: {probe}");
    }

    [Fact]
    public void The_bomb_boost_holds_the_end_until_its_blast_has_thrown_the_driver_on_and_the_driver_rests_again()
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(30, Step);
        var driver = vehicle.myDriver!;
        // As the crash-effect pickup hands it over.
        driver.AddCrashEffect(nameof(CrashEffect.Effect.BombBoost), false);
        var bomb = (BombBoost)CrashEffect.GetEffectData(CrashEffect.Effect.BombBoost)!;
        var probe = new RunEndProbe();
        Barrier(vehicle, 30f);
        float firstRest = -1f, blast = -1f, restZ = float.NaN;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            if (firstRest < 0f && bomb.firing)
            {
                firstRest = Time.time;
                restZ = driver.mainBody!.position.Z - driver.startPos.Z;
            }
            if (blast < 0f && bomb.firing && bomb.bomb is { } b && !b.gameObject.activeSelf) blast = Time.time;
        }, 60 * 60), probe.ToString());
        output.WriteLine($"{probe}; first rest {firstRest:F2} at {restZ:F1} m, blast {blast:F2}");
        Assert.True(firstRest >= 0f && blast > firstRest, "the bomb never went off");
        Assert.InRange(blast - firstRest, bomb.duration - 2 * Step, bomb.duration + 3 * Step);
        Assert.True(probe.starsAt > blast && probe.restAt > blast, $"the stars came before the blast: {probe}");
        probe.AssertEndedByTheDriver();
        Assert.True(probe.restDistance > restZ + 5f, $"the blast carried the driver nowhere: {probe}");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(200f)]
    [InlineData(600f)]
    public void A_light_bump_into_a_loose_box_keeps_the_car_running(float mass)
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(30, Step);
        var body = vehicle.rBody!;
        Barrier(vehicle, 25f).SetActive(false);
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var rb = box.AddComponent<Rigidbody>();
        rb.mass = mass;
        box.transform.position = new Vector3(0f, Ground(body.position) + 0.5f, body.position.Z + 25f);
        float boxStart = box.transform.position.Z;
        Assert.True(StepUntil(() => box.transform.position.Z > boxStart + 0.5f || vehicle.crashed, 60 * 3), "the car never reached the box");
        Runtime.RunFrames(30, Step);
        Assert.False(vehicle.crashed, $"a {mass} kg box ended the run");
        Assert.True(body.velocity.Z > 15f, $"the car came out of the bump at {body.velocity}");
        Assert.Equal(HUDManager.Screen.Game, HUDManager.instance!.currentScreen);
    }

    [Fact]
    public void A_driver_that_never_settles_ends_the_run_on_the_give_up_bound()
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(40, Step);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var probe = new RunEndProbe();
        var torso = vehicle.myDriver!.mainBody!;
        // A body that keeps twitching: each frame it is nudged again before it can settle.
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            if (!probe.driver.starsCreated) torso.velocity += new Vector3(0f, 1f, 0f);
        }, 60 * 60), probe.ToString());
        output.WriteLine(probe.ToString());
        Assert.True(probe.gaveUp, probe.ToString());
        Assert.InRange(probe.starsAt - probe.ejectedAt, Driver.RestGiveUpSeconds - Step, Driver.RestGiveUpSeconds + 2 * Step);
        Assert.InRange(probe.endScreenAt - probe.starsAt, HUDManager.endScreenDelay - 1e-3f, HUDManager.endScreenDelay + 0.1f);
        Assert.InRange(probe.storedDistance, probe.restDistance - 1f, probe.restDistance + 1f);
    }

    [Fact]
    public void Stars_that_come_in_photo_mode_leave_it_three_seconds_later_for_the_game_over_screen()
    {
        var vehicle = StartFromTitle(5);
        Runtime.RunFrames(40, Step);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var probe = new RunEndProbe();
        var hud = HUDManager.instance!;
        bool entered = false;
        var atStars = HUDManager.Screen.None;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            // A second into the throw the player opens photo mode, as its button does, and holds its slow
            // control: time creeps on, where photo mode alone would hold it still.
            if (!entered && probe.crashedAt >= 0f && Time.time > probe.crashedAt + 1f)
            {
                GameManager.instance!.ScreenshotMode();
                TimeScaleController.instance!.SlowButtonDown();
                entered = true;
            }
            if (atStars == HUDManager.Screen.None && vehicle.myDriver!.starsCreated) atStars = hud.currentScreen;
        }, 60 * 180), probe.ToString());
        TimeScaleController.instance!.SlowButtonUp();
        Assert.Equal(HUDManager.Screen.Screenshot, atStars);
        probe.AssertEndedByTheDriver();
        Assert.False(GameManager.instance!.screenshotMode);
        Assert.Equal(HUDManager.Screen.Crashed, hud.lastScreen);
    }
}
