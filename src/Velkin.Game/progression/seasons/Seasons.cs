/*
 * Opens and closes two fixed date windows. Update has each season activate or deactivate itself,
 * and the season calls back into the private methods here: set-up and teardown handle what lives
 * in the process (promotion, notifications), while start and end handle what is kept (theme
 * preference, costumes, saved record). Start and end receive a done callback and must call it once
 * their work is finished, since the season's preference marker changes only then. The query
 * properties report the state left by the last Update, not the clock.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Progression;

/// <summary>
/// The two dated seasons built into the game: Christmas (theme, promoted vehicle, two costumes and a
/// notification) and the Christmas gift days (a seasonal gift at the end of a run).
/// </summary>
public static partial class Seasons
{
    public const string CHRISTMAS_NOTIFICATION_ID = "xmas2016";
    public const string CHRISTMAS_GIFTS_NOTIFICATION_ID = "xmasGifts2016";

    private static readonly Color ChristmasTint = new(43f / 255f, 187f / 255f, 1f, 1f);
    private static readonly Color GiftsTint = new(1f, 0.4f, 94f / 255f, 1f);

    /// <summary>The device's local wall-clock time, off the game's one clock.</summary>
    private static DateTime LocalNow() => WallClock.localNow;

    /// <summary>
    /// Active from just after midnight on 1 November 2016 until the last instant of 31 December, as
    /// both ends are excluded.
    /// </summary>
    public static readonly Season Christmas = new(
        "Christmas", new DateTime(2016, 11, 1), new DateTime(2017, 1, 1), false,
        ChristmasStart, ChristmasEnd, ChristmasSetup, ChristmasTeardown);

    /// <summary>
    /// Start and end complete at once, so the visible effects of the gift days come from set-up and
    /// teardown alone.
    /// </summary>
    public static readonly Season ChristmasGifts = new(
        "ChristmasGifts", new DateTime(2016, 12, 23), new DateTime(2016, 12, 27), true,
        done => done(), done => done(), GiftsSetup, GiftsTeardown);

    /// <summary>
    /// Static initializers run in textual order, so this must stay below both seasons or it would
    /// hold nulls.
    /// </summary>
    private static readonly Season[] All = { Christmas, ChristmasGifts };

    public static IReadOnlyList<Season> seasons => All;

    public static bool usingPresents => All.Any(s => s.active && s.hasPresents);

    public static bool isSeasonActive => All.Any(s => s.active);

    public static void Update()
    {
        foreach (var s in All) s.Update();
    }

    private static void ChristmasSetup()
    {
        GameData.vehiclePromo = GameData.CHRISTMAS_VEHICLE;
        AddSeasonNotification(CHRISTMAS_NOTIFICATION_ID, "t9n:themename.christmas", "res:Common/NotificationIcons/Christmas", ChristmasTint, "t9n:common.christmasSteepsMsg");
    }

    /// <summary>A persistent notification whose tap shows a one-button popup with the same head and icon.</summary>
    private static void AddSeasonNotification(string id, string title, string iconUrl, Color tint, string popupBody)
    {
        var icon = new TarvexMessages.ImageInfo { url = iconUrl, sdf = true, color = tint };
        TarvexMessages.AddNotification(new TarvexMessages.Notification
        {
            id = id,
            title = title,
            sub = "t9n:notification.expand",
            icon = icon,
            persist = true,
            onTap = () => TarvexMessages.ShowPopup(new TarvexMessages.Popup
            {
                head = title,
                body = popupBody,
                icon = icon,
                buttons = new[] { new TarvexMessages.Popup.ButtonInfo("t9n:popup.okay") },
            }),
        });
    }

    private static void ChristmasTeardown()
    {
        // A promotion that has since replaced the Christmas one is left alone.
        if (GameData.vehiclePromo == GameData.CHRISTMAS_VEHICLE) GameData.vehiclePromo = -1;
        TarvexMessages.RemoveNotification(CHRISTMAS_NOTIFICATION_ID);
    }

    private static void ChristmasStart(Action done)
    {
        // The theme changes at once, while the vehicle and costumes wait for a loaded record. done
        // comes after Save, so if the process ends before the load, no marker exists and the next
        // launch within the window starts over.
        ThemeChoice.SetThemePreference(ThemeChoice.CHRISTMAS_INDEX);
        ThemeChoice.SetTheme(ThemeChoice.CHRISTMAS_INDEX);
        WhenRecordLoaded(() =>
        {
            GameData.SetVehicle(GameData.CHRISTMAS_VEHICLE);
            GameData.SetCostumeUnlocked(GameData.SANTA_COSTUME_M);
            GameData.SetCostumeUnlocked(GameData.SANTA_COSTUME_F);
            int driver = GameData.GetDriver();
            if (driver == 0) GameData.SetCostume(0, GameData.SANTA_COSTUME_M);
            else if (driver == 1) GameData.SetCostume(1, GameData.SANTA_COSTUME_F);
            GameData.Save();
            done();
        });
    }

    private static void ChristmasEnd(Action done)
    {
        // Only a preference still set to Christmas is reset, so a theme picked since then
        // survives.
        if (ThemeChoice.GetThemePreference() == ThemeChoice.CHRISTMAS_INDEX)
        {
            ThemeChoice.SetThemePreference(-1);
            ThemeChoice.SetTheme(0);
        }
        WhenRecordLoaded(() =>
        {
            var record = GameData.current!;
            int driver = GameData.GetDriver();
            if (driver == 0 && record.costumeIndex[0] == GameData.SANTA_COSTUME_M) GameData.SetCostume(0, GameData.DEFAULT_COSTUME_BROB);
            else if (driver == 1 && record.costumeIndex[1] == GameData.SANTA_COSTUME_F) GameData.SetCostume(1, GameData.DEFAULT_COSTUME_ZEELA);
            GameData.Save();
            done();
        });
    }

    private static void GiftsSetup() =>
        AddSeasonNotification(CHRISTMAS_GIFTS_NOTIFICATION_ID, "t9n:common.christmas", "res:Common/NotificationIcons/Gift", GiftsTint, "t9n:common.christmasGiftsMsg");

    private static void GiftsTeardown() => TarvexMessages.RemoveNotification(CHRISTMAS_GIFTS_NOTIFICATION_ID);

    /// <summary>Runs at once on a loaded record, else once after the next load.</summary>
    private static void WhenRecordLoaded(Action change)
    {
        if (GameData.IsLoaded())
        {
            change();
            return;
        }
        void OnLoaded()
        {
            // Unsubscribing before the change keeps it to one run even if the change itself raises
            // another load.
            GameData.gameLoaded -= OnLoaded;
            change();
        }
        GameData.gameLoaded += OnLoaded;
    }

    static Seasons() => ProcessState.Register(typeof(Seasons), ResetState);

    internal static void ResetState()
    {
        // Only in-memory flags are cleared; the preference markers stay, so the next Update inside
        // a window repeats set-up but not a completed start.
        foreach (var s in All) s.ResetState();
    }
}
