namespace Velkin.Game.Replay;

/// <summary>
/// A recorded stretch of game time: a 10 frames-per-second clock of scaled game time, the
/// streams sampled on each frame and optional event lists. Owners set <see cref="state"/>, call
/// <see cref="Start"/> and then <see cref="Update"/> once per frame. Times are seconds since
/// <see cref="timestampAtStart"/>.
/// </summary>
public partial class BaseReplay
{
    public enum State
    {
        NONE = 0,
        PLAYBACK = 1,
        RECORDING = 2,
    }

    public enum Error
    {
        None = 0,
        WrongVersion = 1,
        OlderVersion = 2,
        NewerVersion = 3,
        RulesHashError = 4,
        Unknown = 5,
    }

    public const int framesPerSecond = 10;
    public const float frameInterval = 0.1f;

    private readonly IReplayClock clock;
    private List<float> timestamps = new(1200);
    private readonly List<BaseRecordingStream> streams = [];

    /// <param name="clock">The game clock to sample; the engine's scaled frame clock when null.</param>
    public BaseReplay(IReplayClock? clock = null)
    {
        this.clock = clock ?? GameClock.instance;
    }

    public FxRecordingSystem? fx { get; private set; }

    public PickupRecordingSystem? pickups { get; private set; }

    public State state { get; set; }

    /// <summary>The last load read only the header.</summary>
    public bool IsHeaderOnly { get; protected set; }

    public bool WasDownloaded { get; set; }

    public bool WasSubmitted { get; set; }

    public Error lastError { get; protected set; }

    /// <summary>The clock runs.</summary>
    public bool bActive { get; private set; }

    /// <summary>The time of each recorded frame since the start, ascending.</summary>
    public IReadOnlyList<float> frameTimestamps => timestamps;

    public int frameCount { get; private set; }

    /// <summary>Game time at which the replay's time 0 lies; NaN until started.</summary>
    public float timestampAtStart { get; private set; } = float.NaN;

    public float timeTillNextFrame { get; private set; }

    public IReadOnlyList<BaseRecordingStream> recorderObjects => streams;

    /// <summary>Playback: index of the current frame.</summary>
    public int frameIter { get; protected set; }

    /// <summary>The completion notification of this playback was raised.</summary>
    public bool bHasPlayedLastFrame { get; private set; }

    public event Action? onBeforePlayFrame;
    public event Action? onAfterPlayFrame;
    public event Action? onAfterPlaybackComplete;
    public event Action? onBeforeRecordFrame;
    public event Action? onAfterRecordFrame;

    /// <summary>Replay time now: game time minus the start time.</summary>
    public float elapsedTime => clock.time - timestampAtStart;

    public void AddRecorder(BaseRecordingStream s)
    {
        s.SetRecordingController(this);
        streams.Add(s);
    }

    /// <summary>Starts the clock; a positive lead puts the replay that many seconds ahead.</summary>
    public void Start(float howManySecondsAheadToStart)
    {
        timestampAtStart = clock.time - howManySecondsAheadToStart;
        bActive = true;
    }

    public void Stop()
    {
        bActive = false;
        state = State.NONE;
    }

    /// <summary>Rewinds playback and the event cursors; recorded frames and times stay.</summary>
    public virtual void Reset()
    {
        bActive = false;
        frameIter = 0;
        timestampAtStart = float.NaN;
        timeTillNextFrame = 0f;
        fx?.Reset();
        pickups?.Reset();
    }

    /// <summary>One step per frame: records when due, or plays the current frame.</summary>
    public void Update()
    {
        if (!bActive) return;
        if (state == State.RECORDING)
        {
            timeTillNextFrame -= clock.deltaTime;
            if (timeTillNextFrame < 0f) RecordFrame();
        }
        if (state == State.PLAYBACK) PlayFrame();
    }

    /// <summary>
    /// Records one frame now. The countdown restarts from the frame interval rather than carrying
    /// the overshoot, so frames lie at least one interval apart.
    /// </summary>
    public void RecordFrame()
    {
        if (!bActive) return;
        timestamps.Add(elapsedTime);
        frameCount++;
        onBeforeRecordFrame?.Invoke();
        foreach (BaseRecordingStream s in streams)
            if (s.bRecordingActive) s.RecordFrame();
        onAfterRecordFrame?.Invoke();
        timeTillNextFrame = frameInterval;
    }

