/*
 * Runs the real Christmas and gift-day seasons against game data, theme, notifications and
 * preferences. Each test sets the clock, calls Seasons.Update and reads what the seasons changed
 * in that shared static state. Setup effects such as the promoted vehicle come back on every
 * launch, while start effects such as the chosen vehicle happen once and are guarded by a stored
 * marker. The constructor supplies an empty preferences file and a new save record, because a
 * start cannot finish without a record.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Online.Messages;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class SeasonsTests : IDisposable
{
    /// <summary>
    /// Left at the default date here; each test assigns a time before its first Update.
    /// </summary>
    private DateTime now;
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "velkin-seasons-" + Guid.NewGuid().ToString("N") + ".prefs");

    public SeasonsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        PlayerPrefs.Configure(prefs);
        PlayerPrefs.DeleteAll();
        GameData.current = new GameData();
        TestClock.Use(() => now);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        PlayerPrefs.DeleteAll();
        if (File.Exists(prefs)) File.Delete(prefs);
    }

    [Fact]
    public void Window_opens_just_after_local_midnight_of_the_start_date()
    {
        // The start is exclusive: at exactly midnight the season is off, and a single tick (100
        // nanoseconds) later it is on.
        now = new DateTime(2016, 11, 1);
        Seasons.Update();
        Assert.False(Seasons.Christmas.active);
        now = now.AddTicks(1);
        Seasons.Update();
        Assert.True(Seasons.Christmas.active);
        Assert.Equal(GameData.CHRISTMAS_VEHICLE, GameData.vehiclePromo);
        Assert.Equal(GameData.CHRISTMAS_VEHICLE, GameData.current!.vehicleIndex);
        Assert.True(GameData.GetCostumeUnlocked(GameData.SANTA_COSTUME_M) && GameData.GetCostumeUnlocked(GameData.SANTA_COSTUME_F));
        Assert.Equal(GameData.SANTA_COSTUME_M, GameData.current.costumeIndex[0]);
        Assert.Equal(ThemeInfo.CHRISTMAS_INDEX, ThemeInfo.GetThemePreference());
        Assert.NotNull(TarvexMessages.GetNotification(Seasons.CHRISTMAS_NOTIFICATION_ID));
        Assert.True(PlayerPrefs.HasKey("Christmas"));
        // The presents flag belongs to the gift days, so Christmas alone does not raise it.
        Assert.False(Seasons.usingPresents);
    }

    [Fact]
    public void Gift_days_overlap_christmas_and_leaving_them_removes_only_their_notification()
    {
        // Noon on 24 December lies inside both windows, hence two notifications. By midnight on 27
        // December the gift days are over while Christmas goes on.
        now = new DateTime(2016, 12, 24, 12, 0, 0);
        Seasons.Update();
        Assert.True(Seasons.usingPresents && Seasons.isSeasonActive);
        Assert.Equal(2, TarvexMessages.GetNotificationsCount());

        now = new DateTime(2016, 12, 27, 0, 0, 0);
        Seasons.Update();
        Assert.False(Seasons.usingPresents);
        Assert.Null(TarvexMessages.GetNotification(Seasons.CHRISTMAS_GIFTS_NOTIFICATION_ID));
        Assert.NotNull(TarvexMessages.GetNotification(Seasons.CHRISTMAS_NOTIFICATION_ID));
    }

    [Fact]
    public void End_of_season_restores_theme_and_costume_and_deletes_the_marker()
    {
        // The season must first start in December, so that there is a theme, a costume and a
        // marker for the January update to undo.
        now = new DateTime(2016, 12, 1);
        Seasons.Update();
        now = new DateTime(2017, 1, 1);
        Seasons.Update();
        Assert.False(Seasons.Christmas.active);
        // A preference of -1 means no theme is chosen, and the current theme is then index 0.
        Assert.Equal(-1, ThemeInfo.GetThemePreference());
        Assert.Equal(0, ThemeInfo.currentIndex);
        Assert.Equal(GameData.DEFAULT_COSTUME_BROB, GameData.current!.costumeIndex[0]);
        Assert.False(PlayerPrefs.HasKey("Christmas"));
        Assert.Equal(-1, GameData.vehiclePromo);
        Assert.Null(TarvexMessages.GetNotification(Seasons.CHRISTMAS_NOTIFICATION_ID));
    }

    [Fact]
    public void A_stored_marker_means_a_new_launch_only_sets_up()
    {
        // The key stands for a start completed in an earlier launch. Setup still promotes the
        // vehicle, but the start action is skipped, so the player's own choice of vehicle 3 is
        // kept. Without the marker check, each launch would overwrite it.
        PlayerPrefs.SetInt("Christmas", 1);
        GameData.current!.vehicleIndex = 3;
        now = new DateTime(2016, 12, 1);
        Seasons.Update();
        Seasons.Update();
        Assert.Equal(GameData.CHRISTMAS_VEHICLE, GameData.vehiclePromo);
        Assert.Equal(3, GameData.current.vehicleIndex);
    }

    [Fact]
    public void Start_waits_for_the_save_record_when_none_is_loaded()
    {
        // With no record to change, the start stays pending: the season reports activating and the
        // marker is not written, so the start is not counted as done.
        GameData.current = null;
        now = new DateTime(2016, 12, 1);
        Seasons.Update();
        Assert.True(Seasons.Christmas.activating);
        Assert.False(PlayerPrefs.HasKey("Christmas"));

        GameData.current = new GameData();
        var dir = Path.Combine(Path.GetTempPath(), "velkin-seasons-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Points loading and saving at a temporary folder.
        GameData.androidSavePath = dir;
        GameData.Load();
        // Waits up to five seconds for background saves, which must be finished before the folder
        // is deleted below. No further Seasons.Update is called: loading the record is what lets
        // the pending start complete.
        Persist.FlushPendingSaves(TimeSpan.FromSeconds(5));
        Assert.False(Seasons.Christmas.activating);
        Assert.True(PlayerPrefs.HasKey("Christmas"));
        Assert.Equal(GameData.CHRISTMAS_VEHICLE, GameData.current!.vehicleIndex);
        Directory.Delete(dir, true);
    }
}
