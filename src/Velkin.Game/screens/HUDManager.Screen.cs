using Velkin.Game.Core;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;
namespace Velkin.Game.Screens;

public partial class HUDManager
{
    /// <summary>The screens of the game scene; each value indexes <see cref="screenNames"/>.</summary>
    public enum Screen
    {
        None = -1,
        VehicleTrial = 0,
        PresentCollect = 1,
        GiftCollect = 2,
        Start = 3,
        Game = 4,
        Pause = 5,
        Crashed = 6,
        GameOver = 7,
        Prize = 8,
        Settings = 9,
        Credits = 10,
        Tarvex = 11,
        Screenshot = 12,
        PlayGames = 13,
    }

    /// <summary>Every screen in value order; <see cref="Screen.None"/> is none.</summary>
    public static readonly Screen[] AllScreens = (Screen[])EnumValues.From(typeof(Screen), 0);

    /// <summary>The canvas children of the screens, in value order.</summary>
    public static readonly IReadOnlyList<string> screenNames = Array.AsReadOnly(ScreenNames());

    private static string[] ScreenNames()
    {
        var names = new string[AllScreens.Length];
        for (int i = 0; i < names.Length; i++) names[i] = Row(AllScreens[i]).name;
        return names;
    }

    /// <summary>
    /// A screen's row: its object's name on the canvas, and the screen its back button always leads to (or
    /// <see cref="Screen.None"/> when back goes where the player came from). A new screen is one value, one row here
    /// and one row where the canvas is built.
    /// </summary>
#pragma warning disable CS8524 // every named screen has its row; a value no screen has is not asked for
    private static (string name, Screen backTo) Row(Screen screen) => screen switch
    {
        Screen.None => ("", Screen.None),
        Screen.VehicleTrial => ("VehicleTrialScreen", Screen.None),
        Screen.PresentCollect => ("PresentCollectScreen", Screen.None),
        Screen.GiftCollect => ("GiftCollectScreen", Screen.None),
        Screen.Start => ("StartScreen", Screen.None),
        Screen.Game => ("GameScreen", Screen.None),
        Screen.Pause => ("PauseScreen", Screen.None),
        Screen.Crashed => ("CrashScreen", Screen.None),
        Screen.GameOver => ("GameOverScreen", Screen.None),
        Screen.Prize => ("PrizeScreen", Screen.None),
        Screen.Settings => ("SettingsScreen", Screen.None),
        Screen.Credits => ("CreditsScreen", Screen.Settings),
        Screen.Tarvex => ("TarvexScreen", Screen.Settings),
        Screen.Screenshot => ("ScreenshotScreen", Screen.None),
        Screen.PlayGames => ("PlayGamesScreen", Screen.None),
    };
#pragma warning restore CS8524

    /// <summary>Whether <paramref name="screen"/>'s back button always leads to <paramref name="to"/>: a screen opened from there.</summary>
    public static bool BacksTo(Screen screen, Screen to) => screen >= 0 && Row(screen).backTo == to;
}
