using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>A run begun as a player begins it: the game scene's title, its drive button, and a barrier down the road.</summary>
public abstract class TitleRunFixture : SeededRunFixture
{
    protected TitleRunFixture()
    {
        // One road, traffic and scatter for every run of these tests.
        RandomStreams.Seed(4701);
    }

    protected static HUDManager hud => HUDManager.instance!;

    /// <summary>
    /// Loads the game scene (with <paramref name="record"/> first changing the loaded save record), presses the
    /// title's drive button and waits for the run to start.
    /// </summary>
    protected static Vehicle DriveFromTitle(Action? record = null)
    {
        LoadGameScene(record);
        Assert.Equal(HUDManager.Screen.Start, hud.currentScreen);
        PressDrive(900);
        // What these runs meet is set by the test: the bulls on the road laid ahead are taken off it.
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        return GameManager.instance!.playerVehicle!;
    }

    /// <summary>Drives from the title in the catalogue's vehicle <paramref name="index"/>, unlocked and chosen.</summary>
    protected static Vehicle DriveFromTitle(int index) => DriveFromTitle(() =>
    {
        GameData.SetVehicleUnlocked(index);
        GameData.SetVehicle(index);
    });

    /// <summary>A wall across the road <paramref name="ahead"/> metres in front of the vehicle, and frames until it has crashed.</summary>
    protected static void CrashIntoBarrier(Vehicle vehicle, float ahead = 25f)
    {
        var at = vehicle.rBody!.position;
        Block(new Vector3(0f, at.Y + 1f, at.Z + ahead), new Vector3(30f, 3f, 1f));
        Assert.True(StepUntil(() => vehicle.crashed, 600), "the car never crashed into the barrier");
    }

    protected static void WaitForScreen(HUDManager.Screen screen, int frames) =>
        Assert.True(StepUntil(() => HUDManager.instance is { } h && h && h.currentScreen == screen, frames), $"{screen} never showed (on {HUDManager.instance?.currentScreen})");

    /// <summary>The clips of the pooled effect sources that play now, by name.</summary>
    protected static IEnumerable<string> PlayingClips() =>
        AudioSourcePool.instance!.sources.Where(s => s.source.isPlaying && s.source.clip is not null).Select(s => s.source.clip!.name);
}
