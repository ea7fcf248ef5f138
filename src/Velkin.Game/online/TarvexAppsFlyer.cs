using Velkin.Game.App;

namespace Velkin.Game.Online;

/// <summary>
/// The attribution wrapper on the application object. The desktop has no attribution service: the wrapper
/// keeps the settings it was started with and never reports conversions.
/// </summary>
public class TarvexAppsFlyer : Behaviour
{
    public static TarvexAppsFlyer? instance;

    public string devKey { get; private set; } = "";

    public string appId { get; private set; } = "";

    /// <summary>The scene object the service delivers its conversion data to.</summary>
    public string conversionDataTarget { get; private set; } = "";

    public bool started { get; private set; }

    /// <summary>The store id (<paramref name="appId"/>) is not used: the service knows the app by its package.</summary>
    public static void Setup(string devKey, string appId, string packageName)
    {
        if (Global.instance is not { } app || !app) return;
        var wrapper = app.gameObject.AddComponent<TarvexAppsFlyer>();
        instance = wrapper;
        wrapper.devKey = devKey;
        wrapper.appId = packageName;
        wrapper.conversionDataTarget = "Global";
        wrapper.started = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
