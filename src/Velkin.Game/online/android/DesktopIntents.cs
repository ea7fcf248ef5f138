using System.Diagnostics;
using Velkin.Game.Base;

namespace Velkin.Game.Online.android.content;

/// <summary>
/// What starting an intent does on the desktop: a web address opens the browser, a shared file
/// opens its folder, going home minimises the window. Anything else does nothing.
/// </summary>
public static class DesktopIntents
{
    /// <summary>Opens a web address; only https is ever handed over.</summary>
    public static Action<string> openUrl { get; set; } = static url => Application.OpenURL(url);

    /// <summary>Shows a folder in the desktop's file manager.</summary>
    public static Action<string> openFolder { get; set; } = OpenFolder;

    /// <summary>Brings the desktop to the front (the window is minimised).</summary>
    public static Action minimise { get; set; } = () => { };

    public static void Start(Intent intent)
    {
        switch (intent.action)
        {
            case Intent.ACTION_VIEW when intent.data != null && IsHttps(intent.data):
                openUrl(intent.data);
                break;
            case Intent.ACTION_SEND when intent.stream != null:
                string? folder = Path.GetDirectoryName(Path.GetFullPath(intent.stream));
                if (folder != null && Directory.Exists(folder))
                    openFolder(folder);
                break;
            case Intent.ACTION_MAIN when intent.categories.Contains(Intent.CATEGORY_HOME):
                minimise();
                break;
        }
    }

    private static bool IsHttps(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps;

    private static void OpenFolder(string folder)
    {
        if (Runtime.isHeadless)
            return;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(folder);
            Process.Start(info)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
        }
    }

    static DesktopIntents() => ProcessState.Register(typeof(DesktopIntents), ResetStatics);

    private static void ResetStatics()
    {
        minimise = () => { };
        openFolder = OpenFolder;
        openUrl = static url => Application.OpenURL(url);
    }
}
