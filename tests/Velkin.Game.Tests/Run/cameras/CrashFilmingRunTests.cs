using Velkin.Autopilot;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Twenty crashes from the title's drive button, played with the keys over the three themes: walls across the road,
/// hard turns off it, a bull, a wall on a cliff road and a turn over its drop; and the bus's crashes; walls inside tunnels; and a wall met with Right held on through the throw, which pushes the
/// flying driver aside. From the throw
/// to the stars the camera the player sees keeps the thrown driver's head in its picture, unhidden (a tree's crown,
/// as drawn, hides it as a wall does: before the camera knew of crowns, a driver thrown among the snowy pines was lost
/// behind them for 1.1 s), on at least nine
/// frames in ten of each group, and never loses it for more than a second in a row; it never stands under the
/// ground or in a prop. Under the crash screen the driver stands a readable size in the picture with the head clear
/// of the title and the buttons, the wreck never fills the picture for long, a car falling over the edge with its
/// driver falls under the title, and a car stopped by a wall stays clear of the title while the driver leaves it.
/// </summary>
[Collection("Runtime")]
public sealed class CrashFilmingRunTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public CrashFilmingRunTests(ITestOutputHelper output) => this.output = output;

    private const int Desert = 0, Fields = 1, Snow = ThemeInfo.SNOW_INDEX;

    /// <summary>The set, by group: name, theme, seed, plan.</summary>
    public static TheoryData<int> groups => new() { 0, 1, 2, 3, 4, 5, 6 };

    private const string Bus = "v.bus";

    private static readonly (string name, int theme, int seed, CrashPlan plan, string? vehicle)[][] Set =
    [
        [
            ("barrier", Desert, 11, CrashPlan.Barrier, null),
            ("steer left", Desert, 12, CrashPlan.SteerLeft, null),
            ("steer right", Desert, 13, CrashPlan.SteerRight, null),
            ("bull", Desert, 4, CrashPlan.Bull, null),
            ("cliff road", Desert, 15, CrashPlan.CliffSection, null),
        ],
        [
            ("cliff fall", Desert, 16, CrashPlan.CliffFall, null),
            ("barrier", Fields, 21, CrashPlan.Barrier, null),
            ("steer left", Fields, 22, CrashPlan.SteerLeft, null),
            ("steer right", Fields, 23, CrashPlan.SteerRight, null),
            ("bull", Fields, 30, CrashPlan.Bull, null),
        ],
        [
            ("cliff road", Fields, 25, CrashPlan.CliffSection, null),
            ("cliff fall", Fields, 28, CrashPlan.CliffFall, null),
            ("steer right", Fields, 27, CrashPlan.SteerRight, null),
            ("barrier", Snow, 31, CrashPlan.Barrier, null),
            ("steer left", Snow, 32, CrashPlan.SteerLeft, null),
        ],
        [
            ("steer right", Snow, 33, CrashPlan.SteerRight, null),
            ("bull", Snow, 9, CrashPlan.Bull, null),
            ("cliff road", Snow, 35, CrashPlan.CliffSection, null),
            ("cliff fall", Snow, 36, CrashPlan.CliffFall, null),
            ("steer left", Desert, 17, CrashPlan.SteerLeft, null),
        ],
        [
            ("bus barrier", Desert, 41, CrashPlan.Barrier, Bus),
            ("bus steer right", Fields, 42, CrashPlan.SteerRight, Bus),
            ("bus barrier", Snow, 43, CrashPlan.Barrier, Bus),
            ("bus steer left", Snow, 44, CrashPlan.SteerLeft, Bus),
        ],
        [
            ("tunnel wall", Desert, 51, CrashPlan.TunnelWall, null),
            ("tunnel wall", Fields, 52, CrashPlan.TunnelWall, null),
            ("tunnel wall", Snow, 53, CrashPlan.TunnelWall, null),
        ],
        [
            ("right held", Desert, 54, CrashPlan.BarrierRightHeld, null),
            ("right held", Fields, 55, CrashPlan.BarrierRightHeld, null),
            ("right held", Snow, 56, CrashPlan.BarrierRightHeld, null),
        ],
    ];

    [Theory]
    [MemberData(nameof(groups))]
    public void The_thrown_driver_stays_in_the_picture_from_the_throw_to_the_stars(int group)
    {
        var films = new List<CrashFilm>();
        var walls = new List<CrashFilm>();
        int i = 0;
        foreach (var (name, theme, seed, plan, chosen) in Set[group])
        {
            if (i++ > 0) StartAfresh(Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            UseTheme(theme);
            using var pilot = new Pilot(seed);
            var vehicle = StartFromTitle(seed, chosen is null ? null : VehicleInfoSet.GetIndex(chosen));
            var film = CrashFilming.Film($"{name} {seed}", theme, plan, pilot, vehicle);
            output.WriteLine(film.ToString());
            films.Add(film);
            if (chosen is null && plan is CrashPlan.Barrier or CrashPlan.BarrierRightHeld or CrashPlan.TunnelWall) walls.Add(film);
        }
        int frames = films.Sum(f => f.frames), seen = films.Sum(f => f.seen);
        int framed = films.Sum(f => f.wellFramed), filled = films.Sum(f => f.vehicleFilled);
        output.WriteLine($"group {group}: {seen} of {frames} frames ({100f * seen / frames:F1}%), well framed {framed} ({100f * framed / frames:F1}%), vehicle filling {filled}");
        Assert.All(films, f => Assert.True(f.longestHidden <= 1f, $"{f.name}: the head hidden {f.longestHidden:F2} s in a row"));
        Assert.All(films, f => Assert.True(f.badSpots == 0, $"{f.name}: the camera stood under the ground or in a prop on {f.badSpots} frames"));
        Assert.True(seen >= frames * 0.9f, $"the head seen on {seen} of {frames} frames");
        // What the crash screen shows: before, a driver a twentieth of the picture high under the title and a wreck
        // filling half of it, frame after frame.
        Assert.True(framed >= frames * 0.85f, $"the driver well framed on {framed} of {frames} frames");
        Assert.All(films, f => Assert.True(f.framing.Count(c => c.underTitle) <= f.frames / 50, $"{f.name}: the head under the title on {f.framing.Count(c => c.underTitle)} frames"));
        Assert.True(filled <= frames / 20, $"the wreck filled the picture on {filled} of {frames} frames");
        // A car gone over the edge with its driver falls under the crash screen's title, not behind it: before, it hid
        // a third to a half of the title's letters on 211 to 377 frames of each such fall.
        Assert.All(films.Where(f => f.notes.StartsWith("over the edge", StringComparison.Ordinal)),
            f => Assert.True(f.vehicleBehindTitle <= f.frames / 8, $"{f.name}: the car behind the title on {f.vehicleBehindTitle} of {f.frames} frames"));
        // A car stopped by a wall with its driver barely thrown lies by the driver, behind the title from the spots
        // that look down on the driver: before, it stood behind a third of the title's letters for up to 1.4 s.
        Assert.All(walls, f => Assert.True(f.vehicleBehindTitle <= f.frames / 12, $"{f.name}: the wreck behind the title on {f.vehicleBehindTitle} of {f.frames} frames"));
    }

    /// <summary>
    /// A bike turned off a desert road over the ground's edge with a crash effect picked up, its rider still aboard:
    /// before, the chase camera stayed at the edge looking down after it, and the rider fell out of sight for 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(CrashEffect.Effect.HamsterBall)]
    [InlineData(CrashEffect.Effect.RocketPack)]
    public void A_rider_going_over_the_edge_with_a_crash_effect_is_filmed_down_the_fall(CrashEffect.Effect effect)
    {
        UseTheme(Desert);
        using var pilot = new Pilot(306);
        var vehicle = StartFromTitle(306, VehicleInfoSet.GetIndex("v.chopper"));
        vehicle.myDriver!.AddCrashEffect(effect.ToString(), false);
        var film = CrashFilming.Film($"chopper over the edge with {effect}", Desert, CrashPlan.SteerLeft, pilot, vehicle);
        output.WriteLine(film.ToString());
        Assert.StartsWith("over the edge", film.notes, StringComparison.Ordinal);
        Assert.True(film.longestHidden <= 1f, $"the head hidden {film.longestHidden:F2} s in a row");
        Assert.True(film.seen >= film.frames * 0.9f, $"the head seen on {film.seen} of {film.frames} frames");
    }
}
