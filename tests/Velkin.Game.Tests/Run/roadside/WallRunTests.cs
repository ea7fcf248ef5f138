using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Xunit.Abstractions;
using Face = Velkin.Game.Tests.Run.WallApproach.Face;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A run started from the title's drive button, its vehicle turned across the road at a guard rail or a tunnel's
/// wall: driven at it at speed, straight or at a slant, it crashes there (not riding up or over a rail, nor stopped
/// first and ended by the stopped-vehicle rule) and the crash screen follows; rolling into it slowly at a slant it is
/// not crashed by the hit.
/// </summary>
public sealed class WallRunTests(ITestOutputHelper output) : SeededRunFixture
{
    // Each row: the theme, the vehicle (the default car when null), the face, the speed, the heading's angle to the
    // face, how much longer the run-up is (a hit found a little apart or just touching, as the step falls), and
    // whether the hit crashes the vehicle.
    [Theory]
    [InlineData(0, null, Face.Rail, 24f, 90f, 0f, true)]
    [InlineData(0, null, Face.Rail, 24f, 90f, 0.2f, true)]
    [InlineData(0, null, Face.Rail, 30f, 30f, 0f, true)]
    [InlineData(0, null, Face.Rail, 30f, 20f, 0f, true)]
    [InlineData(1, null, Face.Rail, 24f, 60f, -0.15f, true)]
    [InlineData(ThemeInfo.SNOW_INDEX, null, Face.Tunnel, 24f, 90f, 0.2f, true)]
    [InlineData(0, null, Face.Tunnel, 30f, 30f, 0.1f, true)]
    [InlineData(0, "v.dirtbike", Face.Rail, 24f, 90f, -0.15f, true)]
    [InlineData(ThemeInfo.SNOW_INDEX, "v.dirtbike", Face.Tunnel, 24f, 45f, 0f, true)]
    [InlineData(0, null, Face.Rail, SlowSpeed, 30f, 0f, false)]
    [InlineData(0, null, Face.Tunnel, SlowSpeed, 30f, 0.2f, false)]
    [InlineData(0, "v.dirtbike", Face.Rail, SlowSpeed, 30f, 0f, false)]
    public void A_vehicle_driven_at_a_wall_crashes_there_at_speed_and_not_rolling_in_slowly(int theme, string? vehicleId, Face face, float speed, float angle, float longer, bool crashes)
    {
        UseTheme(theme);
        var vehicle = StartFromTitle(23, vehicleId is null ? null : VehicleInfoSet.GetIndex(vehicleId));
        var (byTheHit, passed, reach, highest, seen) = WallApproach.Drive(vehicle, face, speed, angle, longer, () => Runtime.Frame(Step));
        output.WriteLine(seen);
        if (!crashes)
        {
            Assert.False(byTheHit, $"the slow vehicle crashed on rolling into the face: {seen}");
            return;
        }
        Assert.True(byTheHit, !vehicle.crashed ? $"the vehicle went on: {seen}" : $"the vehicle stopped at the face, not crashed by the hit: {seen}");
        Assert.True(passed < reach + 0.5f, $"the vehicle went through or over the face: {seen}");
        Assert.True(highest < 1f, $"the vehicle rode up the face: {seen}");
        Assert.True(vehicle.myDriver is { ejectedWithVector: true }, "the driver was not thrown by the hit");
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 4), $"no crash screen: {hud.currentScreen}");
    }

    /// <summary>
    /// A speed just over the stopped-vehicle rule's 10 m/s. Met straight on, a face that stops it takes more than a
    /// crash's 8 m/s; met at a slant, less.
    /// </summary>
    private const float SlowSpeed = 10.5f;
}
