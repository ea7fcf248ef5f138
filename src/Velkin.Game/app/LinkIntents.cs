using Velkin.Game.Online;
using Activity = Velkin.Game.Online.android.app.Activity;
using Intent = Velkin.Game.Online.android.content.Intent;

namespace Velkin.Game.App;

/// <summary>
/// Links on the desktop: the one the game was started with becomes its launch intent, and one handed over
/// later by a second start becomes a new intent, read again by the title screen's next check.
/// </summary>
public static class LinkIntents
{
    public static void Launch(string? link)
    {
        if (!string.IsNullOrEmpty(link)) Activity.launchIntent = new Intent(Intent.ACTION_VIEW) { data = link };
    }

    /// <summary>On the main thread, once a second start has handed its link over.</summary>
    public static void Arrive(string link)
    {
        Activity.launchIntent = new Intent(Intent.ACTION_VIEW) { data = link };
        if (Global.instance is { } app && app) app.OnNewIntent(Intent.ACTION_VIEW);
        else DeepLinks.ResumeApplication();
    }
}
