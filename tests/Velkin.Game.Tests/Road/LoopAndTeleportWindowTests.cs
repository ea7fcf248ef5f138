using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Run;
using Velkin.TestKit;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The loop and the teleport gates met in the game scene at cruising speed, pictured from the chase camera. The
/// road seeds lay each one as the first section after the start, so no traffic crossing comes before it; the
/// test steers the car along the road as a player would.
/// </summary>
[Collection("Window")]
public sealed class LoopAndTeleportWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    // The road's centre and across-vector near the car: round the loop from its own path, elsewhere straight on.
    private static (Vector3 centre, Vector3 right) RoadAt(Vector3 p)
    {
        (Vector3, Vector3)? found = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
        {
            if (found is not null || s.name != "Loop") return;
            var local = p - s.transform.position;
            if (local.Z < -5f || local.Z > 160f) return;
            var near = LoopTrack.Frames(LoopTrack.Rows(150f)).MinBy(f => Vector3.DistanceSquared(f.centre, local));
            found = (near.centre + s.transform.position, near.right);
        });
        return found ?? (new Vector3(0f, p.Y, p.Z), Vector3.UnitX);
    }

    [WindowFact]
    public void The_car_rides_the_loop_in_the_game_scene() => Drive(11, "loop");

    [WindowFact]
    public void The_car_comes_out_of_the_far_gate_in_the_game_scene() => Drive(16, "gate");

    private void Drive(int seed, string kind)
    {
        // The road's seed hook is process-wide: the tests after this one must draw their own roads again.
        var before = WorldBuilder.applySeed;
        try
        {
            WorldBuilder.applySeed = () => WorldBuilder.rngSeed = seed;
            using var pilot = new Pilot(seed);
            Assert.True(pilot.Boot(), "the title screen never came");
            pilot.Tap(KeyCode.Return);
            Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), "the run never started");
            // The loop or the gate is what this drive meets: the bulls on the road laid ahead are taken off it.
            foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
            EngineObject.FindObjectOfType<InputManager>()!.enabled = false;
            var vehicle = GameManager.instance!.playerVehicle!;
            var body = vehicle.rBody!;
            bool upsideDown = false, jumped = false;
            float lastZ = body.position.Z;
            var shots = new HashSet<string>();
            for (int frame = 0; frame < 60 * 40 && !vehicle.crashed && !vehicle.cliffed; frame++)
            {
                var p = body.position;
                var (centre, right) = RoadAt(p);
                float across = Vector3.Dot(p - centre, right), heading = Vector3.Dot(body.transform.forward, right);
                InputManager.steeringInputValue = Math.Clamp(-(0.25f * across + 2.5f * heading), -1f, 1f);
                pilot.Frame();
                WorldBuilder.instance!.ForEachActiveSection(s =>
                {
                    float z = body.position.Z - s.transform.position.Z;
                    if (s.name == "Loop" && z is > LoopTrack.EntryZ - 60f and < LoopTrack.EntryZ - 50f && shots.Add("loop-ahead")) Save("loop-ahead");
                    if (s.name == "Loop" && body.transform.up.Y < -0.9f && shots.Add("loop-top")) Save("loop-top");
                    if (s.name == "Loop" && z > LoopTrack.ExitZ + 5f && body.position.Y < 1f && shots.Add("loop-out")) Save("loop-out");
                    if (s.name == "Teleport" && z is > TeleportGates.EntryGateZ - 28f and < TeleportGates.EntryGateZ - 20f && shots.Add("gate-ahead")) Save("gate-ahead");
                });
                upsideDown |= body.transform.up.Y < -0.9f;
                if (body.position.Z - lastZ > 20f)
                {
                    jumped = true;
                    pilot.Frames(3);
                    Save("gate-after");
                }
                lastZ = body.position.Z;
                if (GameData.travelledDistance > 260f) break;
            }
            output.WriteLine($"{kind} seed {seed}: at {body.position}, crashed {vehicle.crashed}, cliffed {vehicle.cliffed}, upside down {upsideDown}, jumped {jumped}, shots {string.Join(", ", shots)}");
            Assert.False(vehicle.crashed || vehicle.cliffed, $"{kind}: the car did not drive on");
            if (kind == "loop") Assert.True(upsideDown, "the car never rode over the top of the loop");
            else Assert.True(jumped, "the car never went through the gates");
        }
        finally
        {
            WorldBuilder.applySeed = before;
        }
    }
}
