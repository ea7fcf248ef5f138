/*
 * Runs Persist against real files in a temporary folder: the encrypted layout, single-file reads
 * and writes, and saves and loads over a main, a temporary and a backup file. A save goes through
 * the temporary file and leaves the former main file as backup; a load tries main, temporary, then
 * backup, and hands each payload to a handler that may refuse it. SaveDataWithBackupSync is done
 * when it returns, while SaveDataWithBackup only queues, so tests using it call FlushPendingSaves
 * before they look at the files. xUnit builds a new instance for each test, so no two tests share
 * a folder.
 */
using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Core;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Core;

public sealed class PersistTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Main, temporary and backup path of one save, passed in this order to the three-file calls.
    /// Two tests hide them with locals of the same names to work in another place.
    /// </summary>
    private string dat => dir["save.dat"];
    private string tmp => dir["save.tmp"];
    private string old => dir["save.old"];

    /// <summary>
    /// Turns a fixed text into a save handler. The bytes are written without a byte order mark, so
    /// the "ok:" prefix stands at the very start of the payload.
    /// </summary>
    private static Persist.SaveDataHandler Writes(string text) => stream => stream.Write(Encoding.UTF8.GetBytes(text));

    /// <summary>Accepts only payloads that start with "ok:", recording each attempt's text.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Refused payloads stay in the list, so it shows which files reached the handler and in
        /// what order.
        /// </summary>
        public readonly List<string> seen = [];

        /// <summary>
        /// The latest accepted payload, or null while none has been accepted.
        /// </summary>
        public string? last;

        public bool Load(Stream stream)
        {
            // The stream belongs to the caller, so the reader must not close it when disposed.
            using var reader = new StreamReader(stream, leaveOpen: true);
            var text = reader.ReadToEnd();
            seen.Add(text);
            if (!text.StartsWith("ok:", StringComparison.Ordinal)) return false;
            last = text;
            return true;
        }
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, and a 16-byte IV goes in front. A payload of 15 fills one block,
    /// 16 + 16 = 32; a payload of 16 needs a whole extra block, 16 + 32 = 48; and 168 pads to 176,
    /// giving 192.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(168, 192)]
    public void TheEnvelopeIsTheIvThenWholeBlocksAndRoundTrips(int payloadSize, int fileSize)
    {
        var payload = RandomNumberGenerator.GetBytes(payloadSize);

        Assert.True(Persist.WriteAllBytes(dat, payload, encrypted: true));

        Assert.Equal(fileSize, new FileInfo(dat).Length);
        Assert.Equal(payload, Persist.ReadAllBytes(dat, encrypted: true));
        // Reading twice shows that a read changes neither the file nor anything the next read
        // depends on.
        Assert.Equal(payload, Persist.ReadAllBytes(dat, encrypted: true));
    }

    [Fact]
    public void EveryWriteUsesAFreshIvAndTheEnvelopeIsStandardAesCbc()
    {
        var payload = Encoding.UTF8.GetBytes("the same payload twice");
        var first = Persist.EncryptBytes(payload)!;
        var second = Persist.EncryptBytes(payload)!;

        Assert.NotEqual(first[..16], second[..16]);
        // Decrypting with the framework's AES alone proves the layout without Persist's own
        // reader: the IV in the first 16 bytes, then the cipher blocks under the key that
        // GetCryptoKey returns.
        using var aes = Aes.Create();
        aes.Key = Persist.GetCryptoKey();
        Assert.Equal(payload, aes.DecryptCbc(first.AsSpan(16), first.AsSpan(0, 16), PaddingMode.PKCS7));
        Assert.True(Persist.LoadDataFromBytes(second, s => StreamEquals(s, payload), encrypted: true));
    }

    [Fact]
    public void UnencryptedFilesHoldThePayloadAndTextHasNoByteOrderMark()
    {
        Assert.True(Persist.WriteAllText(dat, "héllo", encrypted: false));

        // Compares raw bytes, because a text read would swallow a byte order mark. The é takes two
        // bytes, so the file is 6 bytes long.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), File.ReadAllBytes(dat));
        Assert.Equal("héllo", Persist.ReadAllText(dat, encrypted: false));
        Assert.True(Persist.WriteAllText(dat, "héllo", encrypted: true));
        Assert.Equal("héllo", Persist.ReadAllText(dat, encrypted: true));
    }

    public static TheoryData<string, byte[], bool> DamagedFiles()
    {
        // 43 payload bytes pad to 48, so with the IV the envelope is 64 bytes. Cutting it at 48
        // leaves whole blocks, but the last plain block is then all 'x', and 120 is not a valid
        // padding length, so that case fails as well.
        var good = Persist.EncryptBytes(Encoding.UTF8.GetBytes("ok:" + new string('x', 40)))!;
        // In CBC a byte of one cipher block flips the same byte of the next plain block: here the padding byte.
        var badPadding = (byte[])good.Clone();
        // Index 47 is the last byte of the second cipher block, so it alters the last plain byte
        // of the third. The padding value there is 5, and 5 ^ 0x55 is 0x50, or 80, more than a
        // block can hold.
        badPadding[^17] ^= 0x55;
        var garbledStart = (byte[])good.Clone();
        // The first cipher byte garbles the whole first plain block, including "ok:", and one bit
        // of the second. The padding in the third block survives, so decryption succeeds and the
        // handler has to refuse the result.
        garbledStart[16] ^= 0x01;
        using var other = Aes.Create();
        other.GenerateKey();
        var iv = RandomNumberGenerator.GetBytes(16);
        var wrongKey = iv.Concat(other.EncryptCbc(Encoding.UTF8.GetBytes("ok:wrong key"), iv, PaddingMode.PKCS7)).ToArray();
        // Damage to the layout always fails to decrypt; a foreign key mostly does, and otherwise yields
        // garbage that only the payload's own handler can reject.
        return new TheoryData<string, byte[], bool>
        {
            { "empty", [], true },
            { "shorter than the iv", good[..15], true },
            { "iv only", good[..16], true },
            { "cut inside a block", good[..40], true },
            { "cut at a block edge", good[..48], true },
            { "padding changed", badPadding, true },
            { "first block changed", garbledStart, false },
            { "another key", wrongKey, false },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedOrForeignFilesFailWithoutErrors(string _, byte[] contents, bool undecryptable)
    {
        File.WriteAllBytes(dat, contents);
        var reader = new Reader();

        Assert.False(Persist.LoadDataFromPath(dat, reader.Load, encrypted: true));
        // Neither the temporary nor the backup file exists here, so the three-file load has
        // nothing to fall back on.
        Assert.False(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));
        // The direct reads have no handler to refuse garbage, so null can be expected only where
        // decryption itself is sure to fail.
        if (!undecryptable) return;
        Assert.Null(Persist.ReadAllBytes(dat, encrypted: true));
        Assert.Null(Persist.ReadAllText(dat, encrypted: true));
    }

    [Fact]
    public void MissingFilesAndThrowingHandlersAreFailures()
    {
        // Failures come back as false or null, even when the handler throws; an exception that got
        // out would fail the test.
        Assert.False(Persist.LoadDataFromPath(dat, _ => true, encrypted: true));
        Assert.Null(Persist.ReadAllText(dat, encrypted: false));
        Assert.False(Persist.SaveDataToPath(dat, _ => throw new InvalidOperationException(), encrypted: true));
        // A single-file save does not create a missing folder, unlike the three-file background
        // save tested further down.
        Assert.False(Persist.SaveDataToPath(dir["no-such-folder/x"], Writes("ok:"), encrypted: false));
        Assert.True(Persist.WriteAllText(dat, "ok:", encrypted: true));
        Assert.False(Persist.LoadDataFromPath(dat, _ => throw new FormatException(), encrypted: true));
        Assert.False(Persist.LoadDataFromBytes(null!, _ => true, encrypted: false));
    }

    [Fact]
    public void TheBackedUpWriteKeepsThePreviousFileAsBackup()
    {
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:1"), encrypted: true));
        // The first save finds no main file to keep, so no backup appears until the second one.
        Assert.False(File.Exists(old));
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:2"), encrypted: true));
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:3"), encrypted: true));

        Assert.Equal("ok:3", Persist.ReadAllText(dat, encrypted: true));
        // Only one earlier version is kept: after three saves the main file holds 3, the backup 2,
        // and 1 is gone.
        Assert.Equal("ok:2", Persist.ReadAllText(old, encrypted: true));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void AFailedTemporaryWriteLeavesTheFileAndBackupAlone()
    {
        Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:1"), encrypted: true);
        Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:2"), encrypted: true);

        // The handler fails before either file is moved. Had the rotation come first, "ok:2" would
        // have replaced "ok:1" in the backup.
        Assert.False(Persist.SaveDataWithBackupSync(dat, tmp, old, _ => throw new IOException(), encrypted: true));

        Assert.Equal("ok:2", Persist.ReadAllText(dat, encrypted: true));
        Assert.Equal("ok:1", Persist.ReadAllText(old, encrypted: true));
    }

    [Fact]
    public void ADamagedMainFileGivesWayToTheTemporaryFileWhichIsPromoted()
    {
        // Three bytes are shorter than the IV, so this file fails before the handler sees
        // anything.
        File.WriteAllBytes(dat, [1, 2, 3]);
        Persist.WriteAllText(tmp, "ok:temp", encrypted: true);
        Persist.WriteAllText(old, "ok:old", encrypted: true);
        var reader = new Reader();

        // The accepted temporary file is moved onto the main path, so the next load finds the good
        // payload at the first try.
        Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));

        Assert.Equal("ok:temp", reader.last);
        Assert.Equal("ok:temp", Persist.ReadAllText(dat, encrypted: true));
        // The damaged main file never pushes out a backup that may be the good copy.
        Assert.Equal("ok:old", Persist.ReadAllText(old, encrypted: true));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void WithoutABackupTheDamagedMainFileIsKeptAsOne()
    {
        File.WriteAllBytes(dat, [1, 2, 3]);
        Persist.WriteAllText(tmp, "ok:temp", encrypted: true);

        // With the backup path empty nothing good can be overwritten, so the promotion moves the
        // damaged bytes there instead of discarding them.
        Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, new Reader().Load, encrypted: true));

        Assert.Equal("ok:temp", Persist.ReadAllText(dat, encrypted: true));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(old));
    }

    [Fact]
    public void ASaveAfterALoadThatRefusedTheMainFileKeepsTheGoodBackup()
    {
        Persist.WriteAllText(dat, "bad main", encrypted: true);
        Persist.WriteAllText(old, "ok:old", encrypted: true);
        // "bad main" decrypts without trouble and only the handler refuses it. A later save has no
        // such handler, so the refusal must be remembered from this load; otherwise the save would
        // rotate "bad main" over the good backup.
        Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, new Reader().Load, encrypted: true));

        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:1"), encrypted: true));
        Assert.Equal("ok:1", Persist.ReadAllText(dat, encrypted: true));
        Assert.Equal("ok:old", Persist.ReadAllText(old, encrypted: true));

        // Once the main file is good again, saves rotate as usual.
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Writes("ok:2"), encrypted: true));
        Assert.Equal("ok:1", Persist.ReadAllText(old, encrypted: true));
    }

    [Fact]
    public void ASaveAfterTheFolderWasDeletedMakesTheFolderAgain()
    {
        string folder = dir["data"];
        string dat = Path.Combine(folder, "save.dat"), tmp = Path.Combine(folder, "save.tmp"), old = Path.Combine(folder, "save.old");
        Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Writes("ok:1"), encrypted: true));
        // The queue must be empty before the folder is deleted, or a late write could collide with
        // the deletion or recreate the folder.
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));
        Directory.Delete(folder, recursive: true);

        // The result only says that the save was queued; whether the folder came back shows in the
        // read after the flush.
        Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Writes("ok:2"), encrypted: true));
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));

        Assert.Equal("ok:2", Persist.ReadAllText(dat, encrypted: true));
    }

    [SmallDiskFact]
    public void AFailedBackgroundSaveIsLoggedAndLeavesTheFilesAlone()
    {
        using var disk = new SmallDisk();
        string dat = disk["save.dat"], tmp = disk["save.tmp"], old = disk["save.old"];
        Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Writes("ok:1"), encrypted: true));
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));
        disk.MakeReadOnly();
        // The save returns true once queued, and the flush returns true once the queue is done,
        // even if a write failed. The warning on standard error is therefore where the failure
        // shows.
        string warnings = StandardError.During(() =>
        {
            Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Writes("ok:2"), encrypted: true));
            Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));
        });
        disk.MakeWritable();

        Assert.Contains("background save of save.dat failed", warnings);
        Assert.Equal("ok:1", Persist.ReadAllText(dat, encrypted: true));
    }

    [Fact]
    public void TheBackupIsLoadedLastAndStaysWhereItIs()
    {
        // All three files decrypt, so each reaches the handler and the order of the attempts can
        // be read from the recorded texts.
        Persist.WriteAllText(dat, "bad main", encrypted: true);
        Persist.WriteAllText(tmp, "bad temp", encrypted: true);
        Persist.WriteAllText(old, "ok:old", encrypted: true);
        var reader = new Reader();

        Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));

        Assert.Equal(["bad main", "bad temp", "ok:old"], reader.seen);
        // Unlike an accepted temporary file, an accepted backup is not moved to the main path, so
        // the refused main file stays too.
        Assert.True(File.Exists(old));
        Assert.Equal("bad main", Persist.ReadAllText(dat, encrypted: true));
    }

    [Fact]
    public void OnlyABackupIsEnoughAndNothingAtAllIsAFailure()
    {
        var reader = new Reader();
        Assert.False(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));
        // Missing files are skipped without calling the handler.
        Assert.Empty(reader.seen);

        Persist.WriteAllText(old, "ok:only backup", encrypted: true);
        Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));
        Assert.Equal("ok:only backup", reader.last);
        Assert.True(File.Exists(old));
        Assert.False(File.Exists(dat));
    }

    [Fact]
    public void APromotionThatFailsKeepsThePayloadAndIsReported()
    {
        // A folder where the main file should be: the temporary file can be read but not renamed over it.
        Directory.CreateDirectory(dat);
        Persist.WriteAllText(tmp, "ok:temp", encrypted: true);
        var reader = new Reader();
        var reported = new List<string>();
        void Record(string path) => reported.Add(path);
        // The event is static, so the handler is removed in the finally block even when the
        // assertion fails; left on, it would go on collecting reports from other tests.
        Persist.promotionFailed += Record;
        try
        {
            Assert.True(Persist.LoadDataOrBackup(dat, tmp, old, reader.Load, encrypted: true));
        }
        finally
        {
            Persist.promotionFailed -= Record;
        }

        Assert.Equal("ok:temp", reader.last);
        // Asks only that this path is among the reports, so a report for some other path does not
        // upset the test.
        Assert.Contains(tmp, reported);
        Assert.True(File.Exists(tmp));
    }

    [Fact]
    public void BackgroundSavesAreWrittenInRequestOrderAndTheLastOneWins()
    {
        const int count = 40;
        for (var i = 1; i <= count; i++)
        {
            // The number tells the saves apart, and the growing tail gives each a different
            // length, up to 3880 filler characters.
            var text = $"ok:{i}:" + new string('p', i * 97);
            Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Writes(text), encrypted: true));
        }

        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));

        Assert.StartsWith($"ok:{count}:", Persist.ReadAllText(dat, encrypted: true));
        // The backup must hold save 39: had the queue dropped, merged or swapped the last saves,
        // another text would stand here.
        Assert.StartsWith($"ok:{count - 1}:", Persist.ReadAllText(old, encrypted: true));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void ABackgroundSaveFixesThePayloadAtTheCallAndRefusesAThrowingHandler()
    {
        var buffer = Encoding.UTF8.GetBytes("ok:first");
        Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, buffer, encrypted: false));
        // Overwrites the "f" right after the call. The file must still read "ok:first", so the
        // queued save cannot depend on the caller's buffer.
        buffer[3] = (byte)'X';
        // The handler runs during the call, so its exception is known at once: the call returns
        // false and the earlier save stays the last one.
        Assert.False(Persist.SaveDataWithBackup(dat, tmp, old, _ => throw new InvalidOperationException(), encrypted: false));

        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(30)));

        Assert.Equal("ok:first", File.ReadAllText(dat));
    }

    private static bool StreamEquals(Stream stream, byte[] expected)
    {
        // Reads to the end before comparing, so extra or missing bytes count as a difference too.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray().AsSpan().SequenceEqual(expected);
    }
}
