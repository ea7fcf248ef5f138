using Velkin.Autopilot;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Crashes from the title's drive button with the bomb boost picked up, where the crash camera once lost the driver
/// for seconds: a dirt bike's rider thrown the length of a cliff road to lie on the bridge beyond, filmed from the
/// bridge's bank point, which stood below the deck's top so the deck's side hid the rider (2.2 s hidden, 81% seen);
/// and a minivan stopped by a wall inside a tunnel, its driver pinned between the van's nose and the wall, where the
/// tunnel's roof and walls stood on every spot the camera looked for and the van hid the head from the rest (3.8 s
/// hidden, 43% seen; 1.1 s, 79%).
/// </summary>
[Collection("Runtime")]
public sealed class CrashCamSightRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Desert = 0, Fields = 1, Snow = ThemeInfo.SNOW_INDEX;

    [Theory]
    [InlineData(519, "v.dirtbike", Desert, CrashPlan.CliffSection)]
    [InlineData(53, "v.minivan", Snow, CrashPlan.TunnelWall)]
    [InlineData(62, "v.minivan", Fields, CrashPlan.TunnelWall)]
    public void The_driver_thrown_with_the_bomb_boost_stays_in_the_crash_cameras_picture(int seed, string vehicleId, int theme, CrashPlan plan)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, VehicleInfoSet.GetIndex(vehicleId));
        vehicle.myDriver!.AddCrashEffect(CrashEffect.Effect.BombBoost.ToString(), false);
        var film = CrashFilming.Film($"{vehicleId} {seed}", theme, plan, pilot, vehicle);
        output.WriteLine(film.ToString());
        Assert.True(film.longestHidden <= 1f, $"the head hidden {film.longestHidden:F2} s in a row");
        Assert.True(film.seen >= film.frames * 0.9f, $"the head seen on {film.seen} of {film.frames} frames");
        Assert.True(film.badSpots == 0, $"the camera stood under the ground or in a prop on {film.badSpots} frames");
    }
}
