using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content;

/// <summary>
/// Connects the replay manager and the run record to the game scene: the ghost template of a catalogue vehicle,
/// the ghost bike's catalogue entry, the driver's rest and stop-recording events, the road and traffic seed
/// hooks, and the screens and overlay messages, which the run code may not name.
/// Connecting again replaces the same handlers, so each game scene may call it.
/// </summary>
public static class ReplaySceneHooks
{
    public static void Connect()
    {
        VelkinReplay.loadGhostTemplate = LoadGhostTemplate;
        VelkinReplay.prepareGhostVehicle = PrepareGhostVehicle;

        Driver.OnBecameRestedForGhost -= VelkinReplayManager.NotifyOnRested;
        Driver.OnBecameRestedForGhost += VelkinReplayManager.NotifyOnRested;
        Driver.onStopRecordingGhost -= StopRecording;
        Driver.onStopRecordingGhost += StopRecording;

        WorldBuilder.replaySeed = VelkinReplayManager.ApplyWorldBuilderSeed;
        TrafficSpawner.onGetSeed = VelkinReplayManager.HandleGetTrafficSeed;
        TrafficSpawner.onSetSeed = VelkinReplayManager.AddTrafficSeedToCurrent;

        VelkinReplayManager.displayFeedbackText = DisplayFeedbackText;
        VelkinReplayManager.showCrashedScreen = ShowCrashedScreen;
        VelkinReplayManager.hideRunUI = HideRunUI;
        VelkinReplayManager.playerStarsCreated = PlayerStarsCreated;
    }

    /// <summary>The ghost template of catalogue vehicle <paramref name="vehicleID"/>; an id outside the catalogue races the first vehicle's.</summary>
    public static GameObject? LoadGhostTemplate(int vehicleID)
    {
        VehicleInfo? info = VehicleInfoSet.Get(vehicleID) ?? VehicleInfoSet.Get(0);
        return info is null ? null : Resources.Load<GameObject>(info.GetPrefabGhostPath());
    }

    /// <summary>A ghost bike rides with its own catalogue entry (its rider's animation and seat come from it).</summary>
    public static void PrepareGhostVehicle(Vehicle ghost, int vehicleID)
    {
        if (ghost.isBike && VehicleInfoSet.Get(vehicleID) is { } info) ghost.vehicleInfo = info;
    }

    private static void StopRecording() => VelkinReplayManager.instance?.PlayerStop();

    private static void DisplayFeedbackText(string text)
    {
        if (CommonScreen.instance is { } overlay && overlay) overlay.DisplayFeedbackText(text);
    }

    private static void ShowCrashedScreen()
    {
        if (HUDManager.instance is { } hud && hud) hud.GoToScreen(HUDManager.Screen.Crashed);
    }

    private static void HideRunUI()
    {
        if (CommonScreen.instance is { } overlay && overlay) overlay.HideUI();
    }

    private static bool PlayerStarsCreated() =>
        GameManager.instance is { } gm && gm && gm.playerVehicle is { } vehicle && vehicle && vehicle.myDriver is { } driver && driver && driver.starsCreated;
}
