using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Content;

/// <summary>
/// Connects the pickups to the replay manager and the coin animation, which the run folder may not name: the
/// chooser's and the crash-effect box's determinism hooks, a watched run's claimed pickups, and the coin burst.
/// </summary>
internal static class PickupHookWiring
{
    public static void Connect()
    {
        PickupManager.onHandlePercentilesBefore = VelkinReplayManager.HandleGetPickup;
        PickupManager.onHandlePercentilesAfter = VelkinReplayManager.AddPickupToCurrent;
        CrashEffectPickup.onHandleGetSeedForCrashEffectPickup = VelkinReplayManager.HandleGetSeedForCrashEffectPickup;
        CrashEffectPickup.onHandleGetReplayCrashEffect = VelkinReplayManager.HandleGetReplayCrashEffect;
        CrashEffectPickup.onHandleSetReplayCrashEffect = VelkinReplayManager.AddCrashEffectPickupToCurrent;
        VelkinReplay.applyClaimedPickupDefault = PickupManager.ApplyPickup;
        CoinPickup.spawnBling = SpawnBling;
    }

    /// <summary>Starts the coin burst where the coin shows on the coin animation's canvas.</summary>
    private static void SpawnBling(Vector3 world, int amount)
    {
        if (CoinBlinger.instance is not { } blinger || !blinger) return;
        var camera = CameraManager.instance?.activeCamera;
        var start = blinger.canvasRect is { } canvas && camera is not null && camera ? canvas.WorldToCanvasPosition(camera, world) : world;
        blinger.SpawnBling(start, amount);
    }
}
