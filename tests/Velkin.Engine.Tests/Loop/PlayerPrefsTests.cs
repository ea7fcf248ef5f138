/*
 * Exercises PlayerPrefs against real files in a temporary folder: typed values, defaults,
 * deletion, and recovery from a damaged file. Setters change memory only; Save writes the file and
 * keeps the previous good one beside it with a .bak ending. Configuring the path again discards
 * memory and reads from disk, which is how the tests imitate a restart. Spoil damages a saved
 * file, so it must run after a Save and before the reload.
 */
using System.Text;

namespace Velkin.Engine.Tests.Loop;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, so no two of them switch the static file
/// at once.
/// </summary>
[CollectionDefinition("PlayerPrefs")]
public sealed class PlayerPrefsCollection
{
}

/// <summary>Preferences are static: these tests share one collection and each uses its own file.</summary>
[Collection("PlayerPrefs")]
public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from finding each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkin-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string file;

    public PlayerPrefsTests()
    {
        file = Path.Combine(folder, "player.prefs");
        PlayerPrefs.Configure(file);
    }

    public void Dispose()
    {
        // Detaches the preferences from the file before its folder goes. A test that never saved
        // may have no folder, hence the check.
        PlayerPrefs.Configure(null);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static void Reload(string path) => PlayerPrefs.Configure(path);

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_reload_exactly()
    {
        // Covers what an escaping or encoding slip would damage: a newline, quotes, a backslash,
        // an accented letter and a character outside the 16-bit range.
        const string text = "line\nbreak \"quoted\" \\ é 🚗";
        PlayerPrefs.SetInt("ThemeIndex", 3);
        PlayerPrefs.SetInt("Min", int.MinValue);
        PlayerPrefs.SetFloat("Music", 0.1f);
        PlayerPrefs.SetFloat("Whole", 2f);
        PlayerPrefs.SetFloat("Big", float.MaxValue);
        PlayerPrefs.SetString("Name", text);
        PlayerPrefs.SetString("Empty", "");

        Assert.True(PlayerPrefs.Save());
        Reload(file);

        Assert.Equal(3, PlayerPrefs.GetInt("ThemeIndex"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("Min"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("Music"));
        Assert.Equal(2f, PlayerPrefs.GetFloat("Whole"));
        Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("Big"));
        Assert.Equal(text, PlayerPrefs.GetString("Name"));
        Assert.True(PlayerPrefs.HasKey("Empty"));
        // A whole-number float must not come back as an integer key.
        Assert.Equal(-1, PlayerPrefs.GetInt("Whole", -1));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_survive_a_save_and_reload(float value)
    {
        // JSON has no number for NaN or the infinities. The string "NaN" is saved next to the
        // float to show that the two kinds stay apart.
        PlayerPrefs.SetFloat("Odd", value);
        PlayerPrefs.SetString("Text", "NaN");
        Assert.True(PlayerPrefs.Save());
        Reload(file);

        Assert.Equal(value, PlayerPrefs.GetFloat("Odd", 7f));
        Assert.Equal("NaN", PlayerPrefs.GetString("Text"));
        Assert.Equal(7f, PlayerPrefs.GetFloat("Text", 7f));
    }

    [Fact]
    public void A_file_of_the_first_version_still_reads()
    {
        byte[] body = Encoding.UTF8.GetBytes("{\"Music\":0.5,\"Theme\":2}");
        // The header line holds the version and the SHA-256 of the exact body bytes in hex, so the
        // body must be written unchanged after it.
        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(body));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(file, [.. Encoding.ASCII.GetBytes("velkin-prefs 1 " + hash + "\n"), .. body]);
        Reload(file);

        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Music"));
        // In this format the kind comes from how the number is written: 2 reads as an integer and
        // 0.5 as a float.
        Assert.Equal(2, PlayerPrefs.GetInt("Theme"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        PlayerPrefs.SetInt("CockpitView", 1);
        PlayerPrefs.SetString("sound_off", "yes");

        Assert.False(PlayerPrefs.HasKey("absent"));
        Assert.Equal(0, PlayerPrefs.GetInt("absent"));
        Assert.Equal(7, PlayerPrefs.GetInt("absent", 7));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
        // An integer is not converted to a float or a string; a key of another kind counts as
        // missing.
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("CockpitView", 0.5f));
        Assert.Equal("dflt", PlayerPrefs.GetString("CockpitView", "dflt"));
        Assert.Equal(-2, PlayerPrefs.GetInt("sound_off", -2));
        Assert.Null(Record.Exception(() => PlayerPrefs.HasKey(null!)));
    }

    [Fact]
    public void Deletes_and_unsaved_changes_behave_like_the_file_says()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("c", 3);
        PlayerPrefs.Save();

        PlayerPrefs.DeleteKey("a");
        Assert.False(PlayerPrefs.HasKey("a"));
        PlayerPrefs.Save();
        // Set after the last save, so the reload must lose it, while the deletion of "a" was saved
        // and must last.
        PlayerPrefs.SetInt("unsaved", 9);
        Reload(file);
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));

        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("b"));
        PlayerPrefs.Save();
        Reload(file);
        Assert.False(PlayerPrefs.HasKey("c"));
    }

    public static TheoryData<string> damageKinds => new() { "truncated", "flipped", "empty", "deleted", "not ours" };

    [Theory]
    [MemberData(nameof(damageKinds))]
    public void A_damaged_newest_file_falls_back_to_the_previous_save(string damage)
    {
        // Two saves are needed: the second leaves value 1 in the backup and 2 in the newest file,
        // so reading 1 proves the fallback.
        PlayerPrefs.SetInt("ThemeIndex", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("ThemeIndex", 2);
        PlayerPrefs.Save();

        Spoil(file, damage);
        Reload(file);

        Assert.Equal(1, PlayerPrefs.GetInt("ThemeIndex"));
    }

    [Fact]
    public void Saving_after_a_fallback_keeps_the_good_backup()
    {
        PlayerPrefs.SetInt("ThemeIndex", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("ThemeIndex", 2);
        PlayerPrefs.Save();
        Spoil(file, "flipped");

        // Loads value 1 from the backup. The save that follows must replace the damaged file
        // without copying it over that backup.
        Reload(file);
        PlayerPrefs.SetInt("Music", 1);
        Assert.True(PlayerPrefs.Save());
        Spoil(file, "truncated");
        Reload(file);

        // Had the damaged file become the backup, nothing would be left.
        Assert.Equal(1, PlayerPrefs.GetInt("ThemeIndex"));
        // Music was only in the file just truncated, so its absence shows that the values came
        // from the older backup.
        Assert.False(PlayerPrefs.HasKey("Music"));
    }

    [Fact]
    public void With_both_files_damaged_the_preferences_start_empty()
    {
        PlayerPrefs.SetInt("ThemeIndex", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("ThemeIndex", 2);
        PlayerPrefs.Save();
        Spoil(file, "flipped");
        Spoil(file + ".bak", "truncated");

        Reload(file);

        Assert.False(PlayerPrefs.HasKey("ThemeIndex"));
        // Starting empty must not block later use: a new save has to work and read back.
        PlayerPrefs.SetInt("ThemeIndex", 5);
        Assert.True(PlayerPrefs.Save());
        Reload(file);
        Assert.Equal(5, PlayerPrefs.GetInt("ThemeIndex"));
    }

    [Fact]
    public void An_unwritable_location_fails_the_save_as_a_result()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where a folder is needed, so the save fails whatever rights the user
        // has.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Configure(Path.Combine(blocker, "player.prefs"));

        PlayerPrefs.SetInt("ThemeIndex", 1);

        Assert.False(PlayerPrefs.Save());
        // A failed save leaves the value in memory.
        Assert.Equal(1, PlayerPrefs.GetInt("ThemeIndex"));
    }

    /// <summary>
    /// Each kind of damage is done to the file at the given path, which must already exist.
    /// </summary>
    private static void Spoil(string path, string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]);
                break;
            case "flipped":
                // Flips one bit and leaves the length alone, so only a check of the content can
                // notice it.
                bytes[^2] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "deleted":
                File.Delete(path);
                break;
            case "not ours":
                // Readable JSON without the header. Its value is 2, so accepting it would show up
                // as 2 instead of the backup's 1.
                File.WriteAllText(path, "{\"ThemeIndex\":2}", Encoding.UTF8);
                break;
        }
    }
}
