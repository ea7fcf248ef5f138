using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Replays;

/// <summary>The ghost race's messages and the watching message on the run overlay, each at most once a run.</summary>
public partial class VelkinReplayManager
{
    public const string YourGhostStartKey = "ghosts.yourghost.start";
    public const string PlayerStartKey = "ghosts.player.start";
    public const string YourGhostDefeatedKey = "ghosts.yourghost.defeated";
    public const string PlayerDefeatedKey = "ghosts.player.defeated";
    public const string YourGhostWinsKey = "ghosts.yourghost.wins";
    public const string PlayerWinsKey = "ghosts.player.wins";
    public const string ReplayKey = "ghosts.replay";

    /// <summary>Shows a text on the run overlay's feedback line; the game scene connects it.</summary>
    public static Action<string>? displayFeedbackText;

    /// <summary>Switches the screens to the crashed screen when a watch starts; the game scene connects it.</summary>
    public static Action? showCrashedScreen;

    /// <summary>Hides the overlay's distance, coins and end fade while a run is watched; the game scene connects it.</summary>
    public static Action? hideRunUI;

    /// <summary>Whether the player's driver has come to rest and shows its stars; the game scene connects it.</summary>
    public static Func<bool>? playerStarsCreated;

    private void UpdateGhostMessages(VelkinReplay ghost)
    {
        float travelled = GameData.travelledDistance;
        if (GameManager.gameStarted && !HaveShownFeedback[0])
        {
            Show(ghost, YourGhostStartKey, PlayerStartKey);
            HaveShownFeedback[0] = true;
        }
        if (travelled > ghost.distance && !HaveShownFeedback[1])
        {
            Show(ghost, YourGhostDefeatedKey, PlayerDefeatedKey);
            HaveShownFeedback[1] = HaveShownFeedback[2] = true;
        }
        if (!HaveShownFeedback[2] && !GameManager.gameOver && ghost.distance > travelled && playerStarsCreated?.Invoke() == true)
        {
            Show(ghost, YourGhostWinsKey, PlayerWinsKey);
            HaveShownFeedback[1] = HaveShownFeedback[2] = true;
        }
    }

    private void UpdateWatchMessage()
    {
        if (!GameManager.gameStarted || HaveShownFeedback[0]) return;
        displayFeedbackText?.Invoke(Translation.Get(ReplayKey));
        HaveShownFeedback[0] = true;
    }

    // A translated format with a stray brace must not break the race, so the name goes in by replacement.
    private static void Show(VelkinReplay ghost, string defaultKey, string namedKey) =>
        displayFeedbackText?.Invoke(ghost.UsingDefaultName() ? Translation.Get(defaultKey) : Translation.Get(namedKey).Replace("{0}", ghost.name));

    /// <summary>
    /// The record the game-over screen's ghost race races next: the run just recorded or watched, or after a ghost
    /// race the new run only when it went strictly farther than the ghost (a tie keeps the old ghost).
    /// </summary>
    public static VelkinReplay? NextGhost()
    {
        if (instance is not { } m) return null;
        if (state == State.Challenging && m.ghostRecord is { } ghost)
            return m.currentRecord is { } current && current.distance > ghost.distance ? current : ghost;
        return m.currentRecord;
    }
}
