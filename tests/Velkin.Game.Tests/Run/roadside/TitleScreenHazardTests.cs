using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Run;

/// <summary>The title screen's parked car: nothing on the road touches it, and a run started after a long wait plays out.</summary>
[Collection("Runtime")]
public sealed class TitleScreenHazardTests : RunFixture
{
    private static HUDManager hud => HUDManager.instance!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_minute_on_the_title_leaves_the_parked_car_alone_and_the_run_after_it_ends_on_the_game_over_screen(int seed)
    {
        RandomStreams.Seed(seed);
        var gm = LoadGameScene();
        GameData.SetPresentCollected();
        var vehicle = gm.playerVehicle!;
        var driver = vehicle.myDriver!;
        // Settled on its wheels, with a bull on the verge beside it besides any the title's road lays: animals
        // are scenery until a run starts.
        Runtime.RunFrames(120, Step);
        var parked = vehicle.rBody!.position;
        EngineObject.Instantiate(AnimalTemplates.bull, parked + new Vector3(-14f, -0.5f, 20f), Quaternion.Identity).SetActive(true);

        float worstDrift = 0f, worstSide = 0f;
        for (int frame = 120; frame < 60 * 60; frame++)
        {
            Runtime.Frame(Step);
            Assert.False(vehicle.crashed, $"the parked car crashed after {frame * Step:F1} s");
            var moved = vehicle.rBody.position - parked;
            worstDrift = MathF.Max(worstDrift, new Vector2(moved.X, moved.Z).Length());
            worstSide = MathF.Max(worstSide, MathF.Abs(moved.X));
        }
        Assert.Equal(HUDManager.Screen.Start, hud.currentScreen);
        Assert.False(driver.wasRammed);
        Assert.False(driver.ejected, "the driver was thrown from the parked car");
        // The body shake rocks it back and forth on its wheels by about a metre, never off its spot or across.
        Assert.True(worstDrift < 2f, $"the parked car moved {worstDrift:F2} m");
        Assert.True(worstSide < 0.2f, $"the parked car moved {worstSide:F2} m across");
        Assert.All(EngineObject.FindObjectsOfType<AnimalHazard>(), a => Assert.True(a.isPatrolling && a.vehicle is null));
        // The title loop's houses each show one of their yards.
        var yards = EngineObject.FindObjectsOfType<Velkin.Game.Road.RandomObjectOnEnable>();
        Assert.NotEmpty(yards);
        Assert.All(yards, y => Assert.Single(y.objects, o => o.activeSelf));

        PressDrive(900);
        Assert.False(vehicle.crashed);
        Runtime.RunFrames(60, Step);
        Assert.True(vehicle.rBody.velocity.Length() < 60f, $"the run's car is at {vehicle.rBody.velocity.Length():F0} m/s");
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 60), $"no game-over screen (on {hud.currentScreen})");
    }
}
