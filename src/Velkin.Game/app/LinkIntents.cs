using Velkin.Game.Screens;
using Activity = Velkin.Game.Online.android.app.Activity;
using Intent = Velkin.Game.Online.android.content.Intent;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Screens.Selection;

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

    /// <summary>
    /// On the main thread, once a second start has handed its link over: takes a link the game acts on (null) and
    /// says why any other is refused, so the second start never reports a link that then does nothing.
    /// </summary>
    public static string? Arrive(string link)
    {
        if (Refusal(link) is { } refusal) return refusal;
        Activity.launchIntent = new Intent(Intent.ACTION_VIEW) { data = link };
        if (Global.instance is { } app && app) app.OnNewIntent(Intent.ACTION_VIEW);
        else DeepLinks.ResumeApplication();
        return null;
    }

    /// <summary>Why the game would drop <paramref name="link"/> when it dispatches it, or null when a command acts on it.</summary>
    public static string? Refusal(string link)
    {
        if (DeepLinks.Read(link, StartScreen.DeeplinkScheme, out string command, out string path, out _) is { } dropped) return dropped;
        return command switch
        {
            VehicleScreen.DeeplinkCommand => VehicleScreen.VehicleFromPath(path) < 0 ? $"no vehicle is called \"{Shortened(path)}\"" : null,
            CostumeScreen.DeeplinkCommand => CostumeScreen.CostumeFromLink(path) < 0 ? $"no costume is called \"{Shortened(path)}\"" : null,
            Facebook.DeeplinkCommand => null,
            _ => $"the game has no \"{Shortened(command)}\" link",
        };
    }

    // A reason names what it refuses, but a long path would not fit in the answer.
    private static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
