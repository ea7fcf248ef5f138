namespace Velkin.Game.Replay;

/// <summary>
/// The frames of one recorded object. A stream records only while active, in segments: half-open
/// ranges [start, end) of its replay's frame indices, kept in <see cref="startStopFrames"/> as
/// pairs. Its frames are stored densely, so its k-th frame belongs to the frame index reached by
/// walking the segments. Playback interpolates between a frame and the next one in its segment.
/// </summary>
public abstract class BaseRecordingStream
{
    /// <summary>The empty base of every frame type.</summary>
    public abstract class Frame
    {
    }

    public enum FrameInterpolationState
    {
        BEFORE_PLAYBACK = 0,
        DURING_PLAYBACK = 1,
        AFTER_PLAYBACK = 2,
    }

    private List<Frame> frameList;
    private readonly List<int> segments = [];

    protected BaseRecordingStream(int framesToAllocate)
    {
        frameList = new List<Frame>(framesToAllocate);
    }

    public IReadOnlyList<Frame> frames => frameList;

    public BaseReplay? controller { get; private set; }

    /// <summary>Recording: first frame index of the open segment. Playback: start of the segment played. -1 when none.</summary>
    public int firstTimeStampIdx { get; private set; } = -1;

    /// <summary>Recording: frame count after the open segment's last frame. Playback: end of the segment played. -1 when none.</summary>
    public int lastTimeStampIdx { get; private set; } = -1;

    /// <summary>Hand the target back to physics when playback finishes.</summary>
    public bool bReturnPhysics { get; set; } = true;

    /// <summary>Closed segments as (start, end exclusive) pairs, ascending.</summary>
    public IReadOnlyList<int> startStopFrames => segments;

    /// <summary>Playback computes but applies nothing.</summary>
    public bool bIgnoreResults { get; set; }

    public FrameInterpolationState lastFrameInterpolationState { get; private set; } = FrameInterpolationState.BEFORE_PLAYBACK;

    public bool bFirstFrameSet { get; private set; }

    public bool bLastFrameSet { get; private set; }

    /// <summary>When false, playback does nothing and reports the stream as complete.</summary>
    public bool bPlaybackAllowed { get; set; } = true;

    public Action? OnStartedPlayback { get; set; }

    public Action? OnFinishedPlayback { get; set; }

    public Action? OnStarted { get; set; }

    public Action? OnFinished { get; set; }

    public bool bRecordingActive { get; private set; }

    public void SetRecordingController(BaseReplay c) => controller = c;

    public void StartRecording() => bRecordingActive = true;

    public void EndRecording()
    {
        PushAnyPendingFrameIndexes();
        bRecordingActive = false;
    }

    /// <summary>Closes the open segment, if any, into <see cref="startStopFrames"/>.</summary>
    public void PushAnyPendingFrameIndexes()
    {
        if (firstTimeStampIdx == -1 || lastTimeStampIdx == -1) return;
        segments.Add(firstTimeStampIdx);
        segments.Add(lastTimeStampIdx);
        firstTimeStampIdx = -1;
        lastTimeStampIdx = -1;
    }

    /// <summary>
    /// Extends the open segment by the frame the controller is recording. Derived streams call
    /// this first, then append their frame.
    /// </summary>
    public virtual void RecordFrame()
    {
        if (controller == null) return;
        if (firstTimeStampIdx == -1) firstTimeStampIdx = controller.frameCount - 1;
        lastTimeStampIdx = controller.frameCount;
    }

    public virtual void StartedPlayback() => OnStartedPlayback?.Invoke();

    /// <summary>Poses the target between two frames; <paramref name="interpolation"/> is not clamped.</summary>
    public virtual void Interpolate(Frame fr1, Frame fr2, float interpolation, float frametime)
    {
    }

    public virtual void FinishedPlayback() => OnFinishedPlayback?.Invoke();

    public virtual void ReturnPhysics()
    {
    }

    public virtual void Read(BinaryReader reader)
    {
    }

    public virtual void Write(BinaryWriter writer)
    {
    }

    /// <summary>The controller's frame times of this stream's own frames, segment by segment.</summary>
    public List<float> GetLocalTimestamps()
    {
        var times = new List<float>(frameList.Count);
        if (controller == null) return times;
        IReadOnlyList<float> all = controller.frameTimestamps;
        for (int k = 0; k + 1 < segments.Count; k += 2)
            for (int i = segments[k]; i < segments[k + 1] && i < all.Count; i++) times.Add(all[i]);
        return times;
    }

