/*
 * Round-trips synthesised clips through two on-disk caches: a whole table through SoundTableCache,
 * and single clips through KeptClip, reached by a content entry's build. Each test points
 * AppFolders at a fresh temporary root, lets the cache write its file, checks what comes back,
 * then overwrites that file with bad bytes case by case. The table cache must answer null to them,
 * while a single clip must be synthesised again and its file replaced. Both caches store through a
 * static pendingStore, which has to finish before the file is read or overwritten.
 */
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;
using Velkin.Game.Content.Audio;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Run;

/// <summary>The synthesised sound table is read back whole from the cache folder, and never from a damaged or foreign file.</summary>
[Collection("Runtime")]
public sealed class SoundTableCacheTests
{
    private static readonly SoundType[] Types = [SoundType.UI_Click, SoundType.Crash];

    [Fact]
    public async Task A_kept_table_reads_back_as_it_was_and_a_damaged_or_foreign_one_not_at_all()
    {
        string root = Path.Combine(Path.GetTempPath(), "velkin-sounds-" + Guid.NewGuid().ToString("N"));
        // Set before the first store, so that the cache files land under this root; the finally
        // block resets it before deleting the folder.
        AppFolders.Configure(root);
        try
        {
            // Crash_0 and Crash_1 both hold 900 values (900 frames of 1 channel, 450 of 2), so a
            // mix-up of frames and channels shows in Shape and not in the amount of data.
            var table = new (SoundType, AudioClip[])[] { (SoundType.UI_Click, [Clip("Click", 1, 0.25f, 300)]), (SoundType.Crash, [Clip("Crash_0", 1, -0.5f, 900), Clip("Crash_1", 2, 0.75f, 450)]) };
            SoundTableCache.Store(table);
            await SoundTableCache.pendingStore;
            var read = SoundTableCache.Read(Types);
            Assert.NotNull(read);
            foreach (var (type, clips) in table)
            {
                Assert.Equal(clips.Select(Shape), read[type].Select(Shape));
                Assert.Equal(clips.Select(Samples), read[type].Select(Samples));
            }

            string file = Path.Combine(BuildCache.Folder(SoundTableCache.CacheName), SoundTableCache.FileName);
            var kept = File.ReadAllBytes(file);
            // Cloned because the untouched bytes are still needed: the last two cases store them
            // whole and differ only in the types asked for.
            var flipped = (byte[])kept.Clone();
            flipped[flipped.Length / 3] ^= 0x10;
            (string what, byte[] stored, SoundType[] asked)[] cases =
            [
                ("a flipped bit", flipped, Types),
                ("cut short", kept[..(kept.Length / 2)], Types),
                ("empty", [], Types),
                ("kept for another table", kept, [SoundType.UI_Click, SoundType.LMG]),
                ("kept for a shorter table", kept, [SoundType.UI_Click]),
            ];
            foreach (var (what, stored, asked) in cases)
            {
                File.WriteAllBytes(file, stored);
                Assert.True(SoundTableCache.Read(asked) is null, what);
            }
        }
        finally
        {
            AppFolders.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }

    // A manifest's synthesised clip: made once, then read back as it was; a damaged, cut or empty file, or one kept under
    // another clip's name, is synthesised again and replaced.
    [Fact]
    public void A_synthesised_clip_is_read_back_and_a_damaged_one_is_made_again()
    {
        string root = Path.Combine(Path.GetTempPath(), "velkin-clips-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(root);
        try
        {
            int made = 0;
            var entry = Velkin.Game.Content.Kit.ContentEntry.Audio("Common/Sounds/Test", () => { made++; return Clip("Test", 2, 0.5f, 700); });
            var first = Load(entry);
            var expected = (Shape(first), Samples(first));
            // With the load above this makes three, so made staying at 1 shows that only the first
            // ran the factory.
            Assert.Equal(expected, (Shape(Load(entry)), Samples(Load(entry))));
            Assert.Equal(1, made);

            string file = Path.Combine(BuildCache.Folder(KeptClip.CacheName), KeptClip.FileName("Common/Sounds/Test"));
            var kept = File.ReadAllBytes(file);
            var flipped = (byte[])kept.Clone();
            flipped[flipped.Length / 2] ^= 0x10;
            var other = Velkin.Game.Content.Kit.ContentEntry.Audio("Common/Sounds/Other", () => Clip("Other", 1, 0.25f, 300));
            // Loaded only to have its file written, which gives the last case well-formed bytes
            // that belong to another name.
            Load(other);
            string otherFile = Path.Combine(BuildCache.Folder(KeptClip.CacheName), KeptClip.FileName("Common/Sounds/Other"));
            (string what, byte[] stored)[] cases = [("a flipped bit", flipped), ("cut short", kept[..(kept.Length / 2)]), ("empty", []), ("another clip's", File.ReadAllBytes(otherFile))];
            foreach (var (what, stored) in cases)
            {
                File.WriteAllBytes(file, stored);
                // Counted afresh for each case: 1 after the first load means the bad file was
                // refused, and still 1 after two more means its replacement was read.
                made = 0;
                var clip = Load(entry);
                Assert.True(expected == (Shape(clip), Samples(clip)) && made == 1, what);
                Assert.True(expected == (Shape(Load(entry)), Samples(Load(entry))) && made == 1, what + ", read back");
            }
        }
        finally
        {
            AppFolders.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }

    private static AudioClip Load(Velkin.Game.Content.Kit.ContentEntry entry)
    {
        var clip = (AudioClip)entry.build!();
        // Without this wait the next load, or a test's own write to the file, could race the
        // store.
        KeptClip.pendingStore.Wait();
        return clip;
    }

    private static AudioClip Clip(string name, int channels, float level, int frames)
    {
        var clip = AudioClip.Create(name, frames, channels, 44100, false);
        // The data depends on the arguments alone, so a clip made again can be compared with the
        // first.
        clip.SetData(Enumerable.Range(0, frames * channels).Select(i => level * MathF.Sin(i * 0.01f)).ToArray(), 0);
        return clip;
    }

    private static (string, int, int, int) Shape(AudioClip c) => (c.name, c.channels, c.frequency, c.samples);

    private static string Samples(AudioClip c)
    {
        var data = new float[c.samples * c.channels];
        c.GetData(data, 0);
        // Hex of the raw bytes compares bit for bit, and as a string it compares by value inside a
        // tuple, where an array would compare by reference.
        return Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()));
    }
}
