using System.Runtime.InteropServices;

namespace Velkin.Engine.Platform;

/// <summary>
/// File replacement, moves and deletion with failures as results; none of these throw. Replacements and
/// file moves sync their folder afterwards where the platform allows it, so a rename reported done
/// survives a power loss.
/// </summary>
public static class FileOps
{
    /// <summary>Told the folder of every sync that reached the disk; for tests.</summary>
    internal static Action<string>? folderSynced;

    /// <summary>
    /// Puts <paramref name="source"/> in the place of <paramref name="destination"/> in one rename, so the
    /// destination always holds either its old or its new content. With a <paramref name="backup"/> path the old
    /// destination is kept there (an older backup is overwritten). When the destination does not exist the source
    /// is simply moved there.
    /// </summary>
    public static bool Replace(string source, string destination, string? backup)
    {
        try
        {
            if (!File.Exists(source)) return false;
            if (!File.Exists(destination))
                File.Move(source, destination, overwrite: true);
            else
                File.Replace(source, destination, backup, ignoreMetadataErrors: true);
            SyncFolderOf(destination);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>Moves a file or a folder; a file may overwrite an existing file when <paramref name="overwrite"/> is set.</summary>
    public static bool Move(string source, string destination, bool overwrite = false)
    {
        try
        {
            if (File.Exists(source))
            {
                File.Move(source, destination, overwrite);
                SyncFolderOf(destination);
                return true;
            }
            if (Directory.Exists(source))
            {
                Directory.Move(source, destination);
                return true;
            }
            return false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>Deletes a file, or a folder with everything in it. True when nothing is left at the path.</summary>
    public static bool DeleteRecursive(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            else if (File.Exists(path))
                File.Delete(path);
            return !Directory.Exists(path) && !File.Exists(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>Deletes one file; true when it is gone (a missing file counts as gone).</summary>
    public static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return !File.Exists(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>Creates a folder and its parents; true when it exists afterwards.</summary>
    public static bool EnsureDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Makes the folder's entries (its renames) durable. False where the platform has no such sync
    /// (Windows) or it failed; the rename itself stands either way.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(folder))
            return false;
        try
        {
            int descriptor = Native.open(folder, 0);
            if (descriptor < 0) return false;
            bool synced = Native.fsync(descriptor) == 0;
            Native.close(descriptor);
            if (synced) folderSynced?.Invoke(folder);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Syncs the folder holding <paramref name="path"/>.</summary>
    public static bool SyncFolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder != null && SyncFolder(folder);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc")]
        public static extern int close(int descriptor);
    }

    internal static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
