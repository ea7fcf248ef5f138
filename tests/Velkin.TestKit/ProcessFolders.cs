namespace Velkin.TestKit;

/// <summary>
/// Points the user's data and cache homes at a folder of this test process, so that test processes running side
/// by side (and a developer's own game) never read or write each other's saves, preferences and caches. Child
/// processes started by the tests inherit it. The folder goes when the process ends.
/// </summary>
public static class ProcessFolders
{
    private static readonly object Gate = new();

    /// <summary>The process's folder; empty until <see cref="Isolate"/> has run.</summary>
    public static string root { get; private set; } = "";

    /// <summary>Call before anything asks for the app's folders: from the test assembly's module initializer.</summary>
    public static void Isolate()
    {
        lock (Gate)
        {
            if (root.Length > 0)
                return;
            root = Directory.CreateTempSubdirectory($"velkin-tests-{Environment.ProcessId}-").FullName;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "data"));
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(root, "cache"));
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open at exit: the system's temp cleaning takes it later.
        }
    }
}
