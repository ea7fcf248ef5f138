namespace Velkin.Engine.Platform;

/// <summary>A piece of work running on a worker thread. Its state is written by the worker before <see cref="isDone"/> turns true.</summary>
public class WorkerJob
{
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool done;
    private Exception? error;

    internal WorkerJob()
    {
    }

    /// <summary>True once the work has ended, normally or with an exception.</summary>
    public bool isDone => done;

    /// <summary>What the work threw, or null.</summary>
    public Exception? exception => done ? error : null;

    /// <summary>Blocks until the work has ended or the timeout passes; true when it ended. Not for the frame loop.</summary>
    public bool Wait(TimeSpan timeout) => finished.Wait(timeout);

    /// <summary>Blocks until the work has ended. Not for the frame loop.</summary>
    public void Wait() => finished.Wait();

    internal void Finish(Exception? thrown)
    {
        error = thrown;
        done = true;
        finished.Set();
    }
}

/// <summary>Worker-thread work with a result.</summary>
public sealed class WorkerJob<T> : WorkerJob
{
    private T? value;

    internal WorkerJob()
    {
    }

    /// <summary>The work's result once <see cref="WorkerJob.isDone"/>; default while running or after an exception.</summary>
    public T? result => isDone ? value : default;

    internal void Complete(T produced)
    {
        value = produced;
        Finish(null);
    }
}
