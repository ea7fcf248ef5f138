/*
 * Checks when coroutines start, wait, resume and stop, for each kind of object they can yield. The
 * constructor resets Runtime and makes one Host to run them on. Most tests start Record, which
 * logs a tag and frame number on either side of a single yield, then step the runtime and look at
 * the log or at isFinished. The runtime is stepped by hand, so the frame in which a routine
 * resumes is exact.
 */
using System.Collections;

namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class RoutineTests
{
    private readonly Host host;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        host = new GameObject("host").AddComponent<Host>();
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class Op : AsyncOperation
    {
        /// <summary>
        /// Gives the test a way to end the operation at a moment it picks.
        /// </summary>
        public void Finish() => Complete();
    }

    private IEnumerator Record(string tag, object? wait)
    {
        // Runs inside StartCoroutine, up to the first yield, so a routine started before any frame
        // logs frame 0.
        log.Add(tag + ":start@" + Time.frameCount);
        yield return wait;
        log.Add(tag + ":end@" + Time.frameCount);
    }

    [Fact]
    public void Routine_runs_to_first_wait_at_once_and_null_resumes_next_frame()
    {
        host.StartCoroutine(Record("n", null));
        Assert.Equal(new[] { "n:start@0" }, log);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "n:start@0", "n:end@1" }, log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 8)]   // 0.5 game seconds at 1/16 s frames
    [InlineData(0.5f, 0.5f, 16)] // half time scale doubles the frames
    [InlineData(1f, 0f, 1)]     // a zero wait still lasts until the next frame
    public void WaitForSeconds_counts_scaled_game_time(float timeScale, float seconds, int frames)
    {
        Time.timeScale = timeScale;
        var co = host.StartCoroutine(Record("w", new WaitForSeconds(seconds)))!;
        // Stops one frame short and then runs the last, so the wait is held to the exact frame.
        // 0.0625 is 1/16 and exact in binary: 8 frames sum to 0.5 with no rounding, and at half
        // scale 16 frames of 0.03125 do the same.
        Runtime.RunFrames(frames - 1, 0.0625f);
        Assert.False(co.isFinished);
        Runtime.RunFrames(1, 0.0625f);
        Assert.True(co.isFinished);
    }

    [Fact]
    public void WaitForSeconds_never_ends_at_time_scale_zero_but_realtime_wait_does()
    {
        Time.timeScale = 0f;
        var game = host.StartCoroutine(Record("g", new WaitForSeconds(0.1f)))!;
        var real = host.StartCoroutine(Record("r", new WaitForSecondsRealtime(0.1f)))!;
        // Half a real second passes, well over the 0.1 s wait, while game time stands still.
        Runtime.RunFrames(10, 0.05f);
        Assert.False(game.isFinished);
        Assert.True(real.isFinished);
        Assert.Equal(0, Runtime.lastFixedSteps);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_a_fixed_step_and_end_of_frame_in_the_same_frame()
    {
        host.StartCoroutine(Record("f", new WaitForFixedUpdate()));
        host.StartCoroutine(Record("e", new WaitForEndOfFrame()));
        Runtime.Frame(1f / 60f);
        // Both waits end within frame 1, the frame run here, not the one after. The 1/60 s frame
        // is long enough to hold the fixed step that the first one needs.
        Assert.Contains("f:end@1", log);
        Assert.Contains("e:end@1", log);
    }

    [Fact]
    public void Conditions_other_routines_nested_enumerators_and_operations_are_waited_on()
    {
        bool flag = false;
        var op = new Op();
        var until = host.StartCoroutine(Record("until", new WaitUntil(() => flag)))!;
        var whileWait = host.StartCoroutine(Record("while", new WaitWhile(() => !flag)))!;
        var inner = host.StartCoroutine(Record("inner", new WaitForSeconds(0.2f)))!;
        var outer = host.StartCoroutine(Record("outer", inner))!;
        var nested = host.StartCoroutine(Record("nested", Record("child", null)))!;
        var async = host.StartCoroutine(Record("async", op))!;

        // After 0.1 s, the nested routine is done, since its child waits just one frame. The flag,
        // the operation and the 0.2 s wait are all still pending.
        Runtime.RunFrames(2, 0.05f);
        Assert.False(until.isFinished || whileWait.isFinished || async.isFinished);
        Assert.True(nested.isFinished);
        flag = true;
        op.Finish();
        Runtime.RunFrames(5, 0.05f);
        Assert.True(until.isFinished && whileWait.isFinished && async.isFinished);
        Assert.True(outer.isFinished);
        int innerEnd = log.FindIndex(l => l.StartsWith("inner:end")), outerEnd = log.FindIndex(l => l.StartsWith("outer:end"));
        // The outer routine waits on the inner one's handle, so its end must come later in the
        // log, even if both fall in the same frame.
        Assert.True(innerEnd >= 0 && innerEnd < outerEnd);
    }

    // Every waiting routine is checked each frame; a check that made a closure or a delegate allocated in every frame.
    [Fact]
    public void Waiting_and_resumed_routines_allocate_nothing_from_frame_to_frame()
    {
        host.StartCoroutine(Forever(null));
        host.StartCoroutine(Forever(new WaitUntil(static () => false)));
        // Lets the start-up allocations happen before the count begins.
        Runtime.RunFrames(3, 0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunFrames(30, 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Yields the same object each time, so the iterator itself allocates nothing and any bytes
    /// counted belong to the runtime.
    /// </summary>
    private static IEnumerator Forever(object? wait)
    {
        while (true) yield return wait;
    }

    [Fact]
    public void Routine_stops_when_its_behaviour_is_disabled_or_stopped()
    {
        var a = host.StartCoroutine(Record("a", null))!;
        // Disabling ends routine a for good; enabling the host again does not bring it back.
        host.enabled = false;
        host.enabled = true;
        var b = host.StartCoroutine(Record("b", null))!;
        host.StopCoroutine(b);
        Runtime.Frame(0.1f);
        Assert.True(a.isFinished && b.isFinished);
        Assert.DoesNotContain(log, l => l.EndsWith("end@1"));
    }

    [Fact]
    public void Custom_wait_object_is_polled_each_frame()
    {
        // Polled once when yielded, then once per frame.
        var wait = new CountDown(3);
        var co = host.StartCoroutine(Record("c", wait))!;
        Runtime.RunFrames(1);
        Assert.False(co.isFinished);
        Runtime.RunFrames(1);
        Assert.True(co.isFinished);
    }

    private sealed class CountDown(int frames) : CustomYieldInstruction
    {
        private int left = frames;
        /// <summary>
        /// Reading this changes it, so the number of polls matters. From 3, the poll on yielding
        /// leaves 2 and frame 1 leaves 1, both still waiting; frame 2 leaves 0 and the routine
        /// resumes.
        /// </summary>
        public override bool keepWaiting => --left > 0;
    }
}
