/*
 * Makes the score-marker manager under the given parent and wires it to the run's start event, the
 * builder's active road sections and the challenged ghost's distance.
 */
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Content.Online;

/// <summary>The game scene's score-marker manager, connected here to the run, the road and the replays above it.</summary>
internal static class ScoreMarkerObjects
{
    public static ScoreMarkerManager Build(Transform? parent, WorldBuilder builder)
    {
        var go = new GameObject("ScoreMarkerManager", parent);
        // Kept inactive until the template and the delegates are set, so the manager only goes
        // live fully connected.
        go.SetActive(false);
        var markers = go.AddComponent<ScoreMarkerManager>();
        markers.markerTemplate = ScoreMarkerTemplate.Get();
        // The ghost delegate gives null both when no replay is challenged and when no ghost replay
        // exists.
        markers.Connect(
            subscribe: static handler => GameManager.onGameStarted += handler,
            unsubscribe: static handler => GameManager.onGameStarted -= handler,
            sections: visit => builder.ForEachActiveSection(section => visit(section)),
            ghost: static () => VelkinReplayManager.ChallengingReplay() ? VelkinReplayManager.ghostReplay?.distance : null);
        go.SetActive(true);
        return markers;
    }
}
