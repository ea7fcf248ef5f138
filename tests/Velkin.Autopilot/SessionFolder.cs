namespace Velkin.Autopilot;

/// <summary>
/// Where a session plays: empty saves and preferences in a temporary folder of its own, and a fresh runtime on the
/// caller's host. Disposing resets the runtime, lets go of the folder and deletes it.
/// </summary>
public sealed class SessionFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("velkin-autopilot-").FullName;

    public SessionFolder(IHost host)
    {
        AppFolders.Configure(path);
        PlayerPrefs.Configure(Path.Combine(path, "prefs.json"));
        Runtime.Reset(host);
    }

    public void Dispose()
    {
        Runtime.Reset();
        AppFolders.Configure(null);
        PlayerPrefs.Configure(null);
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}
