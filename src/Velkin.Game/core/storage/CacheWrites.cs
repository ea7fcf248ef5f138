namespace Velkin.Game.Core;

/// <summary>
/// The writes of one kept cache, run on a worker so a start never waits on the disk; the last one can be waited on
/// (a test reading back what a start kept).
/// </summary>
internal sealed class CacheWrites
{
    private Task last = Task.CompletedTask;

    /// <summary>The last write started.</summary>
    public Task pending => last;

    public void Start(Action write) => last = Task.Run(write);

    /// <summary>A fresh process's state: no write to wait on.</summary>
    public void Forget() => last = Task.CompletedTask;
}
