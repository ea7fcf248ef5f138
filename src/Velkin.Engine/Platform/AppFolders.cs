namespace Velkin.Engine.Platform;

/// <summary>
/// The app's own folders: internal files, cache and external cache. By default they lie under the
/// user's data and cache folders; <see cref="Configure"/> with a root puts all three under it (tests, portable runs).
/// Each folder is created the first time it is asked for. Safe to read from worker threads.
/// </summary>
/// <remarks>
/// What a build makes from its own code and content is the same bytes under every root, so a host that starts many
/// roots in one process (the tests) may keep those caches in one folder of its own: <see cref="buildCacheDir"/>.
/// </remarks>
public static class AppFolders
{
    private const string AppName = "Velkin";
    private static readonly object Gate = new();
    private static string? root;
    private static string? files;
    private static string? cache;
    private static string? externalCache;
    private static string? sharedBuildCache;

    /// <summary>
    /// Null: the user's data and cache folders; otherwise "files", "cache" and "external-cache" under <paramref name="dataRoot"/>.
    /// <paramref name="buildCacheRoot"/>, when given, holds <see cref="buildCacheDir"/> instead of the cache folder.
    /// </summary>
    public static void Configure(string? dataRoot, string? buildCacheRoot = null)
    {
        lock (Gate)
        {
            root = dataRoot is null ? null : Path.GetFullPath(dataRoot);
            files = cache = externalCache = null;
            sharedBuildCache = buildCacheRoot is null ? null : Path.GetFullPath(buildCacheRoot);
        }
    }

    /// <summary>The folder of the app's own persistent files.</summary>
    public static string filesDir => Get(ref files, () => FilesDirFor(root));

    /// <summary>Where <see cref="filesDir"/> lies for the data root <paramref name="dataRoot"/> (null: the user's), without creating it.</summary>
    public static string FilesDirFor(string? dataRoot) => dataRoot is null ? DefaultDataDir() : Path.Combine(Path.GetFullPath(dataRoot), "files");

    /// <summary>Regenerable files; the platform may clear it at any time.</summary>
    public static string cacheDir => Get(ref cache, () => root is null ? DefaultCacheDir() : Path.Combine(root, "cache"));

    /// <summary>
    /// Regenerable files that depend only on the build (pictures and sounds made from code): the cache folder, unless
    /// <see cref="Configure"/> named a folder for them.
    /// </summary>
    public static string buildCacheDir
    {
        get
        {
            lock (Gate)
                return sharedBuildCache is { } shared ? Created(shared) : cacheDir;
        }
    }

    /// <summary>The shared-storage cache stand-in.</summary>
    public static string externalCacheDir => Get(ref externalCache, () => root is null ? Path.Combine(DefaultCacheDir(), "external") : Path.Combine(root, "external-cache"));

    public static string persistentDataPath => filesDir;

    private static string Get(ref string? slot, Func<string> locate)
    {
        lock (Gate)
        {
            slot ??= locate();
            return Created(slot);
        }
    }

    // Created on every ask while missing, so a folder removed by the user or the platform comes back.
    private static string Created(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"AppFolders: could not create {folder}: {e.Message}");
        }
        return folder;
    }

    private static string DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(HomeDir(), ".local", "share");
        return Path.Combine(local, AppName);
    }

    private static string DefaultCacheDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(DefaultDataDir(), "cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(HomeDir(), "Library", "Caches", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(HomeDir(), ".cache");
        return Path.Combine(baseDir, AppName);
    }

    private static string HomeDir()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
