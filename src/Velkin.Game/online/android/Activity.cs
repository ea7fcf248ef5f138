using Velkin.Game.Base;

namespace Velkin.Game.Online.android.app;

/// <summary>The running activity, the entry to every platform call.</summary>
public sealed class Activity : content.Context
{
    private static Activity? currentActivity;

    private Activity(object jo)
        : base(jo)
    {
    }

    public static Activity current => currentActivity ??= new Activity(new object());

    /// <summary>The intent the app was started with; the host sets it from its command line.</summary>
    public static content.Intent launchIntent { get; set; } = new(content.Intent.ACTION_MAIN);

    /// <summary>Runs the callback on the UI thread, which on the desktop is the game's main thread.</summary>
    public void runOnUiThread(Action callback) => MainThread.Post(callback);

    public content.Intent getIntent() => launchIntent;

    public void exitToHome() => startActivity(new content.Intent(content.Intent.ACTION_MAIN).AddCategory(content.Intent.CATEGORY_HOME));

    static Activity() => ProcessState.Register(typeof(Activity), ResetStatics);

    private static void ResetStatics()
    {
        currentActivity = null;
        launchIntent = new(content.Intent.ACTION_MAIN);
    }
}
