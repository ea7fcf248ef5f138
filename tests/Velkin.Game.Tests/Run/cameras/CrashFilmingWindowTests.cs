using Velkin.Autopilot;
using Velkin.TestKit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The crash camera in the window over throws from the title's drive button: a wall across a fields road, a turn
/// off a snowy road into the ridge across the open ground, a turn off a snowy cliff road among the pines, a turn off
/// a desert road over the ground's edge, one into the desert's hillside, the bus against a wall, a wall inside a
/// tunnel, and a wall met with Right held on through the throw. A second into the throw and at the stars the picture
/// holds the driver's head, no tree's crown in front of it, and a second after the stars the driver stands a readable size under the crash screen's title,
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
        { "snow-pines", ThemeInfo.SNOW_INDEX, 36, CrashPlan.CliffFall, null },
        { "cliff", 0, 12, CrashPlan.SteerLeft, null },
        { "hillside", 0, 13, CrashPlan.SteerRight, null },
        { "bus", 0, 41, CrashPlan.Barrier, "v.bus" },
        { "tunnel", 0, 51, CrashPlan.TunnelWall, null },
        { "right-held", 1, 55, CrashPlan.BarrierRightHeld, null },
    };

    /// <summary>How long after the stars the picture the crash screen rests on is taken.</summary>
    private const int RestFrames = 60;

    /// <summary>Samples where the driver lies in the picture at rest that its meshes must change, over what changes there by itself.</summary>
    private const int MinDriverSamples = 40;

    /// <summary>
    /// Within the driver's box in the picture, the samples that change when the driver's meshes are hidden, and those
    /// that change between two pictures with the driver shown (smoke, sparks, the stars, the camera's drift).
    /// </summary>
    private static (int showing, int flicker) DriverPixels(Velkin.Game.Run.Drivers.Driver driver)
    {
        var renderers = driver.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy).ToArray();
        var box = renderers[0].bounds;
        foreach (var r in renderers) box.Encapsulate(r.bounds);
        var cam = Velkin.Game.Run.Cameras.CameraManager.instance!.activeCamera!;
        Vector2 min = new(1f), max = new(0f);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.center + box.extents * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
            var vp = cam.WorldToViewportPoint(corner);
            min = Vector2.Min(min, new Vector2(vp.X, vp.Y));
            max = Vector2.Max(max, new Vector2(vp.X, vp.Y));
        }
        var shown = Screenshots.Capture();
        foreach (var r in renderers) r.enabled = false;
        var hidden = Screenshots.Capture();
        foreach (var r in renderers) r.enabled = true;
        var again = Screenshots.Capture();
        min = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        max = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        int x0 = (int)(min.X * shown.width), x1 = (int)(max.X * shown.width), y0 = (int)(min.Y * shown.height), y1 = (int)(max.Y * shown.height);
        return (Differing(shown, hidden, x0, x1, y0, y1), Differing(shown, again, x0, x1, y0, y1));
    }

    private static int Differing(Texture2D a, Texture2D b, int x0, int x1, int y0, int y1)
    {
        int differing = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(a.width, x1); x += 2)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) differing++;
            }
        return differing;
    }

    [WindowTheory]
    [MemberData(nameof(throws))]
    public void The_crash_camera_keeps_the_thrown_driver_in_the_picture(string name, int theme, int seed, CrashPlan plan, string? chosen)
    {
        UseTheme(theme);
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
        int starsAt = -1, showing = 0, flicker = 0;
        var film = CrashFilming.Film(name, theme, plan, pilot, vehicle, (frame, sees) =>
        {
            if (frame == 60) Shoot("throw", frame, sees);
            else if (driver.starsCreated && starsAt < 0)
            {
                starsAt = frame;
                Shoot("stars", frame, sees);
            }
            else if (starsAt > 0 && frame == starsAt + RestFrames)
            {
                Shoot("rest", frame, sees);
                (showing, flicker) = DriverPixels(driver);
            }
        }, RestFrames);
        Assert.True(shots.Count == 3, $"{film}: photographed {shots.Count} moments");
        Assert.All(shots, s => Assert.True(s.sees, $"{film}: the head was hidden in the picture at frame {s.frame}"));
        Assert.All(shots.Where(s => s.frame != 60 && s.frame != starsAt), s =>
        {
            var f = film.framing[s.frame - 1];
            Assert.True(f.driverSize >= CrashFraming.ReadableSize && !f.underTitle && f.vehicleShare <= CrashFraming.VehicleFill, $"{film}: at frame {s.frame} {f}");
        });
        Assert.True(film.longestHidden <= 1f, film.ToString());
        // The picture the crash screen rests on shows the driver's own colours: before, a driver thrown up over a car
        // stopped dead by a wall fell back through it and lay under its floor, the camera counting the head as seen.
        Console.WriteLine($"{name}: at rest the driver shows on {showing} samples of its box, {flicker} change by themselves");
        Assert.True(showing > flicker + MinDriverSamples, $"{film}: at rest the driver shows on {showing} samples, against {flicker} that change by themselves");
        // The arrow held on from the run is no press on the crash screen: Enter still continues.
        if (plan == CrashPlan.BarrierRightHeld && HUDManager.instance is { currentScreen: HUDManager.Screen.Crashed } hud)
            Assert.Same(hud.GetScreenObject(HUDManager.Screen.Crashed)!.transform.Find(CrashScreen.EndButtonPath)!.gameObject, Gamepad.GetCurrentlySelected());
    }
}
