using Velkin.Autopilot;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;

namespace Velkin.Game.Tests.Road;

/// <summary>Leaving the ground over its far ridge ends the run like a cliff fall, in the real game scene.</summary>
[Collection("Runtime")]
public sealed class WorldEdgeTests : AppFixture
{
    [Theory]
    [InlineData(-160f)]
    [InlineData(170f)]
    public void A_vehicle_past_the_ridge_falls_into_the_drop_and_the_run_ends(float side)
    {
        using var pilot = new Pilot(seed: 5);
        Assert.True(pilot.Boot(), "the title screen never came");
        pilot.Tap(KeyCode.Return);
        Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), "the run never started");
        pilot.Frames(60);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        // Out beyond the ground's outer ridge, still moving along the road.
        body.position = new Vector3(side, 40f, body.position.Z);
        body.velocity = new Vector3(0f, 0f, 20f);

        Assert.True(pilot.Until(() => vehicle.cliffed, 60 * 10), $"never cliffed; at {body.position}");
        Assert.True(pilot.Until(() => HUDManager.instance!.currentScreen == HUDManager.Screen.GameOver || HUDManager.instance.currentScreen == HUDManager.Screen.PresentCollect, 60 * 60),
            $"no end screen; on {HUDManager.instance!.currentScreen}, driver at {vehicle.myDriver?.transform.position}");
        Assert.True(vehicle.myDriver!.transform.position.Y > -120f, "the driver fell through the floor");
        Assert.Empty(pilot.summary.exceptions);
    }
}
