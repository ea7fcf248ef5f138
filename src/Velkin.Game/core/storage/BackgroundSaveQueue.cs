using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// The one writer of background saves: captured payloads are written one at a time, in the order they were asked
/// for, by a single worker at a time, so two saves never share a temporary file and the last one asked for wins.
/// </summary>
internal static class BackgroundSaveQueue
{
    private sealed record Item(string filePath, string tempPath, string backupPath, byte[] payload, bool encrypted);

    private static readonly object Gate = new();
    private static readonly Queue<Item> Waiting = new();
    private static bool draining;
    private static Item? writing;
    // By file: why its last write failed. Guarded by Gate.
    private static readonly Dictionary<string, string> LastFailed = new();

    private static readonly TimeSpan QuitFlushLimit = TimeSpan.FromSeconds(10);

    static BackgroundSaveQueue()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(QuitFlushLimit);
        ProcessState.Register(typeof(BackgroundSaveQueue), ResetStatics);
    }

    // Writes already queued belong to the run that made them: once they reach the disk, nothing is queued or being
    // written, which is how the queue starts. Dropping them instead would lose a save a worker is half-way through.
    private static void ResetStatics()
    {
        Flush(QuitFlushLimit);
        lock (Gate) LastFailed.Clear();
    }

    public static IReadOnlyList<(string file, string reason)> FailedSaves()
    {
        lock (Gate) return LastFailed.Select(static f => (f.Key, f.Value)).ToList();
    }

    public static bool Enqueue(string filePath, string tempPath, string backupPath, byte[] payload, bool encrypted)
    {
        if (filePath is null || tempPath is null || backupPath is null) return false;
        // The quit save is itself a background save: it must reach the disk before the process ends. Subscribed
        // on every save because an engine reset drops the application's subscribers.
        Application.quitting -= FlushAtQuit;
        Application.quitting += FlushAtQuit;
        lock (Gate)
        {
            Waiting.Enqueue(new Item(filePath, tempPath, backupPath, payload, encrypted));
            if (draining) return true;
            draining = true;
            try
            {
                WorkerPool.Run(Drain);
                return true;
            }
            catch (Exception e) when (e is NotSupportedException or OutOfMemoryException or InvalidOperationException)
            {
                draining = false;
                Waiting.Clear();
                Monitor.PulseAll(Gate);
                return false;
            }
        }
    }

    private static void FlushAtQuit() => Flush(QuitFlushLimit);

    /// <summary>Waits until the queue is empty and nothing is being written; false on timeout.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        double start = WallClock.realSeconds;
        lock (Gate)
        {
            while (draining || Waiting.Count > 0)
            {
                var left = timeout - TimeSpan.FromSeconds(WallClock.realSeconds - start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(Gate, left))
                    return !draining && Waiting.Count == 0;
            }
            return true;
        }
    }

    /// <summary>
    /// Waits until no queued or running save touches any of <paramref name="paths"/>; false on timeout. A load must
    /// not read the files before the saves asked for ahead of it have replaced them.
    /// </summary>
    public static bool WaitFor(TimeSpan timeout, params string[] paths)
    {
        bool Touches(Item item) =>
            paths.Any(p => p == item.filePath || p == item.tempPath || p == item.backupPath);
        double start = WallClock.realSeconds;
        lock (Gate)
        {
            while ((writing is not null && Touches(writing)) || Waiting.Any(Touches))
            {
                var left = timeout - TimeSpan.FromSeconds(WallClock.realSeconds - start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(Gate, left)) return false;
            }
            return true;
        }
    }

    private static void Drain()
    {
        while (true)
        {
            Item item;
            lock (Gate)
            {
                writing = null;
                if (Waiting.Count == 0)
                {
                    draining = false;
                    Monitor.PulseAll(Gate);
                    return;
                }
                item = Waiting.Dequeue();
                writing = item;
                Monitor.PulseAll(Gate);
            }
            try
            {
                var payload = item.payload;
                bool written = Persist.SaveDataWithBackupSync(item.filePath, item.tempPath, item.backupPath, stream =>
                {
                    stream.Write(payload);
                    stream.Flush();
                }, item.encrypted, out string? reason);
                lock (Gate)
                {
                    if (written) LastFailed.Remove(item.filePath);
                    else LastFailed[item.filePath] = reason ?? "it could not be written";
                }
                // The caller had its answer when the save was queued; a failure here is only visible in the log.
                if (!written)
                    Debug.LogWarning($"Persist: the background save of {Path.GetFileName(item.filePath)} failed; the file keeps its earlier content");
            }
            catch (Exception e)
            {
                // Keep the writer alive for the next save.
                lock (Gate) LastFailed[item.filePath] = e.Message;
                Debug.LogException(e);
            }
        }
    }
}
