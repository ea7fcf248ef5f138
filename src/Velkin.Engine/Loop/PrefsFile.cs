using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velkin.Engine.Loop;

/// <summary>
/// The saved-preferences file: a header line carrying a hash of the body, then the entries as JSON.
/// A save writes a temporary file, flushes it to the disk and renames it over the old one, which first
/// becomes the backup; a load takes the newest file whose hash matches, so a save cut short by a crash
/// or a kill leaves an earlier complete state, never a broken one. Version 2 adds non-finite floats,
/// which JSON cannot carry as numbers, as {"float": "NaN"} objects; version 1 files still read.
/// </summary>
internal static class PrefsFile
{
    private const string Magic = "velkin-prefs 2 ";
    private const string MagicV1 = "velkin-prefs 1 ";
    private const string FloatKey = "float";

    public static string BackupOf(string path) => path + ".bak";

    public static string TempOf(string path) => path + ".tmp";

    /// <summary>The entries of the newest intact file, and whether that was the main file (not the backup).</summary>
    public static Dictionary<string, object>? Read(string path, out bool fromMain)
    {
        fromMain = true;
        Dictionary<string, object>? entries = ReadOne(path);
        if (entries != null) return entries;
        fromMain = false;
        return ReadOne(BackupOf(path));
    }

    /// <summary>Writes atomically. <paramref name="keepBackup"/> is false when the current file is damaged and must not become the backup.</summary>
    public static bool Write(string path, IReadOnlyDictionary<string, object> entries, bool keepBackup)
    {
        var body = new Dictionary<string, object?>(entries.Count, StringComparer.Ordinal);
        foreach (var (k, v) in entries)
            body[k] = v is float f && !float.IsFinite(f)
                ? new Dictionary<string, object?> { [FloatKey] = f.ToString("R", CultureInfo.InvariantCulture) }
                : v;
        string? json = Json.Serialize(body);
        if (json == null) return false;
        byte[] bodyBytes = Encoding.UTF8.GetBytes(json);
        byte[] header = Encoding.ASCII.GetBytes(Magic + Convert.ToHexString(SHA256.HashData(bodyBytes)) + "\n");

        string temp = TempOf(path);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(bodyBytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                if (keepBackup) File.Move(path, BackupOf(path), overwrite: true);
                else File.Delete(path);
            }
            File.Move(temp, path, overwrite: true);
            FileOps.SyncFolderOf(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static Dictionary<string, object>? ReadOne(string path)
    {
        byte[] raw;
        try
        {
            if (!File.Exists(path)) return null;
            raw = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int newline = Array.IndexOf(raw, (byte)'\n');
        if (newline < 0) return null;
        string header = Encoding.ASCII.GetString(raw, 0, newline);
        if (!header.StartsWith(Magic, StringComparison.Ordinal) && !header.StartsWith(MagicV1, StringComparison.Ordinal)) return null;
        ReadOnlySpan<byte> body = raw.AsSpan(newline + 1);
        if (!string.Equals(header[Magic.Length..], Convert.ToHexString(SHA256.HashData(body)), StringComparison.Ordinal))
            return null;
        if (Json.Parse(Encoding.UTF8.GetString(body)) is not IReadOnlyDictionary<string, object?> map) return null;

        var entries = new Dictionary<string, object>(map.Count, StringComparer.Ordinal);
        foreach (var (k, v) in map)
        {
            switch (v)
            {
                case long l when l >= int.MinValue && l <= int.MaxValue:
                    entries[k] = (int)l;
                    break;
                case double d:
                    entries[k] = (float)d;
                    break;
                case string s:
                    entries[k] = s;
                    break;
                case IReadOnlyDictionary<string, object?> boxed when boxed.Count == 1 && boxed.GetValueOrDefault(FloatKey) is string text &&
                        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                    entries[k] = special;
                    break;
            }
        }
        return entries;
    }
}
