using Velkin.Autopilot;
using Xunit.Abstractions;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Twenty crashes from the title's drive button, played with the keys over the three themes: walls across the road,
/// hard turns off it, a bull, a wall on a cliff road and a turn over its drop. From the throw to the stars the
/// camera the player sees keeps the thrown driver's head in its picture, unhidden, on at least nine frames in ten
/// of each group, and never loses it for more than a second in a row; it never stands under the ground or in a prop.
/// </summary>
[Collection("Runtime")]
public sealed class CrashFilmingRunTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public CrashFilmingRunTests(ITestOutputHelper output) => this.output = output;

    private const int Desert = 0, Fields = 1, Snow = ThemeInfo.SNOW_INDEX;

    /// <summary>The set, by group: name, theme, seed, plan.</summary>
    public static TheoryData<int> groups => new() { 0, 1, 2, 3 };

    private static readonly (string name, int theme, int seed, CrashPlan plan)[][] Set =
    [
        [
            ("barrier", Desert, 11, CrashPlan.Barrier),
            ("steer left", Desert, 12, CrashPlan.SteerLeft),
            ("steer right", Desert, 13, CrashPlan.SteerRight),
            ("bull", Desert, 4, CrashPlan.Bull),
            ("cliff road", Desert, 15, CrashPlan.CliffSection),
        ],
        [
            ("cliff fall", Desert, 16, CrashPlan.CliffFall),
            ("barrier", Fields, 21, CrashPlan.Barrier),
            ("steer left", Fields, 22, CrashPlan.SteerLeft),
            ("steer right", Fields, 23, CrashPlan.SteerRight),
            ("bull", Fields, 30, CrashPlan.Bull),
        ],
        [
            ("cliff road", Fields, 25, CrashPlan.CliffSection),
            ("cliff fall", Fields, 28, CrashPlan.CliffFall),
            ("steer right", Fields, 27, CrashPlan.SteerRight),
            ("barrier", Snow, 31, CrashPlan.Barrier),
            ("steer left", Snow, 32, CrashPlan.SteerLeft),
        ],
        [
            ("steer right", Snow, 33, CrashPlan.SteerRight),
            ("bull", Snow, 9, CrashPlan.Bull),
            ("cliff road", Snow, 35, CrashPlan.CliffSection),
            ("cliff fall", Snow, 36, CrashPlan.CliffFall),
            ("steer left", Desert, 17, CrashPlan.SteerLeft),
        ],
    ];

    [Theory]
    [MemberData(nameof(groups))]
    public void The_thrown_driver_stays_in_the_picture_from_the_throw_to_the_stars(int group)
    {
        var films = new List<CrashFilm>();
        int i = 0;
        foreach (var (name, theme, seed, plan) in Set[group])
        {
            if (i++ > 0) StartAfresh(Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            ThemeInfo.SetThemePreference(theme);
            ThemeInfo.SetTheme(theme);
            using var pilot = new Pilot(seed);
            var vehicle = StartFromTitle(seed);
            var film = CrashFilming.Film($"{name} {seed}", theme, plan, pilot, vehicle);
            output.WriteLine(film.ToString());
            films.Add(film);
        }
        int frames = films.Sum(f => f.frames), seen = films.Sum(f => f.seen);
        output.WriteLine($"group {group}: {seen} of {frames} frames ({100f * seen / frames:F1}%)");
        Assert.All(films, f => Assert.True(f.longestHidden <= 1f, $"{f.name}: the head hidden {f.longestHidden:F2} s in a row"));
        Assert.All(films, f => Assert.True(f.badSpots == 0, $"{f.name}: the camera stood under the ground or in a prop on {f.badSpots} frames"));
        Assert.True(seen >= frames * 0.9f, $"the head seen on {seen} of {frames} frames");
    }
}
