namespace Velkin.Engine.Loop;

/// <summary>
/// Small saved settings by key (integers, floats, strings), kept in memory and written to one file by
/// <see cref="Save"/>, which the loop also calls at shutdown. Each key holds one kind: reading it as
/// another kind gives the default. The file is read on first use; a damaged file falls back to the
/// previous save (see <see cref="PrefsFile"/>).
/// </summary>
public static class PlayerPrefs
{
    private const string FileName = "player.prefs";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    private static string? configuredPath;
    private static bool loaded;
    private static bool dirty;
    private static bool mainFileIntact = true;

    /// <summary>The file the preferences live in: set by <see cref="Configure"/>, else fixed at first use in <see cref="AppFolders.filesDir"/>.</summary>
    public static string filePath
    {
        get
        {
            lock (Gate) return configuredPath ??= DefaultPath();
        }
    }

    /// <summary>
    /// Points the preferences at another file (null: the default) and forgets unsaved changes; the file
    /// is read on next use.
    /// </summary>
    public static void Configure(string? path)
    {
        lock (Gate)
        {
            configuredPath = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);
            entries.Clear();
            loaded = false;
            dirty = false;
            mainFileIntact = true;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key) is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Get(key) is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Get(key) as string ?? defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static bool HasKey(string key) => Get(key) != null;

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        lock (Gate)
        {
            EnsureLoaded();
            if (entries.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (entries.Count > 0) dirty = true;
            entries.Clear();
        }
    }

    /// <summary>Writes unsaved changes; false when the file could not be written (the changes stay pending).</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            if (!dirty) return true;
            if (!PrefsFile.Write(filePath, entries, keepBackup: mainFileIntact)) return false;
            dirty = false;
            mainFileIntact = true;
            return true;
        }
    }

    private static object? Get(string key)
    {
        if (key == null) return null;
        lock (Gate)
        {
            EnsureLoaded();
            return entries.TryGetValue(key, out object? v) ? v : null;
        }
    }

    private static void Set(string key, object value)
    {
        if (key == null) return;
        lock (Gate)
        {
            EnsureLoaded();
            if (entries.TryGetValue(key, out object? old) && old.Equals(value)) return;
            entries[key] = value;
            dirty = true;
        }
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Dictionary<string, object>? saved = PrefsFile.Read(filePath, out bool fromMain);
        // A main file that exists but failed its check must not overwrite the good backup on the next save.
        mainFileIntact = fromMain || !File.Exists(filePath);
        if (saved == null) return;
        foreach (var (k, v) in saved) entries[k] = v;
    }

    private static string DefaultPath() => Path.Combine(AppFolders.filesDir, FileName);
}