    public void PlayFrame()
    {
        CalculateFrameIter();
        onBeforePlayFrame?.Invoke();
        bool anyUnfinished = false;
        foreach (BaseRecordingStream s in streams)
        {
            s.PlayFrame();
            if (!s.bLastFrameSet) anyUnfinished = true;
        }
        fx?.Update(elapsedTime);
        if (anyUnfinished) bHasPlayedLastFrame = false;
        onAfterPlayFrame?.Invoke();
        if (bActive && !anyUnfinished && !bHasPlayedLastFrame && onAfterPlaybackComplete != null)
        {
            bHasPlayedLastFrame = true;
            onAfterPlaybackComplete();
        }
    }

    /// <summary>
    /// Moves the iterator one frame towards the last frame recorded at or before the replay time.
    /// It never skips or goes back, so after a long frame it catches up over the next ones.
    /// </summary>
    public virtual void CalculateFrameIter()
    {
        float elapsed = elapsedTime;
        int n = 0;
        while (n < timestamps.Count && timestamps[n] <= elapsed) n++;
        if (frameIter < n - 1) frameIter++;
    }

    public int GetCurrentFrameIter() => frameIter;

    public float TimeSinceLastFrame() => timestamps.Count == 0 ? 0f : elapsedTime - timestamps[^1];

    /// <summary>Replaces the frame clock with loaded times; the frame count follows them.</summary>
    protected void LoadFrameTimestamps(IReadOnlyList<float> times)
    {
        timestamps = new List<float>(Math.Max(times.Count, 1200));
        timestamps.AddRange(times);
        frameCount = timestamps.Count;
    }

    public void AddFxRecordingSystem(Action<int, Vector3, Quaternion> result) => fx = new FxRecordingSystem(result);

    public void AddFxRecordingSystem(Action<int, Vector3, Quaternion, Vector3> resultWithVelocity) =>
        fx = new FxRecordingSystem(resultWithVelocity);

    /// <summary>Adds an effect at the replay time now; without an effect list it is dropped.</summary>
    public void AddFxItem(int type, Vector3 position, Quaternion rotation) => fx?.AddFxItem(type, elapsedTime, position, rotation);

    public void AddFxItem(int type, Vector3 position, Quaternion rotation, Vector3 velocity) =>
        fx?.AddFxItem(type, elapsedTime, position, rotation, velocity);

    public void WriteFxSystem(BinaryWriter writer) => RequireFx().Write(writer);

    public void ReadFxSystem(BinaryReader reader) => RequireFx().Read(reader);

    public void AddPickupRecordingSystem(Action<int, float> applyClaimedPickup) =>
        pickups = new PickupRecordingSystem(applyClaimedPickup);

    public void AddPickup(int type) => pickups?.AddPickup(type);

    /// <summary>Adds a claimed pickup at the replay time now; without a pickup list it is dropped.</summary>
    public void AddClaimedPickup(int type, float duration) => pickups?.AddClaimedPickup(elapsedTime, type, duration);

    public void UpdateClaimedPickups() => pickups?.UpdateClaimedPickups(elapsedTime);

    public void UpdateClaimedPickups(float timestamp) => pickups?.UpdateClaimedPickups(timestamp);

    /// <summary>The next recorded pickup kind, or -1 when there is none to give.</summary>
    public virtual int GetNextPickup() => pickups?.GetNextPickup() ?? -1;

    public void WritePickupSystem(BinaryWriter writer) => RequirePickups().Write(writer);

    public void ReadPickupSystem(BinaryReader reader) => RequirePickups().Read(reader);

    private FxRecordingSystem RequireFx() =>
        fx ?? throw new InvalidOperationException("BaseReplay.fx: no effect list was added (AddFxRecordingSystem).");

    private PickupRecordingSystem RequirePickups() =>
        pickups ?? throw new InvalidOperationException("BaseReplay.pickups: no pickup list was added (AddPickupRecordingSystem).");
}
