using Velkin.Game.Road;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// A run of the snow theme in the window through a loop (the road seed lays it first), pictured on its deck,
/// then on along the bend that brings the road back, where the driver is thrown with the rocket pack lit.
/// </summary>
[Collection("Window")]
public sealed class SnowLoopWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    [WindowFact]
    public void The_snow_loop_keeps_its_asphalt_and_after_the_bend_back_the_rocket_pack_flies_the_driver_down_the_road()
    {
        using var pilot = StartRun(11, ThemeInfo.SNOW_INDEX);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        var shots = new HashSet<string>();
        WorldSection? back = null;
        DriveAlongRoad(pilot, vehicle, 60 * 60, (s, z) =>
        {
            if (s.name == "Loop" && z is > LoopTrack.EntryZ - 50f and < LoopTrack.EntryZ - 42f && shots.Add("snow-loop-deck")) Save("snow-loop-deck");
            if (s.name == RoadSections.LoopReturnName) back ??= s;
        }, () => back is not null && body.position.Z > back.GetEndPoint().position.Z + 4f);
        Assert.Contains("snow-loop-deck", shots);
        Assert.NotNull(back);
        Assert.False(vehicle.crashed || vehicle.cliffed, "the car did not make it round the loop and the bend back");
        float endX = back!.GetEndPoint().position.X;
        output.WriteLine($"past the bend back at {body.position}, its end at x = {endX}");

        var driver = vehicle.myDriver!;
        driver.AddCrashEffect(nameof(CrashEffect.Effect.RocketPack), false);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var thrown = driver.mainBody!;
        float widest = 0f;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            pilot.Frame();
            widest = MathF.Max(widest, MathF.Abs(thrown.position.X));
            if (frame == 70) Save("rocket-after-loop");
        }
        output.WriteLine($"the driver at {thrown.position}, at most {widest} m from x = 0");
        // The pack pulls towards x = 0, which is where the road runs again once the bend back has ended.
        Assert.InRange(endX, -0.05f, 0.05f);
        Assert.True(widest < 10f, $"the rocket pack took the driver {widest} m off the centre line");
    }

    [WindowFact]
    public void Past_its_approach_the_teleport_gate_shows_its_beam_across_the_chasm_and_a_beacon_on_each_lintel()
    {
        // This seed lays the teleport first.
        using var pilot = StartRun(16);
        var body = GameManager.instance!.playerVehicle!.rBody!;
        WorldSection? gate = null;
        for (int frame = 0; frame < 60 * 30 && gate is null; frame++)
        {
            SteerAlongRoad(body);
            pilot.Frame();
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                if (s.name == "Teleport" && body.position.Z - s.transform.position.Z > TeleportGates.ApproachZ + 6f) gate = s;
            });
        }
        Assert.NotNull(gate);
        var lights = gate!.transform.Find(TeleportGates.MoversName + "/" + TeleportGates.LightsName)!;
        Assert.True(lights.gameObject.activeSelf, "the gate did not light up");

        // The run camera follows on; a camera of the test's own looks at the gates from the side.
        foreach (var other in EngineObject.FindObjectsOfType<Camera>()) other.enabled = false;
        var eye = gate.transform.position + new Vector3(-38f, 9f, 60f);
        var cam = SceneParts.Camera(null, "TestCamera", eye, Vector3.Zero, new Color(0.56f, 0.74f, 0.94f), 60f);
        cam.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(gate.transform.position + new Vector3(0f, 6f, 75f) - eye));
        cam.depth = 100f;
        pilot.Frames(3);
        Save("teleport-beam");
    }
}
