using Velkin.Game.Base;
using ZstdSharp;

namespace Velkin.Game.Core;

/// <summary>
/// A folder of files this build made and can make again, under the app's cache directory: named after the build, so a
/// changed maker never serves an older file; other builds' folders go once they are a day old (a build that wrote
/// lately may still run beside this one). Failures are silent: a file not kept is made again.
/// </summary>
public static class BuildCache
{
    /// <summary>The folder for <paramref name="name"/> of this build, not made yet.</summary>
    public static string Folder(string name) =>
        Path.Combine(AppFolders.buildCacheDir, name, typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"));

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="file"/> of a <see cref="Folder"/>, whole or not at all.</summary>
    public static void Store(string folder, string file, byte[] bytes)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                string parent = Path.GetDirectoryName(folder)!;
                if (Directory.Exists(parent))
                    foreach (string old in Directory.GetDirectories(parent))
                        if (Directory.GetLastWriteTimeUtc(old) < WallClock.utcNow.AddDays(-1)) Directory.Delete(old, recursive: true);
                Directory.CreateDirectory(folder);
            }
            string path = Path.Combine(folder, file), part = $"{path}.{Environment.ProcessId}.part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Made again next time.
        }
    }

    // One of zstd's fast levels: a sky face still shrinks from 4 MB to about 110 KB, in half the time level 1 takes,
    // and reads back as fast.
    private const int PackLevel = -3;

    /// <summary>
    /// Writes <paramref name="header"/> and then <paramref name="body"/> compressed, sealed, as <paramref name="file"/>
    /// of a <see cref="Folder"/> (see <see cref="ReadPacked"/>).
    /// </summary>
    public static void StorePacked(string folder, string file, ReadOnlySpan<byte> header, ReadOnlySpan<byte> body)
    {
        var bytes = new byte[header.Length + Compressor.GetCompressBound(body.Length)];
        header.CopyTo(bytes);
        int written;
        try
        {
            using var compressor = new Compressor(PackLevel);
            written = compressor.Wrap(body, bytes.AsSpan(header.Length));
        }
        catch (ZstdException)
        {
            return;
        }
        Store(folder, file, PayloadSeal.Seal(bytes.AsSpan(0, header.Length + written)));
    }

    /// <summary>The header and packed body of a file <see cref="StorePacked"/> kept whole; null when none is.</summary>
    public static ReadOnlyMemory<byte>? ReadPacked(string folder, string file) =>
        Read(folder, file) is { } stored && PayloadSeal.Open(stored, out int length) == PayloadSeal.Kind.Sealed ? stored.AsMemory(0, length) : null;

    /// <summary>Unpacks a packed body into <paramref name="target"/>; false unless it fills it exactly.</summary>
    public static bool Unpack(ReadOnlySpan<byte> packed, Span<byte> target)
    {
        try
        {
            using var decompressor = new Decompressor();
            return decompressor.Unwrap(packed, target) == target.Length;
        }
        catch (ZstdException)
        {
            return false;
        }
    }

    /// <summary>The bytes of <paramref name="file"/> of a <see cref="Folder"/>; null when there is none to read.</summary>
    public static byte[]? Read(string folder, string file)
    {
        try
        {
            return File.ReadAllBytes(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
