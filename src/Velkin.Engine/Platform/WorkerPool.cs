namespace Velkin.Engine.Platform;

/// <summary>
/// Runs work on the platform's thread pool. Worker code never touches scene state: it computes a result
/// and, when it needs the main thread, hands back through the optional completion, which runs on the main
/// thread via <see cref="MainThread"/>.
/// </summary>
public static class WorkerPool
{
    public static WorkerJob<T> Run<T>(Func<T> work, Action<WorkerJob<T>>? onMainThread = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new WorkerJob<T>();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                job.Complete(work());
            }
            catch (Exception e)
            {
                job.Finish(e);
            }
            if (onMainThread is not null) MainThread.Post(() => onMainThread(job));
        }, null);
        return job;
    }

    public static WorkerJob Run(Action work, Action<WorkerJob>? onMainThread = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new WorkerJob();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                work();
                job.Finish(null);
            }
            catch (Exception e)
            {
                job.Finish(e);
            }
            if (onMainThread is not null) MainThread.Post(() => onMainThread(job));
        }, null);
        return job;
    }
}
