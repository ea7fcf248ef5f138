namespace Velkin.Autopilot;

/// <summary>
/// Where a session plays: empty saves and preferences in a temporary folder of its own, or the caller's folder as an
/// earlier session left it (a warm start: its caches and saves), and a fresh runtime on the caller's host. Disposing
/// resets the runtime and lets go of the folder, and deletes it if it was its own.
/// </summary>
public sealed class SessionFolder : IDisposable
{
    private readonly bool owned;

    public string path { get; }

    public SessionFolder(IHost host, string? kept = null)
    {
        owned = kept is null;
        path = kept is null ? Directory.CreateTempSubdirectory("velkin-autopilot-").FullName : Directory.CreateDirectory(kept).FullName;
        AppFolders.Configure(path);
        PlayerPrefs.Configure(Path.Combine(path, "prefs.json"));
        Runtime.Reset(host);
    }

    public void Dispose()
    {
        Runtime.Reset();
        AppFolders.Configure(null);
        PlayerPrefs.Configure(null);
        if (!owned) return;
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}
