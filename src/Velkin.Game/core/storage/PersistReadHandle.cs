using System.Collections;

namespace Velkin.Game.Core;

/// <summary>
/// The main-thread side of a worker read: done once the caller's callback has run. A routine may yield it to wait
/// for the result.
/// </summary>
public sealed class PersistReadHandle : IEnumerator
{
    private bool done;

    internal PersistReadHandle()
    {
    }

    public bool isDone => done;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !done;

    void IEnumerator.Reset()
    {
    }

    internal void MarkDone() => done = true;
}
