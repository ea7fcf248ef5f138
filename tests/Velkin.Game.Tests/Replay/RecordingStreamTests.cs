/*
 * Tests how a BaseReplay and its GenericRecordingStream record frames and play them back, with a
 * ManualClock in place of real time. Rig joins the three: RecordAt writes frames at chosen times,
 * BeginPlayback rewinds and restarts, and PlayAt runs one update at a chosen moment. Tests then
 * compare frameIter, the interpolations in played and the order of events in log. Many frame times
 * are binary fractions such as 0.125, so that exact equality can be asserted.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class RecordingStreamTests
{
    /// <summary>
    /// One call of the interpolation callback: the values of two neighbouring frames, how far
    /// playback is between them from 0 to 1, and the time between the frames.
    /// </summary>
    private sealed record Played(float a, float b, float fraction, float frametime);

    /// <summary>A replay on a hand-driven clock with one value stream that logs every call.</summary>
    private sealed class Rig
    {
        public readonly ManualClock clock = new();
        public readonly BaseReplay replay;
        public readonly GenericRecordingStream<float, object> stream;
        public readonly List<Played> played = [];
        public readonly List<string> log = [];
        /// <summary>
        /// The stream's getter reads this field when a frame is recorded, so it must be set before
        /// RecordFrame.
        /// </summary>
        public float value;

        public Rig()
        {
            replay = new BaseReplay(clock);
            stream = new GenericRecordingStream<float, object>(64, (a, b, t, ft) => played.Add(new Played(a, b, t, ft)), () => value, null, null)
            {
                // In playback the first three callbacks come once for each segment, while
                // FinishedPlayback comes only after the last one. The log is what shows their
                // order.
                OnStarted = () => log.Add("OnStarted"),
                OnStartedPlayback = () => log.Add("StartedPlayback"),
                OnFinished = () => log.Add("OnFinished"),
                OnFinishedPlayback = () => log.Add("FinishedPlayback"),
            };
            replay.AddRecorder(stream);
        }

        /// <summary>Records frames at the given replay times, the stream holding each frame's index as its value.</summary>
        public void RecordAt(IEnumerable<float> times, Func<int, bool>? streamRecords = null)
        {
            replay.state = BaseReplay.State.RECORDING;
            clock.time = 0f;
            replay.Start(0f);
            // Also the value stored for the frame, so a played value of 5 names replay frame 5
            // even when earlier frames were left out of the stream.
            int index = 0;
            foreach (float t in times)
            {
                bool on = streamRecords?.Invoke(index) ?? true;
                // Switching the stream happens before the frame is recorded, so a segment's start
                // is the first frame it holds and its stop is the first frame it lacks.
                if (on && !stream.bRecordingActive) stream.StartRecording();
                if (!on && stream.bRecordingActive) stream.EndRecording();
                clock.time = t;
                value = index++;
                replay.RecordFrame();
            }
            // Closes a segment still open at the end. It also runs when the stream is already off,
            // and then adds nothing: the one-frame test still expects [2, 3].
            stream.EndRecording();
            replay.Stop();
        }

        /// <summary>
        /// Rewinds, switches to playback and starts the clock at 100. Recording started at 0, so
        /// code that used the clock's own time instead of the time since Start would fail here. A
        /// lead makes the replay begin that many seconds in.
        /// </summary>
        public void BeginPlayback(float lead = 0f)
        {
            replay.Reset();
            replay.state = BaseReplay.State.PLAYBACK;
            clock.time = 100f;
            replay.Start(lead);
        }

        /// <summary>
        /// Runs a single Update, which moves the iterator by one frame at most, so a test that
        /// jumps far ahead has to call it several times.
        /// </summary>
        public void PlayAt(float elapsed)
        {
            clock.time = 100f + elapsed;
            replay.Update();
        }
    }

    /// <summary>
    /// Multiplies instead of adding up, so rounding errors do not grow along the list.
    /// </summary>
    private static IEnumerable<float> Every(float interval, int count) => Enumerable.Range(0, count).Select(i => i * interval);

    [Fact]
    public void FramesAreATenthOfGameTimeApartWhateverTheTimeScale()
    {
        var rig = new Rig();
        rig.replay.state = BaseReplay.State.RECORDING;
        rig.stream.StartRecording();
        // Set by hand because the first Update comes before the first clock Step.
        rig.clock.deltaTime = 1f / 64f;
        rig.replay.Start(0f);
        var realTimes = new List<float>();
        float real = 0f;
        // Updates first and steps the clock afterwards, noting the real time of each new frame.
        // Real time grows by 1/64 whatever the scale, so realTimes and frameTimestamps can be
        // compared index by index.
        void Frame(float scale)
        {
            int before = rig.replay.frameCount;
            rig.replay.Update();
            if (rig.replay.frameCount > before) realTimes.Add(real);
            real += 1f / 64f;
            rig.clock.Step(1f / 64f, scale);
        }
        for (int i = 0; i < 64; i++) Frame(1f);
        int fastFrames = rig.replay.frameCount;
        for (int i = 0; i < 512; i++) Frame(0.25f);

        IReadOnlyList<float> t = rig.replay.frameTimestamps;
        Assert.Equal(0f, t[0]);
        // The countdown restarts at each frame: 7 steps of 1/64 at full speed, 26 of 1/256 slowed down.
        for (int i = 1; i < fastFrames; i++) Assert.Equal(7f / 64f, t[i] - t[i - 1]);
        // Starts one later than fastFrames because the interval across the change of speed mixes
        // steps of both sizes.
        for (int i = fastFrames + 1; i < t.Count; i++)
        {
            Assert.Equal(26f / 256f, t[i] - t[i - 1]);
            // A frame is due after 0.1 of game time: 25 slow steps give 0.0977, too little, and 26
            // give 0.1016. Those 26 steps take 26/64 = 0.40625 of real time. At full speed 6 steps
            // give 0.09375, so a seventh is needed.
            Assert.Equal(0.40625f, realTimes[i] - realTimes[i - 1]);
        }
        Assert.Equal(t.Count, rig.stream.frames.Count);
        // Guards against an empty slow loop: 512 steps of 1/256 are 2 seconds of game time, enough
        // for about 19 frames.
        Assert.True(t.Count - fastFrames > 15);
    }

    [Fact]
    public void AStreamStartedAtTheThirtyFirstFrameHasSegmentThirtyToEndAndStartsThere()
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.1f, 40), frame => frame >= 30);
        // The stop is exclusive, so the pair 30 and 40 stands for the ten frames 30 to 39.
        Assert.Equal([30, 40], rig.stream.startStopFrames);
        Assert.Equal(10, rig.stream.frames.Count);

        rig.BeginPlayback();
        for (int i = 0; i <= 30; i++)
        {
            // Checked before each update, including the one for frame 30, so both start events
            // must come from that last update and not from an earlier one.
            Assert.Empty(rig.log);
            rig.PlayAt(i * 0.1f + 0.05f);
        }
        Assert.Equal(30, rig.replay.frameIter);
        Assert.Equal(["OnStarted", "StartedPlayback"], rig.log);
        Assert.Equal(30f, Assert.Single(rig.played).a);
    }

    [Fact]
    public void SegmentsMapToTheirOwnFramesAndGapsAreNotInterpolated()
    {
        var rig = new Rig();
        float[] times = Every(0.25f, 8).ToArray();
        // Records frames 0 to 2 and 5 to 7, leaving 3 and 4 as a gap.
        rig.RecordAt(times, frame => frame is < 3 or >= 5);
        Assert.Equal([0, 3, 5, 8], rig.stream.startStopFrames);
        // GetValue takes an index into the stream's own frames, not a replay frame: index 3 is the
        // first frame after the gap and holds 5.
        Assert.Equal([0f, 1f, 2f, 5f, 6f, 7f], rig.stream.frames.Select((_, k) => rig.stream.GetValue(k)));
        Assert.Equal([0f, 0.25f, 0.5f, 1.25f, 1.5f, 1.75f], rig.stream.GetLocalTimestamps());

        rig.BeginPlayback();
        foreach (float t in times) rig.PlayAt(t + 0.125f);
        // There is no pair (2, 5): the last frame of a segment has no partner, so nothing is
        // played from it or inside the gap.
        Assert.Equal([(0f, 1f), (1f, 2f), (5f, 6f), (6f, 7f)], rig.played.Select(p => (p.a, p.b)));
        Assert.All(rig.played, p => Assert.Equal(0.5f, p.fraction));
        Assert.Equal(["OnStarted", "StartedPlayback", "OnFinished", "OnStarted", "StartedPlayback", "OnFinished", "FinishedPlayback"], rig.log);
        Assert.True(rig.stream.bLastFrameSet);
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.125f, 0, 0.5f)]
    [InlineData(0.25f, 1, 0f)]
    [InlineData(0.375f, 1, 0.5f)]
    [InlineData(0.5f, 2, 0f)]
    public void PlaybackSwitchesFrameExactlyAtAFrameTime(float elapsed, int frame, float fraction)
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.25f, 4));
        rig.BeginPlayback();
        // Walks up in sixteenths so the iterator can follow frame by frame. Clearing the list
        // afterwards leaves only the call at the tested moment to be checked.
        for (float t = 0f; t < elapsed; t += 0.0625f) rig.PlayAt(t);
        rig.played.Clear();
        rig.PlayAt(elapsed);
        Assert.Equal(frame, rig.replay.frameIter);
        // On a frame time the new frame is used with fraction 0, not the old one with fraction 1:
        // at 0.25 the pair is (1, 2), not (0, 1).
        Assert.Equal(new Played(frame, frame + 1, fraction, 0.25f), Assert.Single(rig.played));

        // Just short of the next frame, 0.2499 / 0.25 = 0.9996, the iterator must still not have
        // moved on.
        rig.PlayAt(frame * 0.25f + 0.2499f);
        Assert.Equal(frame, rig.replay.frameIter);
        Assert.True(rig.played[^1].fraction is > 0.99f and < 1f);
    }

    [Fact]
    public void AClockStreamPlaysBackItsOwnTimeUnderAnotherChangingTimeScale()
    {
        var rig = new Rig();
        // Recording the replay's own time makes the right answer known at any moment: the
        // interpolated value must equal elapsedTime.
        rig.stream.onGetFrameValue = () => rig.replay.elapsedTime;
        rig.replay.state = BaseReplay.State.RECORDING;
        rig.stream.StartRecording();
        rig.clock.deltaTime = 1f / 64f;
        rig.replay.Start(0f);
        for (int i = 0; i < 400; i++)
        {
            rig.replay.Update();
            // The uneven scales give uneven gaps between frames, so a fraction worked out from a
            // fixed 0.1 would be wrong.
            rig.clock.Step(1f / 64f, i < 100 ? 1f : i < 250 ? 0.25f : 1.5f);
        }
        rig.stream.EndRecording();
        float recordedEnd = rig.replay.frameTimestamps[^1];

        rig.replay.Reset();
        rig.replay.state = BaseReplay.State.PLAYBACK;
        rig.clock.time = 50f;
        rig.replay.Start(0f);
        for (int i = 0; rig.replay.elapsedTime < recordedEnd; i++)
        {
            rig.replay.Update();
            // Past the last recorded time there is no next frame to interpolate towards, so that
            // update is not checked.
            if (rig.played.Count > 0 && rig.replay.elapsedTime < recordedEnd)
            {
                Played p = rig.played[^1];
                Assert.InRange(p.fraction, 0f, 1f);
                Assert.Equal(rig.replay.elapsedTime, p.a + (p.b - p.a) * p.fraction, 1e-4f);
            }
            // The largest step is 2/64 = 0.03125, less than the gap between frames, so moving one
            // frame per update is enough to keep up.
            rig.clock.Step(1f / 64f, i % 3 == 0 ? 2f : 0.5f);
        }
        Assert.True(rig.played.Count > 100);
    }

    [Fact]
    public void AfterALongFrameTheIteratorCatchesUpOneFrameAtATime()
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.1f, 10));
        rig.BeginPlayback();
        rig.PlayAt(0.95f);
        var iterators = new List<int> { rig.replay.frameIter };
        for (int i = 0; i < 10; i++)
        {
            rig.PlayAt(0.95f);
            iterators.Add(rig.replay.frameIter);
        }
        // At 0.95 the due frame is 9, but each update moves on by only one. After the ninth the
        // iterator stays on the last frame instead of running past it.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9], iterators);
    }

    [Fact]
    public void AReplayStartedWithALeadCatchesUpToTheLeadingFrame()
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.1f, 10));
        rig.BeginPlayback(lead: 0.5f);
        // The clock stands still here, so the lead of 0.5 alone makes frame 5 due, and five
        // updates are needed to get there.
        for (int i = 0; i < 5; i++) rig.PlayAt(0f);
        Assert.Equal(5, rig.replay.frameIter);
        Assert.Equal(5f, rig.played[^1].a);
    }

    [Fact]
    public void AOneFrameSegmentNeverInterpolatesButStillStartsBeforeItFinishes()
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.1f, 5), frame => frame == 2);
        Assert.Equal([2, 3], rig.stream.startStopFrames);

        rig.BeginPlayback();
        for (int i = 0; i < 5; i++) rig.PlayAt(i * 0.1f + 0.05f);
        // Interpolation needs a second frame in the same segment, and frame 2 has none. The four
        // events must still come, in order.
        Assert.Empty(rig.played);
        Assert.Equal(["OnStarted", "StartedPlayback", "OnFinished", "FinishedPlayback"], rig.log);
    }

    [Fact]
    public void CompletionIsRaisedOncePerPlaybackAndOnlyWhileActive()
    {
        var rig = new Rig();
        var late = new GenericRecordingStream<float, object>(8, null, () => 0f, null, null);
        rig.replay.AddRecorder(late);
        rig.RecordAt(Every(0.1f, 6), frame =>
        {
            // The callback runs before the frame is recorded, so the late stream's first frame is
            // 3. It starts there and not at 0 to give the two streams different segments.
            if (frame == 3) late.StartRecording();
            return true;
        });
        // RecordAt ends only the rig's own stream, so this one is closed by hand.
        late.EndRecording();
        Assert.Equal([3, 6], late.startStopFrames);
        int completions = 0;
        rig.replay.onAfterPlaybackComplete += () => completions++;

        rig.BeginPlayback();
        for (int i = 0; i < 4; i++) rig.PlayAt(i * 0.1f);
        // Stopped before the end. The PlayFrame calls below still carry both streams past their
        // last frame, but an inactive replay must not report completion.
        rig.replay.Stop();
        for (int i = 4; i < 9; i++)
        {
            rig.clock.time = 100f + i * 0.1f;
            rig.replay.PlayFrame();
        }
        Assert.True(rig.stream.bLastFrameSet && late.bLastFrameSet);
        Assert.Equal(0, completions);

        rig.replay.state = BaseReplay.State.PLAYBACK;
        // Starts again without Reset, with both streams already finished. Completion is now
        // raised, and the four further updates must not raise it again.
        rig.replay.Start(0.9f);
        for (int i = 0; i < 5; i++) rig.replay.Update();
        Assert.Equal(1, completions);

        // Reset makes the streams play anew, so a full pass raises completion a second time.
        rig.BeginPlayback();
        for (int i = 0; i < 12; i++) rig.PlayAt(i * 0.1f);
        Assert.Equal(2, completions);
        // Playing must leave the recording as it was, with its six frames.
        Assert.Equal(6, rig.replay.frameCount);
    }

    [Fact]
    public void StreamsWithoutSegmentsOrWithoutPermissionCountAsComplete()
    {
        var rig = new Rig();
        // Has no getter and is never started, so it holds no segment.
        var idle = new GenericRecordingStream<float, object>(8, null, null, null, null);
        rig.replay.AddRecorder(idle);
        rig.RecordAt(Every(0.1f, 4));
        int completions = 0;
        rig.replay.onAfterPlaybackComplete += () => completions++;

        rig.stream.bPlaybackAllowed = false;
        rig.BeginPlayback();
        // One update is enough: neither stream has anything to play, so the replay completes at
        // once and does not wait for the last frame time.
        rig.PlayAt(0f);
        Assert.True(idle.bFirstFrameSet && idle.bLastFrameSet);
        Assert.Empty(rig.played);
        Assert.Empty(rig.log);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void IgnoredResultsAreNotApplied()
    {
        var rig = new Rig();
        rig.RecordAt(Every(0.125f, 4));
        // Only the values are held back; the events still come. With bPlaybackAllowed off, as in
        // the test above, neither does.
        rig.stream.bIgnoreResults = true;
        rig.BeginPlayback();
        for (int i = 0; i < 4; i++) rig.PlayAt(i * 0.125f);
        Assert.Empty(rig.played);
        Assert.Equal(["OnStarted", "StartedPlayback", "OnFinished", "FinishedPlayback"], rig.log);
    }

    [Fact]
    public void EqualFrameTimesSkipInterpolation()
    {
        var rig = new Rig();
        // Frames 1 and 2 share a time, so the gap between them is zero and no fraction can be
        // worked out from it.
        rig.RecordAt([0f, 0.125f, 0.125f, 0.25f]);
        rig.BeginPlayback();
        rig.PlayAt(0f);
        rig.PlayAt(0.125f);
        Assert.Equal(1, rig.replay.frameIter);
        // A second update at the same moment moves on to frame 2. Frame 1 appears in no pair as
        // the first value, because its gap is empty.
        rig.PlayAt(0.125f);
        Assert.Equal([new Played(0f, 1f, 0f, 0.125f), new Played(2f, 3f, 0f, 0.125f)], rig.played);
    }

    private sealed class LoadedReplay(IReplayClock clock) : BaseReplay(clock)
    {
        /// <summary>
        /// Gives the test a way to call LoadFrameTimestamps and so build a replay without recording
        /// one.
        /// </summary>
        public void Load(float[] times) => LoadFrameTimestamps(times);
    }

    [Fact]
    public void LoadedSegmentsThatOutrunTheirDataStopPlayingAtTheData()
    {
        var clock = new ManualClock();
        var replay = new LoadedReplay(clock);
        var played = new List<(float, float)>();
        var stream = new GenericRecordingStream<float, object>(2, (a, b, _, _) => played.Add((a, b)), null, null, null);
        replay.AddRecorder(stream);
        replay.Load([0f, 0.125f, 0.25f]);
        stream.LoadValues([0f, 1f]);
        // The segment claims frames 0 to 4, though there are only two values and three frame
        // times.
        stream.LoadSegments([0, 5]);
        // Segments are start and stop pairs, so an odd number of entries is refused.
        Assert.Throws<InvalidDataException>(() => stream.LoadSegments([0, 5, 6]));
        Assert.Equal(3, replay.frameCount);

        replay.state = BaseReplay.State.PLAYBACK;
        replay.Start(0f);
        for (int i = 0; i < 10; i++)
        {
            replay.Update();
            clock.time += 0.125f;
        }
        // Only frame 0 has a following value. From frame 1 on the second value would lie outside
        // the data, so nothing more is played however many updates follow.
        Assert.Equal([(0f, 1f)], played);
        Assert.Equal(2, replay.frameIter);
    }

    [Fact]
    public void ClockAndEventListsFollowTheReplayTime()
    {
        var clock = new ManualClock { time = 10f };
        var replay = new BaseReplay(clock);
        // NaN marks a replay that has not been started, which 0 could not do because 0 is a valid
        // clock time.
        Assert.True(float.IsNaN(replay.timestampAtStart));
        Assert.Equal(-1, replay.GetNextPickup());
        // Comes before an effect system has been added, so it is dropped: only kind 7 is delivered
        // later.
        replay.AddFxItem(1, Vector3.Zero, Quaternion.Identity);

        var effects = new List<int>();
        replay.AddFxRecordingSystem((kind, _, _) => effects.Add(kind));
        replay.AddPickupRecordingSystem((_, _) => { });
        replay.state = BaseReplay.State.RECORDING;
        replay.Start(0f);
        clock.time = 10.3f;
        replay.AddFxItem(7, Vector3.One, Quaternion.Identity);
        replay.AddPickup(4);
        replay.RecordFrame();
        clock.time = 10.45f;
        Assert.Equal(0.15f, replay.TimeSinceLastFrame(), 1e-5f);
        // The full interval is still left because RecordFrame restarts the countdown, and moving
        // the clock without an Update does not run it down.
        Assert.Equal(0.1f, replay.timeTillNextFrame);

        replay.Reset();
        Assert.False(replay.bActive);
        Assert.Equal(0f, replay.timeTillNextFrame);
        // Reset rewinds but keeps what was recorded, so the frame and the pickup are still there
        // to play.
        Assert.Equal(1, replay.frameCount);
        Assert.Equal(4, replay.GetNextPickup());
        replay.state = BaseReplay.State.PLAYBACK;
        clock.time = 20f;
        replay.Start(0f);
        replay.Update();
        Assert.Empty(effects);
        // The effect was recorded 0.3 after the start. Playback starts at 20, so at 20.31 its
        // moment has just passed.
        clock.time = 20.31f;
        replay.Update();
        Assert.Equal([7], effects);
        // A replay to which no pickup system was added has nothing to write and must say so by
        // throwing.
        Assert.Throws<InvalidOperationException>(() => Bytes.Of(new BaseReplay(clock).WritePickupSystem));
    }
}
