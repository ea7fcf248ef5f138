/*
 * Starts a run from the title for one catalogue vehicle at a time, lets it through the intro, then
 * requires 80 m more without a crash.
 */
using Xunit.Abstractions;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Every vehicle of the catalogue chosen and driven from the title, as a player drives it.</summary>
[Collection("Runtime")]
public sealed class CatalogueDriveTests : TitleRunFixture
{
    private readonly ITestOutputHelper output;

    public CatalogueDriveTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Gives one row per catalogue index, so a vehicle added to the catalogue gets its own case
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Catalogue() => Enumerable.Range(0, VehicleInfoSet.instance!.data.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_catalogue_vehicle_survives_the_intro_launch_and_drives_on(int index)
    {
        var vehicle = DriveFromTitle(index);
        Assert.Same(VehicleInfoSet.Get(index), vehicle.vehicleInfo);
        Assert.False(vehicle.crashed, $"{vehicle.vehicleInfo!.id} crashed in the intro");
        var body = vehicle.rBody!;
        float start = body.position.Z;
        // The result is ignored because the wait ends on a crash, on 80 m or on its limit of 300;
        // the assertions below tell these apart and report the distance.
        StepUntil(() => vehicle.crashed || body.position.Z - start > 80f, 60 * 5);
        output.WriteLine($"{vehicle.vehicleInfo!.id}: {body.position.Z - start:F1} m, crashed {vehicle.crashed}");
        Assert.False(vehicle.crashed, $"{vehicle.vehicleInfo.id} crashed {body.position.Z - start:F1} m after the intro");
        Assert.True(body.position.Z - start > 80f, $"{vehicle.vehicleInfo.id} drove only {body.position.Z - start:F1} m");
    }
}
