using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Crashes from the title's drive button where a thrown driver came to rest inside the ground or out of sight.
/// </summary>
[Collection("Runtime")]
public sealed class ThrownLimbsRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Desert = 0, Fields = 1;

    /// <summary>
    /// A dirt bike's rider landing on the roadside and a sedan's driver turned off the road: the leg, yanked down by
    /// the body it hangs from, went wholly through the ground's face in one step, the face read the leg as clear of
    /// it, and two steps on it met the leg afresh from behind and held it there, the knee 5 cm in. A sedan gone over
    /// the edge with the bomb boost: its driver, relaunched, slid on a slope with the leg pressed past its middle and
    /// over a bend in the slope, where the next face took the leg as behind it and let it sink 7 cm in.
    /// </summary>
    [Theory]
    [InlineData(626, "v.dirtbike", Desert, CrashPlan.Barrier, CrashEffect.Effect.None)]
    [InlineData(717, "v.sedan", Fields, CrashPlan.SteerLeft, CrashEffect.Effect.None)]
    [InlineData(675, "v.sedan", Desert, CrashPlan.SteerRight, CrashEffect.Effect.BombBoost)]
    public void A_thrown_driver_comes_to_rest_on_the_ground_not_in_it(int seed, string vehicleId, int theme, CrashPlan plan, CrashEffect.Effect effect) =>
        Throw(seed, vehicleId, theme, plan, effect);

    /// <summary>
    /// A dirt bike on the fields crashed into a wall, with and without the bomb boost: the rider is thrown off the road
    /// at about 76 m/s onto a steep dune's face and over its crest. Before, the crest's top face, met for the first time
    /// with the body's middle already under its plane, read the body as behind it and held it there: the head and an
    /// arm came to rest 0.3 m inside the dune, hidden from the crash camera. Then, with the roadside's rocks drawn but
    /// not solid, the rider slid on into a field's rock and lay with the head inside it, where no spot the crash camera
    /// could take saw it: hidden 1.95 s in a row (78% seen), and 3.95 s (73%) with the bomb boost, which throws the
    /// rider again onto the field.
    /// </summary>
    [Theory]
    [InlineData(CrashEffect.Effect.None)]
    [InlineData(CrashEffect.Effect.BombBoost)]
    public void A_rider_thrown_over_a_dune_crest_comes_to_rest_on_the_dune_not_inside_it(CrashEffect.Effect effect)
    {
        var film = Throw(524, "v.dirtbike", Fields, CrashPlan.Barrier, effect);
        Assert.True(film.longestHidden <= 1f, $"the head hidden {film.longestHidden:F2} s in a row");
        Assert.True(film.seen >= film.frames * 0.9f, $"the head seen on {film.seen} of {film.frames} frames");
    }

    /// <summary>
    /// A jeep turned hard left off the road at a hillside rising steeply from it, on the desert and on the fields: its
    /// driver is thrown along the road at about 75 m/s and the head meets the slope from beside its faces. The faces
    /// gave no contact until the step had carried the head in, so they met it a step late with its middle already
    /// 10 cm inside, and the head showed in the hill for two frames.
    /// </summary>
    [Theory]
    [InlineData(724, "v.jeep", Desert, CrashPlan.SteerLeft)]
    [InlineData(724, "v.jeep", Fields, CrashPlan.SteerLeft)]
    public void A_driver_thrown_along_the_road_at_a_steep_hillside_is_met_by_its_face_not_inside_it(int seed, string vehicleId, int theme, CrashPlan plan)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, VehicleInfoSet.GetIndex(vehicleId));
        var head = CameraManager.DriverHead(vehicle.myDriver)!;
        var inside = new List<int>();
        var film = CrashFilming.Film($"{vehicleId} {seed}", theme, plan, pilot, vehicle, (frame, _) =>
        {
            if (InsideSlope(head.position)) inside.Add(frame);
        });
        output.WriteLine(film.ToString());
        Assert.True(inside.Count == 0, $"the head inside the hillside on frames {string.Join(", ", inside)} of {film.frames}");
    }

    // Inside the ground under a face steeper than 30 degrees: a hillside's, not the flat ground's.
    private static bool InsideSlope(Vector3 at) =>
        Physics.Raycast(at, Vector3.UnitY, out var up, 400f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) && up.backFace && MathF.Abs(up.normal.Y) < 0.866f;

    // Films the crash to a second after the driver's rest and checks that no limb rests inside the ground and that
    // the head never went in.
    private CrashFilm Throw(int seed, string vehicleId, int theme, CrashPlan plan, CrashEffect.Effect effect)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, VehicleInfoSet.GetIndex(vehicleId));
        var driver = vehicle.myDriver!;
        if (effect != CrashEffect.Effect.None) driver.AddCrashEffect(effect.ToString(), false);
        var head = CameraManager.DriverHead(driver)!;
        int buried = 0;
        var film = CrashFilming.Film($"{vehicleId} {seed} {effect}", theme, plan, pilot, vehicle, (_, _) => buried += CrashFilming.InsideGround(head.position) ? 1 : 0, afterStars: 60);
        output.WriteLine(film.ToString());
        Assert.True(driver.starsCreated, "the driver never came to rest");
        var inside = driver.limbs.Where(l => CrashFilming.InsideGround(l.position))
            .Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.name} at {l.position}")).ToList();
        Assert.True(inside.Count == 0, $"inside the ground at rest: {string.Join(", ", inside)}");
        Assert.True(buried == 0, $"the head inside the ground on {buried} of {film.frames} frames");
        return film;
    }
}
