using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.android.os;
using Velkin.Game.Progression;
using Velkin.Game.UI;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;

namespace Velkin.Game.App;

/// <summary>
/// The persistent application object. All its state is static; the instance carries the engine callbacks,
/// hosts the frame-stepped routines of other parts and the persistent components they add to its object.
/// </summary>
public class Global : Behaviour
{
    public const string platform = "android";

    /// <summary>The application object (also offered to the lower layers as <see cref="AppHost.current"/>).</summary>
    public static Global? instance
    {
        get => AppHost.current as Global;
        set => AppHost.current = value;
    }

    /// <summary>Clear the interface's selection on every frame without touches.</summary>
    public static bool autoDeselectWhenNotTouching = true;

    private static int dimmerCounter;
    private static int activityIndicatorCounter;

    /// <summary>The device queries (see <see cref="Device"/>).</summary>
    internal static Func<bool> televisionQuery { get => Device.televisionQuery; set => Device.televisionQuery = value; }

    internal static Func<float[]?> cutoutQuery { get => Device.cutoutQuery; set => Device.cutoutQuery = value; }

    internal static Func<int> sdkQuery { get => Device.sdkQuery; set => Device.sdkQuery = value; }

    /// <summary>Whether the platform's activity indicator is showing (the desktop has none to show).</summary>
    public static bool activityIndicatorShown { get; private set; }

    public static int screenDimmerRequests => dimmerCounter;

    /// <summary>The project's resource folder name (see <see cref="Base.ResourceRoot"/>).</summary>
    public static string? ResourceRoot => Base.ResourceRoot.name;

    /// <summary>Forgets the cached resource root (tests that swap the resource folder).</summary>
    internal static void ResetResourceRoot() => Base.ResourceRoot.Reset();

    static Global() => ProcessState.Register(typeof(Global), ResetDeviceState);

    /// <summary>Forgets the cached device answers and counters (tests that change the simulated device).</summary>
    internal static void ResetDeviceState()
    {
        Device.Reset();
        dimmerCounter = 0;
        activityIndicatorCounter = 0;
        activityIndicatorShown = false;
        autoDeselectWhenNotTouching = true;
    }

    protected override void Awake()
    {
        instance = FindObjectOfType<Global>() ?? this;
        DontDestroyOnLoad(instance.gameObject);
        OnlineHost.resourceRoot = static () => ResourceRoot;
        OnlineRoutines.host = HostRoutine;
        // The translation table lives as long as the game; the layers that run without it get it from here.
        OnlineHost.language = static () => Translation.Language;
        OnlineHost.translate = Translation.Get;
        MissionsHost.translate = Translation.Str;
        MissionsHost.resourceRoot = static () => ResourceRoot;
        Velkin.Game.Run.Drivers.CostumeInfoSet.translate = Translation.Get;
    }

    protected override void Update()
    {
        CloudSettings.Refresh();
        // Routines started before the object existed still wait in the online layer's own list.
        OnlineRoutines.Poll();
        // Only in touch mode: a controller or remote (and the desktop keyboard) navigates by the selection.
        if (autoDeselectWhenNotTouching && !UI.Gamepad.UsingGamepad() && Input.touchCount == 0 && EventSystem.current is { } events && events)
            events.SetSelectedGameObject(null);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        OnlineRoutines.host = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Analytics.Flush();
        else DeepLinks.ResumeApplication();
    }

    protected override void OnApplicationQuit() => Analytics.Flush();

    private static void HostRoutine(IEnumerator routine)
    {
        if (instance is { } app && app) app.StartCoroutine(routine);
    }

    public void OnNewIntent(string action) => DeepLinks.ResumeApplication();

    public virtual void MuteGame(string message) { }

    public virtual void UnmuteGame(string message) { }

    public virtual string[]? GetAdditionalCommonTranslationFiles() => null;

    public virtual string[]? GetAdditionalTranslationFiles() => null;

    public virtual int lowMemoryThreshold_ => 0;

    public virtual string GetStoreURL() => "";

    public static SemaphoreSlim CreateWaiter(Action callback) => CreateWaiter(callback, out _);

