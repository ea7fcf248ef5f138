namespace Velkin.Game.Online;

/// <summary>
/// The attribution client. Events are kept in memory only and the key it is given is never written anywhere,
/// so nothing leaves the process on the desktop.
/// </summary>
public static class AppsFlyerClient
{
    private static readonly List<RichEvent> events = [];
    private static string devKey = "";

    public readonly record struct RichEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        public string? this[string key] => values.FirstOrDefault(v => v.Key == key).Value;
    }

    public static IReadOnlyList<RichEvent> recorded => events;

    public static string appId { get; private set; } = "";

    public static string conversionDataTarget { get; private set; } = "";

    public static bool started { get; private set; }

    /// <summary>Whether a key is held; the key itself is not readable back.</summary>
    public static bool hasDevKey => devKey.Length > 0;

    public static void setAppsFlyerKey(string key) => devKey = key ?? "";

    public static void setAppID(string id) => appId = id ?? "";

    public static void getConversionData(string objectName) => conversionDataTarget = objectName ?? "";

    public static void initSDK(string key)
    {
        devKey = key ?? "";
        started = true;
    }

    public static void sendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues) =>
        events.Add(new RichEvent(eventName, eventValues.ToArray()));

    internal static void Reset()
    {
        events.Clear();
        devKey = appId = conversionDataTarget = "";
        started = false;
    }
}
