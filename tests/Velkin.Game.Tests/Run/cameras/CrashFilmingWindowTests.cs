using Velkin.Autopilot;
using Velkin.TestKit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The crash camera in the window over throws from the title's drive button: a wall across a fields road, a turn
/// off a snowy road into the ridge across the open ground, a turn off a desert road over the ground's edge, one into
/// the desert's hillside, the bus against a wall, a wall inside a tunnel, and a wall met with Right held on through the
/// throw. A second into the throw and at the stars the picture holds the
/// driver's head, and a second after the stars the driver stands a readable size under the crash screen's title,
/// the wreck leaving most of the picture free.
/// </summary>
[Collection("Window")]
public sealed class CrashFilmingWindowTests : SeededRunFixture
{
    public CrashFilmingWindowTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        window.Resize(1280, 720);
    }

    public static TheoryData<string, int, int, CrashPlan, string?> throws => new()
    {
        { "fields-wall", 1, 9, CrashPlan.Barrier, null },
        { "snow-ridge", ThemeInfo.SNOW_INDEX, 33, CrashPlan.SteerRight, null },
        { "cliff", 0, 12, CrashPlan.SteerLeft, null },
        { "hillside", 0, 13, CrashPlan.SteerRight, null },
        { "bus", 0, 41, CrashPlan.Barrier, "v.bus" },
        { "tunnel", 0, 51, CrashPlan.TunnelWall, null },
        { "right-held", 1, 55, CrashPlan.BarrierRightHeld, null },
    };

    /// <summary>How long after the stars the picture the crash screen rests on is taken.</summary>
    private const int RestFrames = 60;

    [WindowTheory]
    [MemberData(nameof(throws))]
    public void The_crash_camera_keeps_the_thrown_driver_in_the_picture(string name, int theme, int seed, CrashPlan plan, string? chosen)
    {
        ThemeInfo.SetThemePreference(theme);
        ThemeInfo.SetTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, chosen is null ? null : VehicleInfoSet.GetIndex(chosen));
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
        int starsAt = -1;
        var film = CrashFilming.Film(name, theme, plan, pilot, vehicle, (frame, sees) =>
        {
            if (frame == 60) Shoot("throw", frame, sees);
            else if (driver.starsCreated && starsAt < 0)
            {
                starsAt = frame;
                Shoot("stars", frame, sees);
            }
            else if (starsAt > 0 && frame == starsAt + RestFrames) Shoot("rest", frame, sees);
        }, RestFrames);
        Assert.True(shots.Count == 3, $"{film}: photographed {shots.Count} moments");
        Assert.All(shots, s => Assert.True(s.sees, $"{film}: the head was hidden in the picture at frame {s.frame}"));
        Assert.All(shots.Where(s => s.frame != 60 && s.frame != starsAt), s =>
        {
            var f = film.framing[s.frame - 1];
            Assert.True(f.driverSize >= CrashFraming.ReadableSize && !f.underTitle && f.vehicleShare <= CrashFraming.VehicleFill, $"{film}: at frame {s.frame} {f}");
        });
        Assert.True(film.longestHidden <= 1f, film.ToString());
        // The arrow held on from the run is no press on the crash screen: Enter still continues.
        if (plan == CrashPlan.BarrierRightHeld && HUDManager.instance is { currentScreen: HUDManager.Screen.Crashed } hud)
            Assert.Same(hud.GetScreenObject(HUDManager.Screen.Crashed)!.transform.Find(CrashScreen.EndButtonPath)!.gameObject, Gamepad.GetCurrentlySelected());
    }
}
