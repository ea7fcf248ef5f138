using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Http;

namespace Velkin.Fuzz;

/// <summary>
/// Damaged download-cache records (the info file beside each entry) through the cache's own reader: fresh records
/// of each kind the caching rules write (one that goes stale, one that never does, a partial one), plain and
/// encrypted, damaged as stored. A record read back must be the one written, or stale, so that the entry is
/// fetched again; one that reads fresh with any field changed is damage accepted.
/// </summary>
public static class CacheRecordFuzz
{
    public static Tally Run(Cases cases)
    {
        var tally = new Tally("download-cache record");
        string folder = Directory.CreateTempSubdirectory("velkin-fuzz-cache-").FullName + Path.DirectorySeparatorChar;
        var now = WallClock.utcNow;
        var records = new[]
        {
            new DownloadCache.CacheFileInfo("0123456789abcdef0123456789abcdef")
            {
                uri = "https://config.invalid/master.json", contentType = "application/json", bExpires = true, expiry = now.AddHours(6),
                etag = "\"a1b2c3\"", lastModified = now.AddDays(-3), length = 18_342,
            },
            new DownloadCache.CacheFileInfo("master")
            {
                uri = "https://config.invalid/m", responseUri = "https://cdn.invalid/m", contentType = "text/plain", bExpires = false, etag = "W/\"77\"", length = -1,
            },
            new DownloadCache.CacheFileInfo("fedcba9876543210fedcba9876543210")
            {
                uri = "https://images.invalid/icon.png", contentType = "image/png", bExpires = true, expiry = now.AddDays(200),
                partialStart = 100, partialEnd = 199, length = 1000,
            },
        };
        try
        {
            var sound = new Dictionary<(int, bool), byte[]>();
            foreach (int c in cases.numbers)
            {
                var rng = cases.For(c);
                tally.cases++;
                int kind = rng.Next(records.Length);
                bool encrypted = rng.Next(2) == 0;
                var original = records[kind];
                string file = folder + original.filename + DownloadCache.CacheFileInfo.FILE_EXT;
                if (!sound.TryGetValue((kind, encrypted), out byte[]? bytes))
                {
                    if (!original.SaveMeta(folder, encrypted)) throw new IOException("the sound record could not be written");
                    sound[(kind, encrypted)] = bytes = File.ReadAllBytes(file);
                }
                byte[] damaged = Mutator.Mutate(bytes, rng);
                File.WriteAllBytes(file, damaged);
                var read = new DownloadCache.CacheFileInfo(original.filename);
                try
                {
                    read.LoadMeta(folder, encrypted);
                }
                catch (Exception e)
                {
                    tally.Crash($"case {c}: ", e);
                    continue;
                }
                bool same = damaged.AsSpan().SequenceEqual(bytes);
                bool fresh = !read.HasExpired();
                bool alike = Fields(read) == Fields(original);
                if (same && fresh && alike) tally.acceptedIntact++;
                else if (same) tally.Fault(ref tally.acceptedDamaged, $"case {c}: the intact record read back {(fresh ? "changed" : "stale")}");
                else if (!fresh) tally.refused++;
                else if (alike) tally.acceptedSound++;
                else tally.Fault(ref tally.acceptedDamaged, $"case {c}: read fresh as {Fields(read)} ({Describe(damaged, encrypted)})");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return tally;
    }

    // Everything the caching rules read of a record, as the cache writes it.
    private static string Fields(DownloadCache.CacheFileInfo record) =>
        Json.Serialize(record.ToJson()) + (record.bExpires ? "" : " never stale");

    private static string Describe(byte[] damaged, bool encrypted) =>
        encrypted ? $"{damaged.Length} encrypted bytes" : Encoding.UTF8.GetString(damaged);
}
