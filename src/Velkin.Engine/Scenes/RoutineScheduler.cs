/*
 * Keeps the started routines in one list and runs each from yield to yield. Start runs a routine's
 * first stretch at once; afterwards the three step methods each pick the routines whose wait
 * belongs to their phase, IsReady tests the wait, and Advance runs on to the next one. Stopping
 * only marks a routine as finished, and the end of a step pass removes it, so routines may start
 * and stop others while the list is being walked.
 */
using System.Collections;

namespace Velkin.Engine.Scenes;

/// <summary>
/// Steps routines in start order. A routine stops when its behaviour is disabled or destroyed, or when
/// stopped by hand. Waits: null (next frame), game and real seconds, the next fixed step, the end of the
/// frame, custom wait objects, another routine, an asynchronous operation, or a nested enumerator.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new();

    /// <summary>
    /// Includes finished routines until the next step pass removes them.
    /// </summary>
    public int count => running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.isDestroyed || !owner.isActiveAndEnabled)
        {
            Debug.LogWarning($"StartCoroutine: '{owner.name}' ({owner.GetType().Name}) is inactive; the routine was not started");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first run, so a stop issued from inside the routine finds it. That run
        // may end it, so the result can already be finished.
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.finished = true;
        co.stack.Clear();
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.owner, owner) && ReferenceEquals(co.root, routine)) Stop(co);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.owner, owner)) Stop(co);
    }

    public void Clear() => running.Clear();

    /// <summary>The frame's routine step, after Update.</summary>
    public void StepFrame() => Step(static w => w is not WaitForFixedUpdate && w is not WaitForEndOfFrame);

    public void StepAfterFixed() => Step(static w => w is WaitForFixedUpdate);

    public void StepEndOfFrame() => Step(static w => w is WaitForEndOfFrame);

    private void Step(Func<object?, bool> phase)
    {
        // Routines started during the pass are appended beyond n and wait for a later one.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.finished || !phase(co.waitingOn)) continue;
            if (IsReady(co)) Advance(co);
        }
        running.RemoveAll(static c => c.finished);
    }

    private static bool IsReady(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null:
                return Time.frameCount >= co.resumeFrame;
            case WaitForSeconds:
                return Time.frameCount >= co.resumeFrame && Time.time >= co.resumeTime;
            case WaitForSecondsRealtime:
                return Time.frameCount >= co.resumeFrame && Time.realtimeSinceStartup >= co.resumeTime;
            // The phase filter in Step has already picked the right moment, so nothing is left to
            // test.
            case WaitForFixedUpdate:
            case WaitForEndOfFrame:
                return true;
            case CustomYieldInstruction custom:
                // If keepWaiting throws, Call marks the routine finished and returns false; this
                // then reads as ready, and Advance exits at once.
                return !Call(custom, static c => c.keepWaiting, co);
            case Coroutine other:
                // A routine listed before the one it waits for sees the end a pass later; one
                // listed after it can resume in the same pass.
                return other.finished;
            case AsyncOperation op:
                return op.isDone;
            default:
                return Time.frameCount >= co.resumeFrame;
        }
    }

    // The subject goes in beside a static lambda: a lambda over it, or a bound method, made a closure or a delegate
    // at every waiting routine's check, every frame.
    private static bool Call<TSubject>(TSubject subject, Func<TSubject, bool> f, Coroutine co) where TSubject : class
    {
        try
        {
            return f(subject);
        }
        catch (Exception e) when (!Runtime.rethrowExceptions)
        {
            Debug.LogException(e, co.owner);
            co.finished = true;
            return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            if (co.owner.isDestroyed || !co.owner.isActiveAndEnabled) { co.finished = true; return; }
            if (co.stack.Count == 0) { co.finished = true; return; }
            var top = co.stack.Peek();
            bool moved = Call(top, static e => e.MoveNext(), co);
            // MoveNext may have thrown or stopped this very routine, which empties the stack, so
            // this check must precede the Pop.
            if (co.finished) return;
            if (!moved)
            {
                // A finished nested routine hands back to its caller in the same frame.
                co.stack.Pop();
                if (co.stack.Count == 0) co.finished = true;
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                // Also an IEnumerator, so it must be matched before the nested case to be polled
                // instead of pushed.
                case CustomYieldInstruction custom:
                    if (!Call(custom, static c => c.keepWaiting, co)) continue;
                    co.waitingOn = custom;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waitingOn = w;
                    // Even a zero wait lasts until the next frame. With 0.5 seconds yielded at
                    // frame 10, time 2.0, it resumes from frame 11 on, once time reaches 2.5.
                    co.resumeFrame = Time.frameCount + 1;
                    co.resumeTime = Time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.waitingOn = w;
                    co.resumeFrame = Time.frameCount + 1;
                    co.resumeTime = Time.realtimeSinceStartup + w.waitTime;
                    return;
                case Coroutine other:
                    if (other.finished) continue;
                    co.waitingOn = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.waitingOn = op;
                    return;
                default:
                    // Keeps a yield instruction so that the phase filters can recognise it; any
                    // other value, such as a number, waits one frame like null.
                    co.waitingOn = yielded is YieldInstruction ? yielded : null;
                    co.resumeFrame = Time.frameCount + 1;
                    return;
            }
        }
    }
}
