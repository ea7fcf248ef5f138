using System.Diagnostics;
using System.Reflection;
using Debug = Velkin.Engine.Platform.Debug;

namespace Velkin.Engine.Loop;

/// <summary>The running program: identity, frame-rate target, focus and pause, quitting, opening web pages.</summary>
public static class Application
{
    private static int targetFrameRateValue = -1;
    private static bool quitRaised;

    public static string productName { get; set; } = "Velkin";

    public static string companyName { get; set; } = "Velkin";

    public static string identifier { get; set; } = "com.velkin.game";

    public static string version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;

    public static bool isPlaying => true;

    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    public static bool runInBackground { get; set; } = true;

    /// <summary>Set by <see cref="Quit()"/>; the host closes after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>The last address handed to <see cref="OpenURL"/>, for tests and headless runs.</summary>
    public static string? lastOpenedUrl { get; private set; }

    public static int targetFrameRate
    {
        get => targetFrameRateValue;
        set
        {
            targetFrameRateValue = value;
            Runtime.host.ApplyTargetFrameRate(value);
        }
    }

    public static event Action? quitting;
    public static event Action<bool>? focusChanged;
    public static event Action<bool>? pauseChanged;

    public static void Quit() => quitRequested = true;

    /// <summary>What the program ends with; 0 unless <see cref="Quit(int)"/> gave another.</summary>
    public static int exitCode { get; private set; }

    /// <summary>Quits with <paramref name="code"/> as the program's exit code: a start that cannot go on.</summary>
    public static void Quit(int code)
    {
        exitCode = code;
        quitRequested = true;
    }

    /// <summary>Internal files folder: saves and preferences live here.</summary>
    public static string persistentDataPath => AppFolders.persistentDataPath;

    public static string temporaryCachePath => AppFolders.cacheDir;

    /// <summary>
    /// Opens a web address in the user's browser; only http, https and mailto addresses are opened. False when the
    /// address was refused or no browser could be started (headless runs only record it, and answer true).
    /// </summary>
    public static bool OpenURL(string url)
    {
        lastOpenedUrl = url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto")) return false;
        if (Runtime.isHeadless) return true;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var started = Process.Start(info);
            return started is not null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Application.OpenURL: could not open a browser: {e.Message}");
            return false;
        }
    }

    /// <summary>Hosts report window focus here; behaviours get OnApplicationFocus.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
        BroadcastFocus(focused);
    }

    // Apart from the setters, which hosts call every frame: a closure over the argument would be made on each call.
    private static void BroadcastFocus(bool focused) => Broadcast(x => x.OnApplicationFocus(focused));

    private static void BroadcastPause(bool paused) => Broadcast(x => x.OnApplicationPause(paused));

    /// <summary>Pause as a phone reports it (app sent to the background); behaviours get OnApplicationPause.</summary>
    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        pauseChanged?.Invoke(paused);
        BroadcastPause(paused);
    }

    internal static void RaiseQuit()
    {
        if (quitRaised) return;
        quitRaised = true;
        Broadcast(static x => x.OnApplicationQuit());
        Guard.Call(() => quitting?.Invoke());
    }

    /// <summary>Calls every active behaviour, from a snapshot so handlers may add or remove objects.</summary>
    private static void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in SceneManager.EnumerateComponents<Behaviour>(includeInactive: false, includeTemplates: false).ToArray())
            Guard.Call(b, call);
    }

    internal static void ResetState()
    {
        quitRaised = false;
        quitRequested = false;
        exitCode = 0;
        isFocused = true;
        isPaused = false;
        lastOpenedUrl = null;
        targetFrameRateValue = -1;
        quitting = null;
        focusChanged = null;
        pauseChanged = null;
    }
}
