namespace Velkin.Game.Core;

/// <summary>
/// A named folder of regenerable files under the app's cache directory. Opening it with a version keeps only that
/// version's sub-folder and deletes everything else in the named folder; opening it without one wipes the folder.
/// Files are stored unencrypted; every failure is silent and callers treat it as a cache miss.
/// </summary>
public sealed class FileCache
{
    public FileCache(string name, string? version)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.version = version;
        cachePath = GetParentCacheDir() + "/" + name;
        Clean();
    }

    public string name { get; }

    /// <summary>The version sub-folder's name; null for an unversioned cache.</summary>
    public string? version { get; }

    public string cachePath { get; }

    public bool cleaned { get; private set; }

    /// <summary>The absolute path of the app's cache directory.</summary>
    public static string GetParentCacheDir() => AppFolders.cacheDir;

    /// <summary>Removes older versions (or, unversioned, the whole folder); runs at most once per object.</summary>
    public void Clean()
    {
        if (cleaned) return;
        cleaned = true;
        if (!Directory.Exists(cachePath)) return;
        if (version is null)
        {
            FileOps.DeleteRecursive(cachePath);
            return;
        }
        try
        {
            foreach (var folder in Directory.GetDirectories(cachePath))
            {
                if (TarvexString.EndsWith(folder, "/" + version) || TarvexString.EndsWith(folder, "\\" + version)) continue;
                FileOps.DeleteRecursive(folder);
            }
            foreach (var file in Directory.GetFiles(cachePath))
                FileOps.Delete(file);
        }
        catch (Exception e) when (FileErrors.Is(e))
        {
            // The cache is regenerable: whatever could not be listed stays until the next version change.
        }
    }

    public string GetPath() => version is null ? cachePath + "/" : cachePath + "/" + version;

    /// <summary>Writes the file through <paramref name="handler"/>; a failed write is dropped (a partial file may remain).</summary>
    public void Store(string fileName, Persist.SaveDataHandler handler)
    {
        if (!IsPlainName(fileName) || handler is null || !FileOps.EnsureDirectory(GetPath())) return;
        Persist.SaveDataToPath(FilePath(fileName), handler, encrypted: false);
    }

    /// <summary>False when the file is missing or the handler rejects it.</summary>
    public bool Load(string fileName, Persist.LoadDataHandler handler)
    {
        if (!IsPlainName(fileName) || handler is null) return false;
        return Persist.LoadDataFromPath(FilePath(fileName), handler, encrypted: false);
    }

    /// <summary>Opens the file for writing with no sharing; null on any error.</summary>
    public FileStream? OpenWrite(string fileName, FileMode mode)
    {
        if (!IsPlainName(fileName) || !FileOps.EnsureDirectory(GetPath())) return null;
        try
        {
            return new FileStream(FilePath(fileName), mode, FileAccess.Write, FileShare.None);
        }
        catch (Exception e) when (FileErrors.Is(e))
        {
            return null;
        }
    }

    private string FilePath(string fileName) => GetPath() + "/" + fileName;

    // A cache file name never leaves its version folder.
    private static bool IsPlainName(string fileName) =>
        !string.IsNullOrEmpty(fileName) && fileName != "." && fileName != ".." &&
        fileName.IndexOfAny(['/', '\\', '\0']) < 0;
}
