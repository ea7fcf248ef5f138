using System.Diagnostics;

namespace Velkin.TestKit;

/// <summary>
/// A small file system of the test's own (a tmpfs mounted in a temporary folder), which a test can fill or
/// make read-only. Read-only is a remount, not a permission, so it holds for a test running as root too.
/// Only where mounting is allowed: tests use <see cref="SmallDiskFactAttribute"/> to skip elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    public SmallDisk(int kilobytes = 256)
    {
        path = Directory.CreateTempSubdirectory("velkin-disk-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,nr_inodes=4096", "tmpfs", path))
            throw new InvalidOperationException("SmallDisk: could not mount a tmpfs at " + path);
    }

    /// <summary>Why no small disk can be made here; null when one can.</summary>
    public static string? whyUnavailable => Unavailable.Value;

    public string path { get; }

    public string this[string name] => Path.Combine(path, name);

    public void MakeReadOnly() => Remount("ro");

    public void MakeWritable() => Remount("rw");

    /// <summary>Fills the disk with page-sized files until it is full, then frees <paramref name="freePages"/> of them.</summary>
    public void Fill(int freePages = 0)
    {
        string folder = Path.Combine(path, "filler");
        Directory.CreateDirectory(folder);
        var page = new byte[4096];
        var made = new List<string>();
        try
        {
            while (true)
            {
                string file = Path.Combine(folder, made.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                using (var stream = new FileStream(file, FileMode.CreateNew))
                {
                    made.Add(file);
                    stream.Write(page);
                    stream.Flush();
                }
            }
        }
        catch (IOException)
        {
            // Full.
        }
        // The last file is the one the disk refused (empty or part of a page); it goes with the pages freed.
        foreach (string file in made.AsEnumerable().Reverse().Take(freePages + 1))
            File.Delete(file);
    }

    public void Dispose()
    {
        Run("umount", "-l", path);
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Remount(string mode)
    {
        if (!Run("mount", "-o", "remount," + mode, path))
            throw new InvalidOperationException($"SmallDisk: could not remount {path} {mode}");
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux to mount a small tmpfs";
        try
        {
            using var disk = new SmallDisk(64);
            disk.MakeReadOnly();
            bool refused;
            try
            {
                File.WriteAllText(disk["probe"], "x");
                refused = false;
            }
            catch (IOException)
            {
                refused = true;
            }
            catch (UnauthorizedAccessException)
            {
                refused = true;
            }
            return refused ? null : "a read-only remount did not stop writes here";
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return "cannot mount a small tmpfs here (needs root or CAP_SYS_ADMIN): " + e.Message;
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process? process = Process.Start(start);
        if (process == null) return false;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped with the reason where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : Xunit.FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.whyUnavailable is string reason) Skip = reason;
    }
}
