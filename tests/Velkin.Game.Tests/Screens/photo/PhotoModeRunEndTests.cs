using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// Photo mode opened with P from the crash screen of a run started at the title's drive button, after every way a
/// run ends: leaving it returns to where the run stands, and the run always reaches its game-over screen, whether
/// the player leaves photo mode before the driver rests or stays in it until the end.
/// </summary>
[Collection("Runtime")]
public sealed class PhotoModeRunEndTests : SeededRunFixture
{
    public enum RunEnd { Barrier, CliffFall, CliffExplosion, BombBoost, Water }

    private static HUDManager hud => HUDManager.instance!;

    public static TheoryData<RunEnd, bool> Ends()
    {
        var data = new TheoryData<RunEnd, bool>();
        foreach (var end in Enum.GetValues<RunEnd>())
        {
            data.Add(end, false);
            data.Add(end, true);
        }
        return data;
    }

    private static float Ground(Vector3 at) =>
        Physics.Raycast(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 50f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) ? hit.point.Y : 0f;

    /// <summary>The car set down the middle of the road at speed, a wall across it 25 m on.</summary>
    internal static void Barrier(Vehicle vehicle)
    {
        var body = vehicle.rBody!;
        vehicle.MoveVehicle(new Vector3(0f, body.position.Y, body.position.Z), Quaternion.Identity);
        body.velocity = new Vector3(0f, 0f, 24f);
        body.angularVelocity = Vector3.Zero;
        var block = new GameObject("Barrier");
        block.AddComponent<BoxCollider>().size = new Vector3(14f, 1.2f, 1f);
        block.transform.position = new Vector3(0f, Ground(body.position) + 0.6f, body.position.Z + 25f);
    }

    /// <summary>A pond across the road ahead, its bed low enough that the car sinks in and stops.</summary>
    private static void Pond(Vehicle vehicle)
    {
        var body = vehicle.rBody!;
        float ground = Ground(body.position);
        var at = new Vector3(body.position.X, ground, body.position.Z + 20f);
        var water = new GameObject("Pond") { layer = GameLayers.Water };
        water.SetActive(false);
        water.transform.position = at + new Vector3(0f, -0.5f, 15f);
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(40f, 3f, 30f);
        var surface = new GameObject(WaterZone.SurfacePointName, water.transform).transform;
        surface.localPosition = new Vector3(0f, 1.45f, 0f);
        water.AddComponent<WaterZone>().surfacePoint = surface;
        water.SetActive(true);
        // The water's drag, as a deep bed of mud would give it: the car slows under the crash speed and stops.
        var mud = new GameObject("PondBed");
        mud.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 30f);
        mud.transform.position = at + new Vector3(0f, 0.4f, 15f);
        mud.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
    }

    private static void End(Vehicle vehicle, RunEnd end)
    {
        var body = vehicle.rBody!;
        switch (end)
        {
            case RunEnd.Barrier:
                Barrier(vehicle);
                break;
            case RunEnd.CliffFall:
            case RunEnd.CliffExplosion:
                // Out past the ground's outer ridge, falling: the drop beyond takes the car.
                body.position = new Vector3(-160f, 40f, body.position.Z);
                body.velocity = new Vector3(0f, -15f, 12f);
                break;
            case RunEnd.BombBoost:
                vehicle.myDriver!.AddCrashEffect(nameof(CrashEffect.Effect.BombBoost), false);
                Barrier(vehicle);
                break;
            case RunEnd.Water:
                Pond(vehicle);
                break;
        }
    }

    private static void Press(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.RunFrames(2, Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(2, Step);
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void Leaving_photo_mode_after_the_run_ended_returns_to_the_crash_screen_and_the_game_over_screen_follows(RunEnd end, bool afterTheDriverRests)
    {
        var vehicle = StartFromTitle(5);
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        Runtime.RunFrames(30, Step);
        var probe = new RunEndProbe();
        End(vehicle, end);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 10), $"{end}: no crash screen; on {hud.currentScreen}");
        if (end == RunEnd.CliffExplosion)
            Assert.True(StepUntil(() => vehicle.myDriver!.ejected, 60 * 10), "the cliffed car never exploded");
        if (afterTheDriverRests)
        {
            // The stars: the end screen is chosen 3 s of game time later, and photo mode stops that clock.
            Assert.True(StepUntil(() => { probe.Sample(); return probe.starsAt >= 0f; }, 60 * 40), $"{end}: the driver never rested; {probe}");
            Runtime.RunFrames(30, Step);
            Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        }
        Runtime.RunFrames(10, Step);

        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Runtime.RunFrames(60, Step);
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        Assert.False(manager.screenshotMode);

        Assert.True(probe.RunToGameOver(() => Runtime.Frame(Step), 60 * 60), $"{end}: no game-over screen; on {hud.currentScreen}; {probe}");
        Assert.True(vehicle.crashed || vehicle.cliffed);
        probe.AssertEndedByTheDriver();
    }
}
