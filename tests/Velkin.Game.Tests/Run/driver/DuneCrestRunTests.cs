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
/// Then, with the roadside's rocks drawn but not solid, the rider slid on into a field's rock and lay with the head
/// inside it, where no spot the crash camera could take saw it: hidden 1.95 s in a row (78% seen), and 3.95 s (73%)
/// with the bomb boost, which throws the rider again onto the field.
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
        Assert.True(film.longestHidden <= 1f, $"the head hidden {film.longestHidden:F2} s in a row");
        Assert.True(film.seen >= film.frames * 0.9f, $"the head seen on {film.seen} of {film.frames} frames");
    }
}
