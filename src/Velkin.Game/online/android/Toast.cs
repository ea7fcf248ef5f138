namespace Velkin.Game.Online.android.widget;

/// <summary>A short message over the game window.</summary>
public static class Toast
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;
    public const string CLASS_NAME = "android.widget.Toast";

    /// <summary>Shows the text for the short (2 s) or long (3.5 s) time, from the UI thread.</summary>
    public static void showText(string text, int duration)
    {
        float seconds = duration == LENGTH_LONG ? 3.5f : 2f;
        app.Activity.current.runOnUiThread(() => ToastBoard.Show(text, seconds));
    }
}
