/*
 * Pins the binary save record of the missions engine and the way its files are chosen at load. The
 * first half compares Serialize and ReadUser with hand-written bytes, including older versions and
 * damaged input. The second half puts .dat, .tmp and .old files in the test's folder and creates
 * an engine, which loads the first one it can read, in that order. Saves go the other way: Save
 * requests one, Step starts it, and FlushPendingSaves must return before the files are examined.
 * The last tests cover the seal around the record and the renumbering of old day and week stamps.
 */
using System.Text;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using static Velkin.Game.Progression.MissionsSystem;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsSaveFileTests : MissionsTestBase
{
    private static readonly DateTime When = new(2024, 6, 12, 10, 0, 0, DateTimeKind.Utc);

    // 2024-06-12 10:00 UTC as ticks since 0001 and as a file time since 1601.
    private const string WhenTicks = "00 10 02 6C C6 8A DC 08";
    /// <summary>
    /// Both forms count 100-nanosecond units and are stored with the lowest byte first; only the
    /// starting year differs.
    /// </summary>
    private const string WhenFileTime = "00 10 8B 49 AF BC DA 01";

    /// <summary>
    /// Each item ends in a space and the join below adds another, which is harmless because Bytes
    /// strips every space.
    /// </summary>
    private static readonly string Uuid = string.Concat(Enumerable.Repeat("30 ", 32));

    /// <summary>
    /// The byte image of Sample(), field by field in file order: counts take four bytes, texts a
    /// length prefix. Other tests patch it by fixed offset (4, 56, 81, 88 and 19 from the end), so
    /// a text of another length or an added field here means recounting those offsets.
    /// </summary>
    private static string currentFile => string.Join(" ",
        "C1 A6 D2 47", "03",                      // tag, version
        "20", Uuid,                               // uuid
        "02 72 31",                               // rank "r1"
        "03 00 00 00 00 00 00 00", "01",          // round 3, active
        "01 00 00 00",                            // one statistic
        "01 73", "01", "05 00 00 00 00 00 00 00", "07 00 00 00 00 00 00 00",
        "01 00 00 00",                            // one set record
        "03 73 65 74", "05",
        "01 00 00 00", "01 61", "02", WhenTicks, "00 00 00 00",                         // completed "a"
        "01 00 00 00", "01 62", "02", "00 00 00 00 00 00 00 00", "01 00 00 00", "01 73", "64 00 00 00 00 00 00 00", // "b" from base 100
        "01 00 00 00", "01 62",                   // assigned "b"
        WhenFileTime, "02 00 00 00", "09 00 00 00 00 00 00 00",
        WhenTicks, WhenTicks,                     // last processed, last assigned
        "00", "01 6F");                           // nothing owed, "o" offered

    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Builds a new record on each call, so a test may change its copy freely. The values must stay
    /// in step with currentFile; uuid_ and the owed reward are left at their defaults on purpose,
    /// since the image expects those.
    /// </summary>
    private static User Sample()
    {
        var u = new User { rankId_ = "r1", round_ = 3, roundActive_ = true, lastProcessed_ = When, lastAssignedMissions_ = When, rewardOfferedStr = "o" };
        u.AddStat("s", new UserStat { value_ = 5, roundDay_ = 7 });
        var set = new UserAchSet { missionsCompletedDate = When, missionsCompletedToday = 2, dayWeekMonth_ = 9 };
        set.completed["a"] = new UserAch { date_ = When };
        set.InProgress("b").SetBase("s", 100);
        set.missions.Add("b");
        u.AddSet("set", set);
        return u;
    }

    [Fact]
    public void Record_is_written_byte_for_byte_and_read_back_field_by_field()
    {
        Assert.Equal(Bytes(currentFile), Serialize(Sample()));

        User read = ReadUser(new MemoryStream(Bytes(currentFile)))!;
        Assert.Equal((User.FRESH_UUID, "r1", 3L, true), (read.uuid_, read.rankId_, read.round_, read.roundActive_));
        Assert.Equal((5L, 7L), (read.stats_["s"].value_, read.stats_["s"].roundDay_));
        UserAchSet set = read.achs_["set"];
        Assert.Equal(When, set.completedAchs_["a"].date_);
        // DateTime equality ignores Kind, so the comparison above would pass for a local or
        // unspecified time too.
        Assert.Equal(DateTimeKind.Utc, set.completedAchs_["a"].date_.Kind);
        Assert.Equal(100L, set.inProgressAchs_["b"].statBases_["s"]);
        Assert.Equal(new[] { "b" }, set.missions_);
        Assert.Equal((When, 2, 9L), (set.missionsCompletedDate, set.missionsCompletedToday, set.dayWeekMonth_));
        Assert.Equal((When, When, "", "o"), (read.lastProcessed_, read.lastAssignedMissions_, read.rewardOwedStr, read.rewardOfferedStr));
        Assert.Equal(Bytes(currentFile), Serialize(read));
    }

    [Fact]
    public void Window_start_survives_the_file_time_to_the_tick()
    {
        User u = Sample();
        // 1234567 ticks is 0.1234567 s, a fraction that rounding to milliseconds or microseconds
        // would lose. The other time is one tick later, so mixing up the two fields would show.
        DateTime odd = When.AddTicks(1234567);
        u.achs["set"].missionsCompletedDate = odd;
        u.lastProcessed_ = odd.AddTicks(1);
        User read = ReadUser(new MemoryStream(Serialize(u)))!;
        Assert.Equal(odd, read.achs_["set"].missionsCompletedDate);
        Assert.Equal(odd.AddTicks(1), read.lastProcessed_);
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest first, and its top bit says that another
    /// follows. 127 fits in 7F; 200 is 1 × 128 + 72, so it becomes 48 hex with the top bit set, C8,
    /// then 01.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(200, "C8 01")]
    public void Texts_carry_a_seven_bit_length_prefix(int length, string prefix)
    {
        var u = new User { uuid_ = new string('x', length) };
        byte[] bytes = Serialize(u);
        byte[] expected = Bytes(prefix);
        // The uuid prefix starts at offset 5, after the four tag bytes and the version byte.
        Assert.Equal(expected, bytes[5..(5 + expected.Length)]);
    }

    [Fact]
    public void Version_one_records_read_with_their_older_fields()
    {
        // Sets and achievements carry their own version bytes, so one file can mix them. A version
        // 1 set has neither in-progress nor assigned lists, a version 1 achievement has no
        // statistic bases, and the version 1 user record ends after the last processed time.
        string v1 = string.Join(" ",
            "C1 A6 D2 47", "01", "00", "00", "00 00 00 00 00 00 00 00", "00",
            "00 00 00 00",
            "02 00 00 00",
            "02 64 31", "01", "01 00 00 00", "01 61", "01", WhenTicks, "2A 00 00 00",   // set v1: one completed (ach v1), stamp int32 42
            "02 64 32", "02", "00 00 00 00", "2B 00 00 00 00 00 00 00",                 // set v2: stamp int64 43
            WhenTicks);
        // The clock starts at the same instant as When. Moving it shows that the window start
        // asserted below comes from the clock and not from a time in the record.
        SetUtc(2025, 2, 2);
        User read = ReadUser(new MemoryStream(Bytes(v1)))!;
        Assert.False(read.hasHadMissionsAssignedBefore);
        Assert.Equal(("", ""), (read.rewardOwedStr, read.rewardOfferedStr));
        Assert.Equal(42L, read.achs_["d1"].dayWeekMonth_);
        Assert.Equal(When, read.achs_["d1"].completedAchs_["a"].date_);
        Assert.Empty(read.achs_["d1"].completedAchs_["a"].statBases_);
        Assert.Equal(43L, read.achs_["d2"].dayWeekMonth_);
        // Older set records had no window: it starts when they are loaded.
        Assert.Equal((new DateTime(2025, 2, 2, 12, 0, 0, DateTimeKind.Utc), 0), (read.achs_["d1"].missionsCompletedDate, read.achs_["d1"].missionsCompletedToday));
    }

    /// <summary>
    /// Offsets into currentFile. Each case changes one byte, and a wrong version in a nested record
    /// refuses the whole file, not just that record.
    /// </summary>
    [Theory]
    [InlineData(0, "C2")]          // tag
    [InlineData(4, "04")]          // user version
    [InlineData(4, "00")]
    [InlineData(56, "02")]         // statistic version
    [InlineData(81, "06")]         // set version
    [InlineData(88, "03")]         // completed achievement version
    public void Unknown_tags_and_versions_are_refused(int offset, string replacement)
    {
        byte[] bytes = Bytes(currentFile);
        Assert.NotNull(ReadUser(new MemoryStream(bytes)));
        byte original = bytes[offset];
        bytes[offset] = Bytes(replacement)[0];
        // Guards the table: a replacement equal to the byte already there would test nothing.
        Assert.NotEqual(original, bytes[offset]);
        Assert.Null(ReadUser(new MemoryStream(bytes)));
    }

    [Fact]
    public void Short_or_malformed_bodies_are_refused()
    {
        byte[] bytes = Bytes(currentFile);
        // Three bytes is the length of the two closing reward texts, 00 and 01 6F, so everything
        // before them is intact.
        Assert.Null(ReadUser(new MemoryStream(bytes[..^3])));
        byte[] badText = (byte[])bytes.Clone();
        badText[6] = 0xFF;  // first uuid byte: not UTF-8
        Assert.Null(ReadUser(new MemoryStream(badText)));
        // The last processed time starts 19 bytes from the end: 8 for itself, 8 for the last
        // assigned time and 3 for the reward texts.
        byte[] badTime = (byte[])bytes.Clone();
        Array.Fill(badTime, (byte)0xFF, bytes.Length - 19, 8);  // last processed out of range
        Assert.Null(ReadUser(new MemoryStream(badTime)));
    }

    private const string Ranked = """{ "ranks": [ { "id": "first" }, { "id": "second" } ] }""";

    private string FilePath(string ending) => Path.Combine(folder, "user-missions" + ending);

    /// <summary>
    /// Asserts the write, so that a failed set-up cannot pass for a refused file.
    /// </summary>
    private void WriteFile(string ending, byte[] payload) => Assert.True(Persist.WriteAllBytes(FilePath(ending), payload, true));

    [Fact]
    public void Unreadable_current_file_falls_back_to_the_temporary_then_the_backup_then_a_fresh_record()
    {
        byte[] otherFormat = Encoding.ASCII.GetBytes("SAVEGAME-other-format");
        User temp = Sample();
        temp.rankId_ = "from-tmp";
        WriteFile(".dat", otherFormat);
        WriteFile(".tmp", Serialize(temp));
        CreateEngine(Ranked);
        Assert.Equal("from-tmp", user.rankId_);
        // The temporary file was promoted; the unreadable one is now the backup.
        Assert.False(File.Exists(FilePath(".tmp")));

        MissionsSystem.ResetStatics();
        // The temporary file is gone by now, so with both remaining files unreadable the engine
        // must start afresh, on the first rank of Ranked and in round 0.
        WriteFile(".dat", otherFormat);
        WriteFile(".old", otherFormat);
        CreateEngine(Ranked);
        Assert.Equal(("first", User.FRESH_UUID, 0L), (user.rankId_, user.uuid_, user.round_));
        // The log-in is queued like any modification; reads see it once it is applied.
        Assert.False(MissionsSystem.Stats.TryGetValue("logged_in", out _));
        MissionsSystem.ApplyStatMods();
        Assert.Equal(1L, MissionsSystem.Stats["logged_in"]);
    }

    [Fact]
    public void A_requested_save_is_written_by_the_frame_step_and_loads_again()
    {
        TestMissions engine = CreateEngine(Ranked);
        MissionsSystem.StartRound();
        Mod("distance", StatOp.Add, 250);
        MissionsSystem.Save();
        engine.Step();
        Assert.False(MissionsSystem.bSavingRequired);
        // The step clears the request, but the write itself may still be pending; the new engine
        // below must not load before it is done.
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(10)));
        byte[] written = Serialize(user);

        MissionsSystem.ResetStatics();
        CreateEngine(Ranked);
        User again = user;
        Assert.Equal(250L, again.stats_["distance"].value_);
        Assert.Equal(250L, again.stats_["distance_per_round"].value_);
        Assert.True(again.roundActive_);
        again.lastProcessed_ = MissionsSystem.utcNow;
        // Compares sizes only: the same records and texts must be present, while fixed-width
        // values may differ.
        Assert.Equal(written.Length, Serialize(again).Length);
    }

    [Fact]
    public void A_save_after_the_current_file_was_refused_keeps_the_backup_that_was_loaded()
    {
        User backup = Sample();
        backup.rankId_ = "from-old";
        WriteFile(".dat", Encoding.ASCII.GetBytes("SAVEGAME-other-format"));
        WriteFile(".old", Serialize(backup));
        byte[] before = Persist.ReadAllBytes(FilePath(".old"), true)!;
        TestMissions engine = CreateEngine(Ranked);
        Assert.Equal("from-old", user.rankId_);

        MissionsSystem.Save();
        engine.Step();
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(10)));

        // Had the save rotated the refused .dat into .old, the only readable copy would have been
        // lost.
        Assert.Equal(before, Persist.ReadAllBytes(FilePath(".old"), true));
        Assert.NotNull(ReadUser(new MemoryStream(Persist.ReadAllBytes(FilePath(".dat"), true)!)));
    }

    [Fact]
    public void No_single_bit_flip_of_the_sealed_file_loads_and_the_backup_is_read_instead()
    {
        User current = Sample(), backup = Sample();
        current.rankId_ = "from-dat";
        backup.rankId_ = "from-old";
        WriteFile(".dat", PayloadSeal.Seal(Serialize(current)));
        WriteFile(".old", PayloadSeal.Seal(Serialize(backup)));
        // Takes the file as stored on disk, not the payload that Persist hands back, so the flips
        // below reach every stored byte.
        byte[] sound = File.ReadAllBytes(FilePath(".dat"));
        Assert.Equal("from-dat", ReadSealedUser(new MemoryStream(Persist.ReadAllBytes(FilePath(".dat"), true)!))!.rankId_);

        int accepted = 0;
        for (int bit = 0; bit < sound.Length * 8; bit++)
        {
            // A new copy each round keeps exactly one bit wrong. Bit 10, for example, is byte 1
            // with mask 1 << 2.
            var flipped = (byte[])sound.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(FilePath(".dat"), flipped);
            if (Persist.LoadDataFromPath(FilePath(".dat"), stream => ReadSealedUser(stream) is not null, true)) accepted++;
        }
        Assert.Equal(0, accepted);

        // Through the engine's own load: a flip in the middle of the file reads the backup.
        var damaged = (byte[])sound.Clone();
        damaged[damaged.Length / 2] ^= 0x10;
        File.WriteAllBytes(FilePath(".dat"), damaged);
        CreateEngine(Ranked);
        Assert.Equal("from-old", user.rankId_);
    }

    [Fact]
    public void A_file_from_before_the_seal_loads_strictly_and_the_next_save_seals_it()
    {
        User old = Sample();
        old.rankId_ = "unsealed";
        // One byte too many after an unsealed record is enough for refusal; the exact record
        // written next loads.
        WriteFile(".dat", [.. Serialize(old), 0]);
        Assert.Null(ReadSealedUser(new MemoryStream(Persist.ReadAllBytes(FilePath(".dat"), true)!)));
        WriteFile(".dat", Serialize(old));
        TestMissions engine = CreateEngine(Ranked);
        Assert.Equal("unsealed", user.rankId_);

        MissionsSystem.Save();
        engine.Step();
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(PayloadSeal.Kind.Sealed, PayloadSeal.Open(Persist.ReadAllBytes(FilePath(".dat"), true)!, out _));
        MissionsSystem.ResetStatics();
        CreateEngine(Ranked);
        Assert.Equal("unsealed", user.rankId_);
    }

    private const string Recurring = """
        { "stats": ["distance"],
          "achSets": [
            { "id": "d", "recurs": "Daily", "achievements": [ { "id": "a", "conditions": [ { "stat": "distance", "comparison": "GreaterEqual", "value": 1 } ] } ] },
            { "id": "w", "recurs": "Weekly", "achievements": [ { "id": "b", "conditions": [ { "stat": "distance", "comparison": "GreaterEqual", "value": 1 } ] } ] } ] }
        """;

    [Fact]
    public void A_version_2_record_gets_its_day_and_week_stamps_renumbered_so_streaks_and_sets_carry_on()
    {
        // Written on 2024-06-12 (day 164 of the year, week 24) in the older numbering: day of the year + 365 × year.
        const long today = 164 + 365 * 2024, yesterday = today - 1;
        var old = new User { lastProcessed_ = When.AddHours(-1), round_ = 3 };
        // In the old numbering yesterday is 738923, while the new number of today is 739048.
        // Compared unconverted they lie 125 days apart and the streak would break; converted,
        // yesterday is 739047, so one more day takes the streak from 5 to 6 and the days from 9 to
        // 10.
        old.AddStat("distance", new UserStat { value_ = 50, roundDay_ = yesterday });
        old.AddStat("distance_day_streak", new UserStat { value_ = 5, roundDay_ = yesterday });
        old.AddStat("distance_days", new UserStat { value_ = 9, roundDay_ = yesterday });
        // For a per-round statistic roundDay_ holds a round number, so the renumbering must leave
        // this 3 alone.
        old.AddStat("distance_per_round", new UserStat { value_ = 50, roundDay_ = 3 });
        var daily = new UserAchSet { dayWeekMonth_ = today };
        daily.completed["a"] = new UserAch { date_ = When.AddHours(-1) };
        old.AddSet("d", daily);
        // The old week stamp is the bare week number; the new one puts the year in front, 2024 ×
        // 100 + 24 = 202424.
        var weekly = new UserAchSet { dayWeekMonth_ = 24 };
        weekly.completed["b"] = new UserAch { date_ = When.AddHours(-1) };
        old.AddSet("w", weekly);
        byte[] payload = Serialize(old);
        // Serialize writes version 3. Changing this byte alone makes a version 2 file, as the
        // fields are laid out the same and only the stamps mean something else.
        payload[4] = 2;
        WriteFile(".dat", payload);

        CreateEngine(Recurring);
        Mod("distance", StatOp.Add, 1);
        MissionsSystem.Process();

        long newDay = new DateTime(2024, 6, 12).Ticks / TimeSpan.TicksPerDay;
        Assert.Equal(newDay, user.stats_["distance"].roundDay_);
        Assert.Equal((6L, 10L), (Stat("distance_day_streak"), Stat("distance_days")));
        Assert.Equal(3L, user.stats_["distance_per_round"].roundDay_);
        Assert.True(user.achs_["d"].completedAchs_.ContainsKey("a"));
        Assert.True(user.achs_["w"].completedAchs_.ContainsKey("b"));
        Assert.Equal((newDay, 202424L), (user.achs_["d"].dayWeekMonth_, user.achs_["w"].dayWeekMonth_));
    }

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(365L * 2024 + 1, 2024, 1, 1)]
    [InlineData(365L * 2024 + 366, 2025, 1, 1)]   // 31 December 2024 shared its stamp with the next 1 January
    [InlineData(365L * 2023 + 365, 2023, 12, 31)]
    public void Older_day_stamps_map_to_days_since_the_first_year(long old, long yearOrSame, int month = 0, int day = 0)
    {
        // With month 0 the second argument is the expected result itself, otherwise it is a year.
        // 365 × 2024 + 366 equals 365 × 2025 + 1, which is why that stamp gives 1 January 2025.
        long expected = month == 0 ? yearOrSame : new DateTime((int)yearOrSame, month, day).Ticks / TimeSpan.TicksPerDay;
        Assert.Equal(expected, DayFromOldNumbering(old));
    }
}
