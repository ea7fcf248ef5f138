using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Xunit.Abstractions;
using Face = Velkin.Game.Tests.Run.WallApproach.Face;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// In the window, a run from the title's drive button whose car is driven straight at a guard rail, and whose bike
/// meets a snowy tunnel's wall at a slant: each crashes at the face, its driver thrown, and the crash screen follows.
/// </summary>
[Collection("Window")]
public sealed class WallWindowTests(WindowFixture window, ITestOutputHelper output) : SeededWindowFixture(window, wide: true)
{
    [WindowTheory]
    [InlineData("wall-rail-car", 0, null, Face.Rail, 24f, 90f)]
    [InlineData("wall-tunnel-bike", ThemeInfo.SNOW_INDEX, "v.dirtbike", Face.Tunnel, 24f, 45f)]
    public void A_vehicle_driven_at_a_wall_crashes_there_in_the_window(string name, int theme, string? vehicleId, Face face, float speed, float angle)
    {
        UseTheme(theme);
        var vehicle = StartFromTitle(23, vehicleId is null ? null : VehicleInfoSet.GetIndex(vehicleId));
        var outcome = WallApproach.Drive(vehicle, face, speed, angle, 0f, () => Runtime.Frame(Step));
        output.WriteLine(outcome.seen);
        Assert.True(outcome.byTheHit, $"not crashed by the hit: {outcome.seen}");
        Runtime.RunFrames(20, Step);
        Save(name + "-hit");
        Assert.True(vehicle.myDriver is { ejectedWithVector: true }, "the driver was not thrown by the hit");
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 4), $"no crash screen: {hud.currentScreen}");
        Runtime.RunFrames(30, Step);
        Save(name + "-crash-screen");
    }
}
