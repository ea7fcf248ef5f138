using Velkin.Game.Content;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Tests.Road;

/// <summary>The whole vehicle catalogue driven through the loop section at cruising speed.</summary>
[Collection("Runtime")]
public sealed class LoopCatalogueTests(ITestOutputHelper log) : LoopRigFixture(log)
{
    /// <summary>
    /// The vehicles that still do not make it round with keys held, and why: none today; a vehicle left out goes
    /// here with its reason.
    /// </summary>
    public static readonly string[] StillFailing = [];

    private static IEnumerable<string> Catalogue() => VehicleRig.AllVehicles().Select(v => (string)v[0]);

    public static IEnumerable<object[]> Passing() => Catalogue().Except(StillFailing).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Passing))]
    public void A_catalogue_vehicle_held_on_the_road_by_keys_rides_over_the_loop_upside_down_and_drives_on(string prefab)
    {
        var run = LoopDrive.Drive(prefab, keys: true);
        output.WriteLine($"{prefab}: {run}");
        Assert.False(run.crashed, $"{prefab} crashed: {run}");
        Assert.True(run.wentOver, $"{prefab} did not go over the top: {run}");
        Assert.True(run.end.Z > LoopTrack.exitZ + LoopTrack.WallLead, $"{prefab} stopped: {run}");
    }

    // Upside down over the top the world's roll reads about 180°, fallen over; read against the track the bike
    // rides level there, and neither steers itself nor is pushed over to right a fall.
    [Fact]
    public void A_two_wheeler_upside_down_over_the_top_reads_its_lean_against_the_track()
    {
        int upsideDown = 0;
        float worldRoll = 0f, worstLean = 0f;
        var run = LoopDrive.Drive("Vehicle_Dirtbike", keys: true, bike =>
        {
            var body = bike.rBody!.transform;
            if (bike.crashed || body.up.Y > -0.9f) return;
            upsideDown++;
            worldRoll = MathF.Max(worldRoll, MathF.Abs(Mathf.DeltaAngle(0f, body.eulerAngles.Z)));
            worstLean = MathF.Max(worstLean, MathF.Abs(bike.currentLeanAngle));
        });
        output.WriteLine($"{run}; {upsideDown} frames upside down, world roll up to {worldRoll:F0}°, lean up to {worstLean:F0}°");
        Assert.True(upsideDown > 3 && worldRoll > 150f, $"the bike never rode upside down: {run}");
        Assert.True(worstLean < 45f, $"upside down the bike read a lean of {worstLean:F0}°");
    }

    [Fact]
    public void The_vehicles_left_out_are_all_in_the_catalogue()
    {
        Assert.Empty(StillFailing.Except(Catalogue()));
        Assert.True(Passing().Count() > Catalogue().Count() / 2);
    }

    // A vehicle that may roll over reads its turn from the road against the loop's track, not the world: upside
    // down over the top a few degrees off the track's line it rides on (against the world it reads as turned
    // right round); turned well off the line there, it still rolls over.
    [Theory]
    [InlineData(8f, false)]
    [InlineData(-8f, false)]
    [InlineData(40f, true)]
    public void A_roll_over_vehicle_reads_its_heading_against_the_loops_track(float turn, bool flips)
    {
        VehicleRig.Road();
        LoopDrive.Lay("Loop");
        var top = LoopTrack.At(LoopTrack.EntryZ + LoopTrack.LoopLength / 2f);
        var vehicle = VehicleRig.Spawn("Vehicle_Ambulance", top.centre + top.up * 0.05f);
        Assert.True(vehicle.flipRoll);
        vehicle.transform.rotation = Quaternion.AngleAxis(turn, top.up) * Quaternion.LookRotation(top.forward, top.up);
        // A frame before the run starts, so the track's volume has taken the vehicle in, as it has when a vehicle
        // drives up into the loop.
        VehicleRig.Run(0.06f);
        Assert.True(vehicle.onTrackFrame, "the loop's track never took the vehicle in");
        VehicleRig.Launch(vehicle, 16f);
        VehicleRig.Run(0.3f);
        Assert.Equal(flips, vehicle.flipped);
    }

    // The first vehicle of the catalogue, every player's start, and the plain cars: the road drifts across before
    // the loop, and a car that does not steer must be guided in by the walls, never stopped by them.
    [Theory]
    [InlineData("Vehicle_Rustbucket")]
    [InlineData("Vehicle_Sedan")]
    [InlineData("Vehicle_Hatchback")]
    [InlineData("Vehicle_Police")]
    [InlineData("Vehicle_Taxi")]
    [InlineData("Vehicle_Roadster")]
    public void A_car_with_no_key_held_is_guided_in_at_the_loops_entry_and_over_the_top(string prefab)
    {
        var run = LoopDrive.Drive(prefab, keys: false);
        output.WriteLine($"{prefab}: {run}");
        // Past the loop the drift takes an unsteered car off the road in the end; the loop itself must hold it.
        Assert.False(run.crashed && run.crashZ < LoopTrack.exitZ + LoopTrack.WallLead, $"{prefab} crashed in the loop: {run}");
        Assert.True(run.wentOver, $"{prefab} did not go over the top: {run}");
    }

    // A driver thrown out over the loop's top: the crash camera takes the loop's fixed point, off to the side, and
    // from there nothing of the loop stands between it and the driver.
    [Fact]
    public void A_driver_thrown_over_the_loop_is_filmed_from_beside_it_with_a_clear_view()
    {
        VehicleRig.Road();
        LoopDrive.Lay("Loop");
        float topU = LoopTrack.EntryZ + LoopTrack.LoopLength / 2f;
        var top = LoopTrack.At(topU);
        var driver = new GameObject("Driver") { layer = GameLayers.Driver };
        driver.transform.position = top.centre + top.up * 1.5f;
        driver.AddComponent<SphereCollider>().radius = 0.3f;
        driver.AddComponent<Rigidbody>();
        VehicleRig.Run(0.2f);
        Assert.True(CrashCamZone.inCrashCamZone, "no camera zone over the loop");
        var eye = CrashCamZone.crashCamPos;
        var head = driver.transform.position;
        Assert.True(eye.Y > 2f && MathF.Abs(eye.X - top.centre.X) > 20f, $"the camera point {eye} is not beside the loop");
        Assert.False(Physics.Linecast(eye, head, ~(1 << GameLayers.Driver), QueryTriggerInteraction.Ignore), $"the loop hides the driver from {eye}");
    }
}
