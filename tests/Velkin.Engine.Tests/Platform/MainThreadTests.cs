/*
 * Covers the queue that takes actions from any thread and runs them on the thread that calls
 * RunPending, which returns how many it ran. The queue is static, so each test empties it first.
 * The shared "Runtime" collection keeps xUnit from running these tests beside others that use the
 * same static state.
 */
namespace Velkin.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class MainThreadTests
{
    [Fact]
    public void RunsPostsFromManyThreadsOnceEachAndKeepsEachThreadsOrder()
    {
        MainThread.RunPending();
        const int threads = 8;
        const int perThread = 500;
        var seen = new List<(int thread, int index)>();
        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // A fresh local for each pass; a closure over i itself would see its later values.
                var item = (t, i);
                MainThread.Post(() => seen.Add(item));
            }
        });

        Assert.Equal(threads * perThread, MainThread.RunPending());

        Assert.Equal(threads * perThread, seen.Count);
        // GroupBy keeps the order within a group, so 0 to 499 in sequence proves each thread's
        // order. How the threads interleave is left open.
        foreach (var group in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.index));
        Assert.Equal(0, MainThread.RunPending());
    }

    [Fact]
    public void AnActionPostedWhileRunningWaitsForTheNextFrame()
    {
        MainThread.RunPending();
        var log = new List<string>();
        MainThread.Post(() =>
        {
            log.Add("first");
            MainThread.Post(() => log.Add("second"));
        });

        Assert.Equal(1, MainThread.RunPending());
        Assert.Equal(["first"], log);
        Assert.Equal(1, MainThread.RunPending());
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void AThrowingActionIsReportedAndTheRestStillRun()
    {
        MainThread.RunPending();
        var rethrow = Runtime.rethrowExceptions;
        var enabled = Debug.enabled;
        // Turned off so that the exception goes to the report event and does not leave RunPending.
        Runtime.rethrowExceptions = false;
        Debug.enabled = false;
        var reported = new List<Exception>();
        void Record(Exception e, object? _) => reported.Add(e);
        Debug.exceptionReported += Record;
        try
        {
            var ran = false;
            MainThread.Post(() => throw new InvalidOperationException("bad"));
            MainThread.Post(() => ran = true);

            // The action that throws counts as run.
            Assert.Equal(2, MainThread.RunPending());
            Assert.True(ran);
            Assert.IsType<InvalidOperationException>(Assert.Single(reported));
        }
        finally
        {
            Debug.exceptionReported -= Record;
            Runtime.rethrowExceptions = rethrow;
            Debug.enabled = enabled;
        }
    }
}
