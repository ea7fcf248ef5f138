using Velkin.Game.Base;
namespace Velkin.Game.Online.android.widget;

/// <summary>The toast being shown, for the overlay that draws it in the game window.</summary>
public static class ToastBoard
{
    private static double until;

    /// <summary>The text on show, or null.</summary>
    public static string? current
    {
        get
        {
            if (text != null && WallClock.realSeconds >= until)
                text = null;
            return text;
        }
    }

    private static string? text;

    /// <summary>Replaces any toast on show, as the platform does.</summary>
    public static void Show(string message, float seconds)
    {
        text = message;
        until = WallClock.realSeconds + seconds;
    }

    internal static void Clear()
    {
        text = null;
        until = 0;
    }

    static ToastBoard() => ProcessState.Register(typeof(ToastBoard), ResetStatics);

    private static void ResetStatics()
    {
        text = null;
        until = 0;
    }
}
