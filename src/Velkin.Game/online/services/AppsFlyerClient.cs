using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The attribution client. Events are kept in memory only and the key it is given is never written anywhere,
/// so nothing leaves the process on the desktop.
/// </summary>
public static class AppsFlyerClient
{
    private static readonly List<RichEvent> Events = [];
    private static string devKey = "";

    public readonly record struct RichEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        public string? this[string key] => values.FirstOrDefault(v => v.Key == key).Value;
    }

    public static IReadOnlyList<RichEvent> recorded => Events;

    public static string appId { get; private set; } = "";

    public static string conversionDataTarget { get; private set; } = "";

    public static bool started { get; private set; }

    /// <summary>Whether a key is held; the key itself is not readable back.</summary>
    public static bool hasDevKey => devKey.Length > 0;

    public static void SetAppsFlyerKey(string key) => devKey = key ?? "";

    public static void SetAppID(string id) => appId = id ?? "";

    public static void GetConversionData(string objectName) => conversionDataTarget = objectName ?? "";

    public static void InitSDK(string key)
    {
        devKey = key ?? "";
        started = true;
    }

    public static void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues) =>
        Events.Add(new RichEvent(eventName, eventValues.ToArray()));

    static AppsFlyerClient() => ProcessState.Register(typeof(AppsFlyerClient), Reset);

    internal static void Reset()
    {
        Events.Clear();
        devKey = appId = conversionDataTarget = "";
        started = false;
    }
}