    /// <summary>A 0/1 semaphore that a worker releases; its callback runs on the main thread at the next test.</summary>
    public static SemaphoreSlim CreateWaiter(Action callback, out Coroutine? routine)
    {
        var semaphore = new SemaphoreSlim(0, 1);
        routine = Host().StartCoroutine(WaitOnHandle(semaphore, callback));
        return semaphore;
    }

    /// <summary>Tests the handle once per frame without blocking, the first time at once.</summary>
    public static IEnumerator WaitOnHandle(SemaphoreSlim handle, Action callback)
    {
        while (!handle.Wait(0)) yield return null;
        callback();
    }

    /// <summary>Releases the waiter once; safe from any thread, and a second release before the test is a no-op.</summary>
    public static void ReleaseWaiter(SemaphoreSlim semaphore)
    {
        try
        {
            semaphore.Release();
        }
        catch (SemaphoreFullException)
        {
        }
    }

    public static Coroutine? After(AsyncOperation waitFor, Action callback) => Host().StartCoroutine(WaitForYieldInstruction(waitFor, callback));

    public static Coroutine? After(YieldInstruction waitFor, Action callback) => Host().StartCoroutine(WaitForYieldInstruction(waitFor, callback));

    public static Coroutine? After(CustomYieldInstruction waitFor, Action callback) => Host().StartCoroutine(WaitForYieldInstruction(waitFor, callback));

    private static IEnumerator WaitForYieldInstruction(object waitFor, Action callback)
    {
        yield return waitFor;
        callback();
    }

    private static Global Host() =>
        instance is { } app && app ? app : throw new InvalidOperationException("Global: the application object does not exist yet");

    public static bool UsingAndroidTV() => Device.UsingTelevision();

    public static int GetSDKInt() => Device.GetSDKInt();

    /// <summary>The cut-out insets [left, right, bottom, top] in pixels, as a copy the caller owns.</summary>
    public static float[] GetSafeMargins() => Device.GetSafeMargins();

    public static int systemMemorySize => SystemInfo.systemMemorySize;

    public static int lowMemoryThreshold => instance is { } app && app && app.lowMemoryThreshold_ > 0 ? app.lowMemoryThreshold_ : 2048;

    public static bool lowMemoryDevice => systemMemorySize > 0 && systemMemorySize <= lowMemoryThreshold;

    public static void DisableScreenDimmer()
    {
        dimmerCounter++;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public static void EnableScreenDimmer()
    {
        dimmerCounter = Math.Max(0, dimmerCounter - 1);
        if (dimmerCounter == 0) Screen.sleepTimeout = SleepTimeout.SystemSetting;
    }

    public static void EnableActivityIndicator()
    {
        if (activityIndicatorCounter == 0) activityIndicatorShown = true;
        activityIndicatorCounter++;
    }

    public static void DisableActivityIndicator()
    {
        activityIndicatorCounter = Math.Max(0, activityIndicatorCounter - 1);
        if (activityIndicatorCounter == 0) activityIndicatorShown = false;
    }

    public static IEnumerator FadeInElement(Transform element, float seconds) => Fade(element, seconds, fadeIn: true);

    public static IEnumerator FadeOutElement(Transform element, float seconds) => Fade(element, seconds, fadeIn: false);

    private static IEnumerator Fade(Transform element, float seconds, bool fadeIn)
    {
        var group = element.GetComponent<CanvasGroup>();
        if (group is null) yield break;
        float t = fadeIn ? 0f : 1f;
        group.alpha = t;
        while (fadeIn ? t < 1f : t > 0f)
        {
            float step = seconds > 0f ? Time.unscaledDeltaTime / seconds : 1f;
            t = Mathf.Clamp01(fadeIn ? t + step : t - step);
            yield return null;
            group.alpha = t;
        }
    }

    /// <summary>Nothing to share through on the desktop; the request is dropped.</summary>
    public static void Share(Transform? origin, string subject, string text, string imageFilePath) { }

    public static void GoToStore(string extra)
    {
        if (instance is not { } app || !app) return;
        string url = app.GetStoreURL();
        if (string.IsNullOrEmpty(url)) return;
        Application.OpenURL(string.IsNullOrEmpty(extra) ? url : url + extra);
    }

    /// <summary>The desktop grants storage access without asking.</summary>
    public static void RequestStoragePermissions() { }

    public static void AndroidQuit() => Online.android.app.Activity.current.exitToHome();
}
