using Velkin.Autopilot;
using Velkin.TestKit;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The crash camera in the window over three throws from the title's drive button: a wall across a fields road, a
/// turn off a snowy road into the ridge across the open ground, and a turn off a desert road over the ground's edge.
/// A second into the throw and at the stars the picture holds the driver's head.
/// </summary>
[Collection("Window")]
public sealed class CrashFilmingWindowTests : SeededRunFixture
{
    public CrashFilmingWindowTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        window.Resize(1280, 720);
    }

    public static TheoryData<string, int, int, CrashPlan> throws => new()
    {
        { "fields-wall", 1, 9, CrashPlan.Barrier },
        { "snow-ridge", ThemeInfo.SNOW_INDEX, 33, CrashPlan.SteerRight },
        { "cliff", 0, 12, CrashPlan.SteerLeft },
    };

    [WindowTheory]
    [MemberData(nameof(throws))]
    public void The_crash_camera_keeps_the_thrown_driver_in_the_picture(string name, int theme, int seed, CrashPlan plan)
    {
        ThemeInfo.SetThemePreference(theme);
        ThemeInfo.SetTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed);
        var shots = new List<(int frame, bool sees)>();
        void Shoot(string suffix, int frame, bool sees)
        {
            var shot = Screenshots.Capture();
            string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", $"crash-camera-{name}-{suffix}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
            File.WriteAllBytes(saved, shot.EncodeToPNG());
            shots.Add((frame, sees));
        }
        var driver = vehicle.myDriver!;
        var film = CrashFilming.Film(name, theme, plan, pilot, vehicle, (frame, sees) =>
        {
            if (frame == 60) Shoot("throw", frame, sees);
            else if (driver.starsCreated) Shoot("stars", frame, sees);
        });
        Assert.True(shots.Count == 2, $"{film}: photographed {shots.Count} moments");
        Assert.All(shots, s => Assert.True(s.sees, $"{film}: the head was hidden in the picture at frame {s.frame}"));
        Assert.True(film.longestHidden <= 1f, film.ToString());
    }
}
