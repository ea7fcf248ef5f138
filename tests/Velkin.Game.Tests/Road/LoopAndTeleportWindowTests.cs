using Velkin.Game.Core;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The loop and the teleport gates met in the game scene at cruising speed, pictured from the chase camera. The
/// road seeds lay each one as the first section after the start, so no traffic crossing comes before it; the
/// test steers the car along the road as a player would.
/// </summary>
[Collection("Window")]
public sealed class LoopAndTeleportWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    [WindowFact]
    public void The_car_rides_the_loop_in_the_game_scene() => Drive(11, "loop");

    [WindowFact]
    public void The_car_comes_out_of_the_far_gate_in_the_game_scene() => Drive(16, "gate");

    // A crash over the loop's top, where the chase camera looks at the loop from outside: the crash camera films
    // the ring from beside it instead.
    [WindowFact]
    public void A_crash_over_the_loops_top_is_filmed_from_beside_the_loop()
    {
        using var pilot = StartRun(11);
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        DriveAlongRoad(pilot, vehicle, 60 * 40, (s, _) =>
        {
            if (s.name == "Loop" && body.transform.up.Y < -0.9f && !vehicle.crashed) vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        }, () => false);
        pilot.Frames(30);
        Save("loop-crash");
        var cam = CrashCam.instance!;
        output.WriteLine($"crashed {vehicle.crashed} at {body.position}, zone {CrashCamZone.inCrashCamZone} at {CrashCamZone.crashCamPos}, camera at {cam.transform.position}");
        Assert.True(vehicle.crashed, "the car never rode over the top of the loop");
        Assert.True(CrashCamZone.inCrashCamZone, "the loop has no camera zone");
        Assert.True(Vector3.Distance(cam.transform.position, CrashCamZone.crashCamPos) < 0.5f, $"the crash camera is at {cam.transform.position}");
    }

    private void Drive(int seed, string kind)
    {
        using var pilot = StartRun(seed);
        // The loop or the gate is what this drive meets: the bulls on the road laid ahead are taken off it.
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        bool upsideDown = false, jumped = false;
        float lastZ = body.position.Z;
        var shots = new HashSet<string>();
        DriveAlongRoad(pilot, vehicle, 60 * 40, (s, z) =>
        {
            if (s.name == "Loop" && z is > LoopTrack.EntryZ - 60f and < LoopTrack.EntryZ - 50f && shots.Add("loop-ahead")) Save("loop-ahead");
            if (s.name == "Loop" && body.transform.up.Y < -0.9f && shots.Add("loop-top")) Save("loop-top");
            if (s.name == "Loop" && z > LoopTrack.exitZ + 5f && body.position.Y < 1f && shots.Add("loop-out")) Save("loop-out");
            if (s.name == "Teleport" && z is > TeleportGates.EntryGateZ - 28f and < TeleportGates.EntryGateZ - 20f && shots.Add("gate-ahead")) Save("gate-ahead");
        }, () =>
        {
            upsideDown |= body.transform.up.Y < -0.9f;
            if (body.position.Z - lastZ > 20f)
            {
                jumped = true;
                pilot.Frames(3);
                Save("gate-after");
            }
            lastZ = body.position.Z;
            return GameData.travelledDistance > 260f;
        });
        output.WriteLine($"{kind} seed {seed}: at {body.position}, crashed {vehicle.crashed}, cliffed {vehicle.cliffed}, upside down {upsideDown}, jumped {jumped}, shots {string.Join(", ", shots)}");
        Assert.False(vehicle.crashed || vehicle.cliffed, $"{kind}: the car did not drive on");
        if (kind == "loop") Assert.True(upsideDown, "the car never rode over the top of the loop");
        else Assert.True(jumped, "the car never went through the gates");
    }
}
