using Velkin.Game.App;

namespace Velkin.Game.Replay;

/// <summary>
/// The replay manager on the application object: records each run, plays a recorded run back or races
/// its ghost. Created once by the start-up set-up.
/// </summary>
public partial class VelkinReplayManager : Behaviour
{
    public enum State
    {
        Idle = 0,
        Recording = 1,
        Playing = 2,
        Challenging = 3,
    }

    private static VelkinReplayManager? current;

    /// <summary>The replay manager; created on first use once the application object exists.</summary>
    public static VelkinReplayManager? instance
    {
        get
        {
            if (current is null || !current) Create();
            return current is { } m && m ? m : null;
        }
    }

    public static State state { get; internal set; } = State.Idle;

    /// <summary>A watch of the current record is due at the next run.</summary>
    public static bool bReplayNext;

    /// <summary>A ghost race against the stored record is due at the next run.</summary>
    public static bool bChallengeNext;

    public static bool RecordingReplay() => state == State.Recording;

    public static bool PlayingReplay() => state == State.Playing;

    public static bool ChallengingReplay() => state == State.Challenging;

    /// <summary>Adds the manager to the application object; needs that object to exist.</summary>
    public static void Create()
    {
        if (current is { } existing && existing) return;
        if (Global.instance is not { } app || !app) return;
        current = app.gameObject.AddComponent<VelkinReplayManager>();
    }

    /// <summary>The theme the next run must use (a ghost's or a watched record's), or -1 for none.</summary>
    public static int GetThemeForGhost() => -1;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
