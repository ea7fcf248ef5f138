using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A snowy run from the title's drive button with the rocket pack picked up, crashed on the road up to the teleport
/// section's chasm: the rocket flies the driver along the road's line into the chasm, where it comes to rest on the
/// chasm's floor in the crash camera's picture. Before, no floor lay under the road's line: the driver fell through
/// the slot past the floor of the ground either side, slid under the far wall and the road beyond to the world's
/// floor 90 m down, and the crash camera, lifted out of the ground above it, showed only the white snow by the road.
/// </summary>
[Collection("Runtime")]
public sealed class ChasmThrowRunTests(ITestOutputHelper output) : SeededRunFixture
{
    [Theory]
    [InlineData(5, 0.3f)]
    [InlineData(6, 0.28f)]
    public void A_rocket_packed_driver_thrown_into_the_chasm_rests_on_its_floor_in_the_crash_cameras_picture(int seed, float into)
    {
        UseTheme(ThemeInfo.SNOW_INDEX);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed);
        var driver = vehicle.myDriver!;
        driver.AddCrashEffect(CrashEffect.Effect.RocketPack.ToString(), false);
        float start = CrashFilming.OntoSection(pilot, vehicle, "Teleport", into);
        float road = vehicle.rBody!.position.Y;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var head = CameraManager.DriverHead(driver)!;
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 60 * 40 && !driver.starsCreated; frame++)
        {
            pilot.Frame();
            lowest = MathF.Min(lowest, head.position.Y);
        }
        // The picture the crash screen rests on.
        for (int frame = 0; frame < 60; frame++) pilot.Frame();
        var rig = CameraManager.instance!;
        var cam = rig.activeCamera!;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chasm from z {start + TeleportGates.BreakZ:F0}: road {road:F1}, head lowest {lowest:F1}, at rest {head.position}, camera {cam.transform.position}, cliffed {driver.cliffed}, stars {driver.starsCreated}"));

        Assert.True(driver.cliffed, $"the driver missed the chasm: at rest at {head.position}");
        Assert.True(driver.starsCreated, "the driver never came to rest");
        Assert.True(lowest > road - TeleportGates.ChasmDepth - 2f, $"the head fell to {lowest:F1}, {road - lowest:F0} m below the road, through the chasm's floor");
        Assert.Same(rig.crashCamera, cam);
        Assert.True(CrashFilming.Sees(cam, head.position, vehicle, CrashFilming.DrawnProps()), $"the crash camera at {cam.transform.position} does not see the head at {head.position}");
    }
}
