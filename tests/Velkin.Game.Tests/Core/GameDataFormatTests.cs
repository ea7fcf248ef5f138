/*
 * Checks the binary save record of GameData and the files that hold it, from single field offsets
 * up to recovery from damaged files. Fixture writes a record of a chosen minor version
 * independently of SaveData, so reader and writer are each compared with a second description of
 * the format. Some tests pass those bytes straight to LoadData or ReadSealed; others plant them on
 * disk through Persist and call GameData.Load, which tries savegame.dat and falls back to
 * savegame.old or savegame.tmp. GameData, its save path and the clock are static, so the
 * constructor sets them up and Dispose resets them. Saves are queued, so a test flushes them
 * before it looks at a file.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>
/// Sharing the collection name keeps xUnit from running this class in parallel with others that
/// change the same static state.
/// </summary>
[Collection("Runtime")]
public sealed class GameDataFormatTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velkin-gd-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public GameDataFormatTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // The clock must be fixed before a GameData is created: a fresh record takes its award
        // times from it, and tests expect exactly T0 in fields that a file does not supply.
        TestClock.Use(() => T0);
        Directory.CreateDirectory(dir);
        GameData.androidSavePath = dir;
    }

    public void Dispose()
    {
        // A queued save could otherwise still be writing while the folder is being deleted.
        Persist.FlushPendingSaves(TimeSpan.FromSeconds(5));
        ProcessState.Reset();
        Directory.Delete(dir, true);
    }

    /// <summary>A record of minor version m laid out field by field from the format table.</summary>
    private static byte[] Fixture(ushort minor, Action<GameData>? edit = null, uint firstWord = GameData.MAGIC_NONCE, uint lastWord = GameData.MAGIC_NONCE, ushort major = 0)
    {
        // Nearly all fields get a value of their own, so two fields read or written in the wrong
        // order show up as a mismatch. trialRunsRemaining is 0 to keep the trial fix-ups for older
        // versions out of tests that are not about them.
        var g = new GameData
        {
            flags = 1, prizesCollected = 2, presentsCollected = 3, presentsForSeasonCollected = 4, trialsUsed = 5,
            trialOfferRunsTilNext = 6, trialRunsRemaining = 0, trialVehicleIndex = 8, coinsSpentPrizes = 9, coinsSpentProducts = 10,
            coinsCollectedTotal = 11, coinsByAd = 12, coinsByPresent = 13, coinsByMission = 14, coinsfromcarsforcoins = 15,
            driverIndex = 1, vehicleIndex = 7, travelledDistanceMax = 1.5f, travelledDistanceTotal = 2.5f, thrownDistanceMax = 3.5f,
            thrownDistanceTotal = 4.5f, thrownHeightMax = 5.5f, carFlipsMax = 16, carFlipsTotal = 17, treesHitTotal = 18,
        };
        g.costumeIndex[0] = 20; g.costumeIndex[1] = 21;
        for (int i = 0; i < 16; i++) { g.costumesUnlocked[i] = (byte)(0xC0 + i); g.vehiclesUnlocked[i] = (byte)(0xA0 + i); }
        // The edit runs after the defaults and before writing, so it can override any field
        // written from g. The two award times are written from T0 instead, and an edit to them has
        // no effect.
        edit?.Invoke(g);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int m = minor;
        w.Write(firstWord); w.Write(major); w.Write(minor);
        w.Write(g.flags); w.Write(g.prizesCollected); w.Write(g.presentsCollected); w.Write(T0.AddDays(-1).Ticks);
        // Each condition names the minor version that introduced the field. An older record omits
        // the bytes altogether, which shifts whatever follows; a reader that misses one condition
        // goes wrong from there to the last word.
        if (m >= 11) { w.Write(g.presentsForSeasonCollected); w.Write(T0.AddDays(-2).Ticks); }
        if (m >= 2) { w.Write(g.trialsUsed); w.Write(g.trialOfferRunsTilNext); w.Write(g.trialRunsRemaining); }
        if (m >= 6) w.Write(g.trialVehicleIndex);
        w.Write(g.coinsSpentPrizes);
        if (m >= 10) w.Write(g.coinsSpentProducts);
        w.Write(g.coinsCollectedTotal); w.Write(g.coinsByAd); w.Write(g.coinsByPresent);
        if (m >= 7) w.Write(g.coinsByMission);
        if (m >= 12) w.Write(g.coinsfromcarsforcoins);
        if (m >= 3) w.Write(g.driverIndex);
        // Costume bits take 8 bytes up to version 7, 12 in version 8 and 16 from version 9. The
        // vehicle bits below reach 12 bytes earlier, in version 5, so a version 7 record has 8
        // costume bytes but 12 vehicle bytes.
        if (m >= 4) { w.Write(g.costumeIndex[0]); w.Write(g.costumeIndex[1]); w.Write(g.costumesUnlocked, 0, m >= 9 ? 16 : m == 8 ? 12 : 8); }
        w.Write(g.vehicleIndex);
        w.Write(g.vehiclesUnlocked, 0, m >= 9 ? 16 : m >= 5 ? 12 : 8);
        w.Write(g.travelledDistanceMax); w.Write(g.travelledDistanceTotal); w.Write(g.thrownDistanceMax); w.Write(g.thrownDistanceTotal); w.Write(g.thrownHeightMax);
        w.Write(g.carFlipsMax); w.Write(g.carFlipsTotal); w.Write(g.treesHitTotal);
        w.Write(lastWord);
        return ms.ToArray();
    }

    private static GameData Read(byte[] bytes, out bool ok)
    {
        // Starts from a fresh record, so a field missing from the bytes keeps its initial value.
        // The record is returned even when ok is false; it may then be partly filled.
        var g = new GameData();
        ok = g.LoadData(new MemoryStream(bytes));
        return g;
    }

    [Fact]
    public void Current_version_writes_the_168_byte_layout_exactly()
    {
        var expected = Fixture(12);
        var g = Read(expected, out bool ok);
        Assert.True(ok);
        var written = new MemoryStream();
        g.SaveData(written);
        Assert.Equal(168, written.Length);
        Assert.Equal(expected, written.ToArray());
        // Fixed offsets catch a mistake shared by Fixture and SaveData. The header and the fields
        // up to the costume bits fill bytes 0 to 111, vehicleIndex takes 112 to 115 and the
        // vehicle bits start at 116. The tree counter at 160 is followed by the last word, which
        // ends the record at 168.
        Assert.Equal(7, BitConverter.ToInt32(expected, 112));
        Assert.Equal(0xA0, expected[116]);
        Assert.Equal(18, BitConverter.ToInt32(expected, 160));
    }

    [Fact]
    public void Version_7_reads_short_bit_sets_and_keeps_fresh_values_for_missing_fields()
    {
        var g = Read(Fixture(7), out bool ok);
        Assert.True(ok);
        Assert.Equal(0, g.coinsSpentProducts);
        Assert.Equal(0, g.coinsfromcarsforcoins);
        Assert.Equal(0, g.presentsForSeasonCollected);
        Assert.Equal(T0, g.presentForSeasonLastAwardedTime);
        Assert.Equal(14, g.coinsByMission);
        // Index 7 is the last costume byte that version 7 stores, with 0xC0 + 7; index 8 must keep
        // its fresh zero. For vehicles the same edge lies between 11 and 12.
        Assert.Equal(0xC7, g.costumesUnlocked[7]);
        Assert.Equal(0, g.costumesUnlocked[8]);
        Assert.Equal(0xAB, g.vehiclesUnlocked[11]);
        Assert.Equal(0, g.vehiclesUnlocked[12]);
        Assert.Equal(7, g.vehicleIndex);
    }

    [Theory]
    [InlineData(5, 2, 7, -1, 2, 7, 0)]   // before 0.6 a running trial moves the chosen vehicle into the trial
    [InlineData(8, 2, 7, -1, 0, -1, 7)]  // 0.8 with a trial but no trial vehicle ends the trial
    [InlineData(8, 2, 7, 3, 2, 3, 7)]
    [InlineData(9, 2, 7, -1, 2, -1, 7)]
    public void Older_versions_get_their_trial_fix_ups(int minor, int runs, int vehicle, int trialVehicle, int expectRuns, int expectTrialVehicle, int expectVehicle)
    {
        // For minor 5 the trialVehicle argument never reaches the bytes, since that field starts
        // with version 6. The loaded 7 therefore comes from vehicleIndex, which drops to 0.
        var g = Read(Fixture((ushort)minor, x => { x.trialRunsRemaining = runs; x.vehicleIndex = vehicle; x.trialVehicleIndex = trialVehicle; }), out bool ok);
        Assert.True(ok);
        Assert.Equal(expectRuns, g.trialRunsRemaining);
        Assert.Equal(expectTrialVehicle, g.trialVehicleIndex);
        Assert.Equal(expectVehicle, g.vehicleIndex);
    }

    [Fact]
    public void Bad_header_or_trailer_is_rejected_and_a_short_file_raises()
    {
        Read(Fixture(12, firstWord: 1), out bool badFirst);
        Read(Fixture(12, lastWord: 1), out bool badLast);
        Read(Fixture(12, major: 1), out bool badMajor);
        var future = Fixture(12);
        // Byte 6 is the low byte of the minor version, after the four-byte first word and the
        // two-byte major. 13 is one above the newest version these tests accept.
        future[6] = 13;
        Read(future, out bool badMinor);
        Assert.False(badFirst || badLast || badMajor || badMinor);
        // Running out of bytes is reported by an exception, not by false, so a caller of LoadData
        // has to handle both.
        Assert.Throws<EndOfStreamException>(() => Read(Fixture(12)[..100], out _));
    }

    [Fact]
    public void Load_without_files_starts_fresh_and_save_round_trips_through_the_encrypted_files()
    {
        int loads = 0;
        GameData.gameLoaded += () => loads++;
        // False means that no file was loaded, yet current is filled with a new game and
        // gameLoaded is raised; the final count of 2 includes this call.
        Assert.False(GameData.Load());
        Assert.True(GameData.IsNewSaveGame());
        var g = GameData.current!;
        Assert.True(GameData.GetVehicleUnlocked(0) && GameData.GetCostumeUnlocked(0) && GameData.GetCostumeUnlocked(1));
        Assert.False(GameData.GetVehicleUnlocked(1));
        Assert.Equal(new[] { 0, 1 }, g.costumeIndex);
        Assert.Equal(10, g.trialOfferRunsTilNext);

        g.coinsByAd = 42;
        GameData.SetVehicleUnlocked(44);
        GameData.vehiclePromo = 3;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        // The 168-byte record and its 40-byte seal, encrypted: 16 + 14 × 16 bytes.
        Assert.Equal(240, new FileInfo(Path.Combine(dir, "savegame.dat")).Length);

        // The promotion is not part of the record. It was 3 when saving, so finding -1 after the
        // load shows that loading does not bring it back.
        GameData.vehiclePromo = -1;
        Assert.True(GameData.Load());
        Assert.False(GameData.IsNewSaveGame());
        Assert.Equal(42, GameData.current!.coinsByAd);
        Assert.True(GameData.GetVehicleUnlocked(44));
        Assert.Equal(-1, GameData.vehiclePromo);
        Assert.Equal(2, loads);
    }
    [Theory]
    [InlineData("savegame.old")]
    [InlineData("savegame.tmp")]
    public void A_rejected_main_file_leaves_nothing_in_the_record_loaded_from_another_file(string fallback)
    {
        // The main file reads to its end and is rejected only by its last word; the fallback is an older version.
        Assert.True(Persist.WriteAllBytes(Path.Combine(dir, "savegame.dat"), Fixture(12, lastWord: 0xDEADBEEF), encrypted: true));
        // Version 7 lacks fields that the rejected version 12 file fills with non-zero values. If
        // both attempts shared one GameData, 15 would remain in coinsfromcarsforcoins and 10 in
        // coinsSpentProducts.
        Assert.True(Persist.WriteAllBytes(Path.Combine(dir, fallback), Fixture(7, g => g.coinsByAd = 99), encrypted: true));

        Assert.True(GameData.Load());
        var loaded = GameData.current!;
        Assert.Equal(99, loaded.coinsByAd);
        Assert.Equal(0, loaded.coinsfromcarsforcoins);
        Assert.Equal(0, loaded.coinsSpentProducts);
        Assert.Equal(0, loaded.presentsForSeasonCollected);
        Assert.Equal(T0, loaded.presentForSeasonLastAwardedTime);
        Assert.Equal(new byte[8], loaded.costumesUnlocked[8..]);
        Assert.Equal(new byte[4], loaded.vehiclesUnlocked[12..]);
    }

    [Fact]
    public void A_save_after_the_main_file_was_refused_keeps_the_backup_that_was_loaded()
    {
        string dat = Path.Combine(dir, "savegame.dat"), old = Path.Combine(dir, "savegame.old");
        byte[] good = Fixture(12, g => g.coinsByAd = 99);
        Assert.True(Persist.WriteAllBytes(dat, Fixture(12, lastWord: 0xDEADBEEF), encrypted: true));
        Assert.True(Persist.WriteAllBytes(old, good, encrypted: true));
        Assert.True(GameData.Load());

        GameData.current!.coinsByAd = 100;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));

        // An ordinary save moves the previous main file to savegame.old. Here that would replace
        // the one good copy with the refused file, so the backup must stay the same byte for byte.
        Assert.Equal(good, Persist.ReadAllBytes(old, encrypted: true));
        Assert.True(GameData.Load());
        Assert.Equal(100, GameData.current!.coinsByAd);
    }

    [Fact]
    public void The_record_is_written_again_after_its_folder_was_deleted()
    {
        GameData.Load();
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        // The first save proves that the folder was usable, so the second cannot rely on anything
        // remembered from it and has to create the folder again.
        Directory.Delete(dir, recursive: true);

        GameData.current!.coinsByAd = 7;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));

        Assert.True(GameData.Load());
        Assert.Equal(7, GameData.current!.coinsByAd);
    }

    private static byte[] RecordBytes(GameData g)
    {
        // Serialising gives one value to compare, so a change in any saved field is noticed, not
        // just in a few chosen ones.
        var bytes = new MemoryStream();
        g.SaveData(bytes);
        return bytes.ToArray();
    }

    [Fact]
    public void No_single_bit_flip_of_the_save_file_loads_and_the_backup_is_read_instead()
    {
        string dat = Path.Combine(dir, "savegame.dat"), old = Path.Combine(dir, "savegame.old");
        GameData.Load();
        GameData.current!.coinsByAd = 11;
        GameData.SetVehicleUnlocked(5);
        Assert.True(GameData.Save());
        // This is the state of the first save, which the second save turns into savegame.old. The
        // second differs in coins and flags, so the two files cannot be confused.
        byte[] backup = RecordBytes(GameData.current);
        GameData.current.coinsByAd = 22;
        GameData.current.flags = 1;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        byte[] sound = File.ReadAllBytes(dat);

        int fellBack = 0;
        // Walks through all 240 × 8 = 1920 bits. Bit 19, for example, is bit 3 of byte 2. Each
        // pass starts from a new clone, so exactly one bit differs from the sound file.
        for (int bit = 0; bit < sound.Length * 8; bit++)
        {
            var flipped = (byte[])sound.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(dat, flipped);
            Assert.True(GameData.Load());
            Assert.True(backup.AsSpan().SequenceEqual(RecordBytes(GameData.current!)), $"bit {bit} loaded a changed record");
            fellBack++;
        }
        Assert.Equal(240 * 8, fellBack);

        // The next save keeps the good backup rather than rotating the damaged file into its place.
        GameData.current!.coinsByAd = 33;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        // Finding 11 rather than 22 shows that the backup of the first save is still there, under
        // its own valid seal.
        Assert.Equal(11, GameData.ReadSealed(new MemoryStream(Persist.ReadAllBytes(old, encrypted: true)!))!.coinsByAd);
    }

    [Fact]
    public void A_file_from_before_the_seal_loads_and_the_next_save_seals_it()
    {
        string dat = Path.Combine(dir, "savegame.dat");
        Assert.True(Persist.WriteAllBytes(dat, Fixture(12, g => g.coinsByAd = 99), encrypted: true));
        // Without a seal the 168 bytes are padded to 176, and 16 more bytes make 192.
        Assert.Equal(192, new FileInfo(dat).Length);
        Assert.True(GameData.Load());
        Assert.Equal(99, GameData.current!.coinsByAd);

        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        byte[] payload = Persist.ReadAllBytes(dat, encrypted: true)!;
        Assert.Equal(PayloadSeal.Kind.Sealed, PayloadSeal.Open(payload, out int recordLength));
        // Sealing appends to the record and leaves its bytes alone, so the part before the seal
        // still equals the planted file.
        Assert.Equal(Fixture(12, g => g.coinsByAd = 99), payload[..recordLength]);
        Assert.True(GameData.Load());
        Assert.Equal(99, GameData.current!.coinsByAd);
    }

    [Theory]
    [InlineData("bytes after the record")]
    [InlineData("a seal of another version")]
    [InlineData("a seal over other bytes")]
    public void A_record_with_anything_but_its_own_seal_after_it_is_refused(string damage)
    {
        byte[] record = Fixture(12);
        byte[] file = damage switch
        {
            "bytes after the record" => [.. record, 0],
            "a seal of another version" => PayloadSeal.Seal(record).Select((b, i) => i == record.Length + 4 ? (byte)2 : b).ToArray(),
            _ => [.. record, .. PayloadSeal.Seal(Fixture(12, g => g.coinsByAd = 1))[^PayloadSeal.TrailerSize..]],
        };
        Assert.Null(GameData.ReadSealed(new MemoryStream(file)));
        // The counterpart: the same record under its own seal is accepted, so the refusal above is
        // due to the damage.
        Assert.NotNull(GameData.ReadSealed(new MemoryStream(PayloadSeal.Seal(record))));
    }

    [Fact]
    public void Once_a_sealed_save_exists_a_record_cut_off_before_its_seal_is_damage_not_an_older_save()
    {
        string dat = Path.Combine(dir, "savegame.dat"), old = Path.Combine(dir, "savegame.old");
        // The current file lost its seal and a counter with it; the backup beside it is sealed.
        Assert.True(Persist.WriteAllBytes(dat, Fixture(12, g => g.coinsByAd = 9999), encrypted: true));
        // An unsealed main file counts as an older save only while no sealed file lies beside it.
        // The sealed backup therefore wins with 99 coins, although the main file would parse.
        Assert.True(Persist.WriteAllBytes(old, PayloadSeal.Seal(Fixture(12, g => g.coinsByAd = 99)), encrypted: true));
        Assert.True(GameData.Load());
        Assert.Equal(99, GameData.current!.coinsByAd);

        // With no sealed file at all it is taken for a save from before the seal.
        File.Delete(old);
        Assert.True(GameData.Load());
        Assert.Equal(9999, GameData.current!.coinsByAd);
    }
}
