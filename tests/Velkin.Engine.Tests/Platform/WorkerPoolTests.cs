/*
 * Runs work on pool threads and checks where its result, completion callback and exception turn
 * up. The result and the exception stay on the job, while the callback goes through the MainThread
 * queue and runs only when RunPending is called.
 */
namespace Velkin.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class WorkerPoolTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void ResultAndCompletionArriveOnTheThreadThatRunsPending()
    {
        // Empties the shared queue, so that a pending action seen below is this job's own.
        MainThread.RunPending();
        var testThread = Environment.CurrentManagedThreadId;
        var workerThread = -1;
        var deliveredOn = -1;
        string? delivered = null;

        var job = WorkerPool.Run(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            return "done";
        }, j =>
        {
            deliveredOn = Environment.CurrentManagedThreadId;
            delivered = j.result;
        });
        Assert.True(job.Wait(Timeout));
        Assert.True(job.isDone);
        Assert.Equal("done", job.result);
        Assert.Null(job.exception);
        Assert.NotEqual(testThread, workerThread);

        // Wait may return before the callback has been posted, so the test waits for the queue to
        // fill.
        SpinUntil(() => MainThread.pendingCount > 0);
        Assert.Null(delivered);
        MainThread.RunPending();
        Assert.Equal("done", delivered);
        Assert.Equal(testThread, deliveredOn);
    }

    [Fact]
    public void AnExceptionIsKeptOnTheJob()
    {
        var failing = WorkerPool.Run<int>(() => throw new InvalidOperationException("boom"));
        var failingAction = WorkerPool.Run(() => throw new FormatException());

        // Wait returns true for failed work as well; the exception does not come out of it.
        Assert.True(failing.Wait(Timeout));
        Assert.True(failingAction.Wait(Timeout));
        Assert.IsType<InvalidOperationException>(failing.exception);
        // A failed job leaves its result at the default, 0 for an int.
        Assert.Equal(0, failing.result);
        Assert.IsType<FormatException>(failingAction.exception);
    }

    private static void SpinUntil(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(condition, Timeout));
}
