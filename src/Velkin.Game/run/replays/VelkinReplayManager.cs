using Velkin.Game.Base;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Replays;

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
        if (AppHost.current is not { } app || !app) return;
        current = app.gameObject.AddComponent<VelkinReplayManager>();
    }

    private VelkinReplay? currentRecord;
    private VelkinReplay? ghostRecord;

    /// <summary>Which ghost messages were shown in this run: start (or watching), defeated, wins.</summary>
    public readonly bool[] HaveShownFeedback = new bool[3];

    /// <summary>The record of the run being recorded or watched; null until the first run starts.</summary>
    public static VelkinReplay? currentReplay => instance?.currentRecord;

    /// <summary>The record raced in the current or last ghost race.</summary>
    public static VelkinReplay? ghostReplay => instance?.ghostRecord;

    /// <summary>The theme the next run must use (a ghost's or a watched record's), or -1 for none.</summary>
    public static int GetThemeForGhost()
    {
        if (bChallengeNext) return ghostReplay?.themeID ?? -1;
        if (bReplayNext) return currentReplay?.themeID ?? -1;
        return -1;
    }

    /// <summary>The road seed of the scene being built: the raced or watched record's, else -1 for a fresh one.</summary>
    public static void ApplyWorldBuilderSeed()
    {
        if (bChallengeNext && ghostReplay is { } ghost) WorldBuilder.rngSeed = ghost.seed;
        else if (bReplayNext && currentReplay is { } watched) WorldBuilder.rngSeed = watched.seed;
        else WorldBuilder.rngSeed = -1;
    }

    public static void ViewThisReplayNext(VelkinReplay replay)
    {
        if (instance is not { } m) return;
        m.currentRecord = replay;
        replay.Reset();
        bChallengeNext = false;
        bReplayNext = true;
    }

    public static void ChallengeThisReplayNext(VelkinReplay replay)
    {
        if (instance is not { } m) return;
        m.ghostRecord = replay;
        replay.Reset();
        bChallengeNext = true;
        bReplayNext = false;
    }

    /// <summary>Chooses and prepares the mode of the run that starts: record, race a ghost, or watch.</summary>
    public static void StartRun()
    {
        if (instance is not { } m) return;
        if (bChallengeNext)
        {
            bool haveRecord = m.currentRecord is not null;
            m.RecordSetup();
            if (!haveRecord) m.ghostRecord = null;
            else
            {
                m.ghostRecord?.SetupGhostVehicle();
                state = State.Challenging;
            }
        }
        else if (bReplayNext && m.currentRecord is { } watched)
        {
            state = State.Playing;
            watched.SetupPlayerVehicle(false, false);
            m.ghostRecord = null;
            showCrashedScreen?.Invoke();
            hideRunUI?.Invoke();
        }
        else
        {
            m.RecordSetup();
            m.ghostRecord = null;
        }
        Array.Clear(m.HaveShownFeedback);
        bChallengeNext = false;
        bReplayNext = false;
    }

    private void RecordSetup()
    {
        state = State.Recording;
        currentRecord = new VelkinReplay();
        currentRecord.SetupPlayerVehicle(true, false);
    }

    /// <summary>Starts the records' clocks when the run starts.</summary>
    public static void NotifyOnGameStart()
    {
        if (instance is not { } m || m.currentRecord is not { } record) return;
        if (state == State.Playing) record.Start(0f);
        if (state is State.Recording or State.Challenging)
        {
            record.Start(0f);
            record.ActivateVehicleRecorder();
        }
        if (state == State.Challenging && m.ghostRecord is { } ghost)
        {
            ghost.Start(0.5f);
            record.Start(0f);
        }
    }

    /// <summary>Ends recording and stops the records; every exit from the game scene calls it.</summary>
    public static void NotifyOnGameEnd()
    {
        if (instance is not { } m) return;
        if (state is State.Recording or State.Challenging)
        {
            m.currentRecord?.DeactivateRagdollRecorder();
            m.currentRecord?.DeactivateVehicleRecorder();
        }
        if (state is State.Recording or State.Playing or State.Challenging) m.currentRecord?.Stop();
        if (state == State.Challenging) m.ghostRecord?.Stop();
    }

    protected override void OnEnable()
    {
        GameManager.onGameStarted += NotifyOnGameStart;
        Vehicle.onVehicleCrashNotifyGhostRecording += RecordPlayerCrash;
        SubscribeHooks(true);
    }

    protected override void OnDisable()
    {
        GameManager.onGameStarted -= NotifyOnGameStart;
        Vehicle.onVehicleCrashNotifyGhostRecording -= RecordPlayerCrash;
        SubscribeHooks(false);
    }

    /// <summary>Records a frame at the crash itself, so the record's streams have the crash moment.</summary>
    public void RecordPlayerCrash()
    {
        currentRecord?.ActivateRagdollRecorder();
        currentRecord?.RecordFrame();
    }

    /// <summary>
    /// Stops the current record, so nothing is recorded once the driver has come to rest. The rest itself is its last
    /// frame: a watched run or a ghost then ends where the driver came to rest, not up to a frame interval before.
    /// </summary>
    public void PlayerStop()
    {
        if (currentRecord is not { } record) return;
        if (record.state == BaseReplay.State.RECORDING && record.TimeSinceLastFrame() > 0f) record.RecordFrame();
        record.Stop();
    }

    /// <summary>Stops the ghost record.</summary>
    public void GhostStop() => ghostRecord?.Stop();

    protected override void Update()
    {
        if (state == State.Challenging && ghostRecord is { } raced) UpdateGhostMessages(raced);
        else if (state == State.Playing) UpdateWatchMessage();
        if (state is State.Recording or State.Playing) currentRecord?.Update();
        else if (state == State.Challenging)
        {
            ghostRecord?.Update();
            currentRecord?.Update();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    static VelkinReplayManager() => ProcessState.Register(typeof(VelkinReplayManager), ResetStatics);

    private static void ResetStatics()
    {
        bChallengeNext = false;
        bReplayNext = false;
        current = null;
        displayFeedbackText = null;
        hideRunUI = null;
        playerStarsCreated = null;
        showCrashedScreen = null;
        state = State.Idle;
    }
}
