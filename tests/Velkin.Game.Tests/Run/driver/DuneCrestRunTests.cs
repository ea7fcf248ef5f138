using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A dirt bike on the fields from the title's drive button, crashed into a wall with and without the bomb boost: the
/// rider is thrown off the road at about 76 m/s onto a steep dune's face and over its crest. Before, the crest's top
/// face, met for the first time with the body's middle already under its plane, read the body as behind it and held
/// it there: the rider came to rest with the head and an arm 0.3 m inside the dune, hidden from the crash camera.
/// </summary>
[Collection("Runtime")]
public sealed class DuneCrestRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Fields = 1, Seed = 524;

    [Theory]
    [InlineData(CrashEffect.Effect.None)]
    [InlineData(CrashEffect.Effect.BombBoost)]
    public void A_rider_thrown_over_a_dune_crest_comes_to_rest_on_the_dune_not_inside_it(CrashEffect.Effect effect)
    {
        UseTheme(Fields);
        using var pilot = new Pilot(Seed);
        var vehicle = StartFromTitle(Seed, VehicleInfoSet.GetIndex("v.dirtbike"));
        var driver = vehicle.myDriver!;
        if (effect != CrashEffect.Effect.None) driver.AddCrashEffect(effect.ToString(), false);
        var head = CameraManager.DriverHead(driver)!;
        int buried = 0;
        var film = CrashFilming.Film($"dirt bike {effect}", Fields, CrashPlan.Barrier, pilot, vehicle, (_, _) => buried += CrashFilming.InsideGround(head.position) ? 1 : 0, afterStars: 60);
        output.WriteLine(film.ToString());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"head at rest {head.position}"));
        var inside = driver.limbs.Where(l => CrashFilming.InsideGround(l.position)).Select(l => l.name).ToList();
        Assert.True(inside.Count == 0, $"inside the ground: {string.Join(", ", inside)}, head at {head.position}");
        Assert.True(buried == 0, $"the head inside the ground on {buried} of {film.frames} frames");
    }
}
