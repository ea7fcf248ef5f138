using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Core;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The run's figures from the crash screen to the game-over screen, over crashes from the title's drive button. The
/// crash screen counts the throw live, from the ejection point to where the body is now, so a body that comes back
/// shows a smaller figure at the end than at its farthest; the game-over screen shows the figure the crash screen
/// ended on, beside the distance to the body at rest (the distance at the ejection plus that throw), and both are
/// the ones the record took. The crash screen's run figure beside the throw is the run to the ejection, so its two
/// figures add up to that distance, also over a drop the car falls down before the driver is thrown.
/// </summary>
[Collection("Runtime")]
public sealed class ThrownFigureRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Desert = 0, Fields = 1;

    /// <summary>Name, theme, seed, plan, vehicle, and whether the body comes back a good way down the road before it rests.</summary>
    public static TheoryData<string, int, int, CrashPlan, string?, bool> crashes => new()
    {
        // Left held into the canyon's wall: thrown 63 m, the body rests 3 m back.
        { "canyon wall", Desert, 9, CrashPlan.SteerLeft, null, true },
        { "barrier", Fields, 21, CrashPlan.Barrier, null, false },
        { "cliff fall", Desert, 16, CrashPlan.CliffFall, null, false },
        { "roll", Fields, 42, CrashPlan.SteerRight, "v.bus", false },
    };

    [Theory]
    [MemberData(nameof(crashes))]
    public void The_game_over_screen_shows_the_throw_the_crash_screen_ended_on(string name, int theme, int seed, CrashPlan plan, string? chosen, bool comesBack)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, chosen is null ? null : VehicleInfoSet.GetIndex(chosen));
        var hud = HUDManager.instance!;
        var overlay = CommonScreen.instance!;
        var thrownLabel = overlay.driverDistanceLabel!;
        int farthest = 0;
        string? crashShows = null, crashRunShows = null;
        void Read()
        {
            if (hud.currentScreen != HUDManager.Screen.Crashed || !thrownLabel.gameObject.activeInHierarchy) return;
            crashShows = thrownLabel.text;
            crashRunShows = overlay.distanceLabel!.text;
            farthest = Math.Max(farthest, Figure(crashShows));
        }
        CrashFilming.Film(name, theme, plan, pilot, vehicle, (_, _) => Read());
        if (plan == CrashPlan.SteerRight && chosen is not null) Assert.True(vehicle.flipped, $"{name}: the bus did not roll");
        Assert.True(pilot.Until(() =>
        {
            Read();
            return hud.currentScreen == HUDManager.Screen.GameOver;
        }, Pilot.CrashScreenPatience), $"{name}: no game-over screen ({hud.currentScreen})");
        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        pilot.Frames(60);

        Assert.NotNull(crashShows);
        Assert.Equal(crashShows, thrownLabel.text);
        Assert.True(thrownLabel.gameObject.activeInHierarchy, $"{name}: the throw is not shown on the game-over screen");
        int thrown = Figure(thrownLabel.text), distance = Figure(screen.distanceLabel!.text);
        // The record took the figures the screens show.
        Assert.Equal(GameData.GetThrownDistanceMax().ToString("F0", CultureInfo.InvariantCulture), thrown.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(GameData.GetTravelledDistanceMax().ToString("F0", CultureInfo.InvariantCulture), screen.distanceLabel.text);
        // The distance is the run to the resting body: to the ejection point, then the throw; a body that rests
        // behind the ejection point has thrown nothing and lies short of it.
        var driver = vehicle.myDriver!;
        float atEjection = driver.ejectedPos.Z - driver.startPos.Z;
        string figures = $"{name}: {distance} m, thrown {thrown} (at most {farthest}), {atEjection:F1} m at the ejection";
        output.WriteLine($"{figures}, the crash screen's run figure {crashRunShows}");
        Assert.True(thrown > 0 ? MathF.Abs(distance - thrown - atEjection) <= 1f : distance <= atEjection + 1f, figures);
        // The crash screen's two figures add up to the game-over screen's distance (each rounded on its own).
        Assert.True(Math.Abs(Figure(crashRunShows!) + thrown - distance) <= 1, $"{figures}: the crash screen ended on {crashRunShows} m and {crashShows}");
        Assert.True(comesBack ? farthest > thrown : farthest >= thrown, figures);
    }

    private static int Figure(string label) => int.Parse(label.TrimStart('+'), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