    /// <summary>Plays the controller's current frame.</summary>
    public void PlayFrame()
    {
        if (!bPlaybackAllowed)
        {
            bFirstFrameSet = true;
            bLastFrameSet = true;
            return;
        }
        if (controller == null) return;
        int i = controller.frameIter;
        int offset = FindSegment(i);
        bFirstFrameSet = segments.Count == 0 || i >= segments[0];
        bLastFrameSet = segments.Count == 0 || i >= segments[^1] - 1;
        if (firstTimeStampIdx == -1 || lastTimeStampIdx == -1) return;
        if (i < firstTimeStampIdx)
        {
            lastFrameInterpolationState = FrameInterpolationState.BEFORE_PLAYBACK;
            return;
        }
        if (i < lastTimeStampIdx - 1)
        {
            if (lastFrameInterpolationState != FrameInterpolationState.DURING_PLAYBACK)
            {
                RaiseStarted();
                lastFrameInterpolationState = FrameInterpolationState.DURING_PLAYBACK;
            }
            IReadOnlyList<float> times = controller.frameTimestamps;
            // Segments loaded from elsewhere may claim more frames than were timed or stored.
            if (i + 1 >= times.Count) return;
            float t0 = times[i];
            float frametime = times[i + 1] - t0;
            int j = offset + i - firstTimeStampIdx;
            if (frametime > float.Epsilon && !bIgnoreResults && j + 1 < frameList.Count)
                Interpolate(frameList[j], frameList[j + 1], (controller.elapsedTime - t0) / frametime, frametime);
            return;
        }
        if (lastFrameInterpolationState != FrameInterpolationState.AFTER_PLAYBACK)
        {
            // A segment of one frame is never "during": give it its start notices before its end,
            // so that what waits on the start (the ragdoll taking over) still happens.
            if (lastFrameInterpolationState == FrameInterpolationState.BEFORE_PLAYBACK) RaiseStarted();
            OnFinished?.Invoke();
            if (bLastFrameSet) FinishedPlayback();
            lastFrameInterpolationState = FrameInterpolationState.AFTER_PLAYBACK;
        }
    }

    /// <summary>
    /// Points the segment fields at the segment holding frame <paramref name="i"/> (-1 in a gap;
    /// unchanged when no pair holds it) and answers the number of this stream's frames before it.
    /// </summary>
    private int FindSegment(int i)
    {
        int offset = 0;
        for (int k = 0; k + 1 < segments.Count; k++)
        {
            if (segments[k] <= i && i < segments[k + 1])
            {
                bool inGap = k % 2 == 1;
                firstTimeStampIdx = inGap ? -1 : segments[k];
                lastTimeStampIdx = inGap ? -1 : segments[k + 1];
                break;
            }
            if (k % 2 == 0) offset += segments[k + 1] - segments[k];
        }
        return offset;
    }

    private void RaiseStarted()
    {
        OnStarted?.Invoke();
        if (bFirstFrameSet) StartedPlayback();
    }

    /// <summary>Appends a recorded or loaded frame.</summary>
    protected void AddFrame(Frame frame) => frameList.Add(frame);

    /// <summary>Replaces every frame, as a load does.</summary>
    protected void ReplaceFrames(IEnumerable<Frame> loaded, int capacity)
    {
        frameList = new List<Frame>(capacity);
        frameList.AddRange(loaded);
    }

    /// <summary>Closes any open segment and writes the version and segments every pose stream starts with; the local timestamps follow.</summary>
    protected List<float> WriteHeader(BinaryWriter writer, int version)
    {
        PushAnyPendingFrameIndexes();
        writer.Write((ushort)version);
        ReplayFunctions.WriteUInt16List(writer, startStopFrames);
        return GetLocalTimestamps();
    }

    /// <summary>Reads what <see cref="WriteHeader"/> wrote, refusing any other version; the local timestamps of the loaded segments.</summary>
    protected List<float> ReadHeader(BinaryReader reader, int version, string streamName)
    {
        int found = reader.ReadUInt16();
        if (found != version)
            throw new InvalidDataException($"{streamName}: unknown version {found}.");
        var pairs = new List<int>();
        ReplayFunctions.ReadUInt16List(reader, pairs);
        LoadSegments(pairs);
        return GetLocalTimestamps();
    }

    /// <summary>Sets the closed segments of a loaded stream; any open segment is dropped.</summary>
    internal void LoadSegments(IReadOnlyList<int> pairs)
    {
        if (pairs.Count % 2 != 0)
            throw new InvalidDataException("BaseRecordingStream.LoadSegments: segments come in pairs.");
        segments.Clear();
        segments.AddRange(pairs);
        firstTimeStampIdx = -1;
        lastTimeStampIdx = -1;
    }
}
