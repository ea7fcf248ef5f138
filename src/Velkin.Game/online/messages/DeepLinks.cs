using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Online.Messages;

/// <summary>
/// The registry of deep-link commands and the dispatcher of the link the app was opened with (scheme://command/path?query).
/// Each intent is stamped when it is taken, so a link runs at most once however often the app resumes.
/// </summary>
public static class DeepLinks
{
    public const string DUMMY_VALUE = "DUMMY_VALUE";
    public const string KEY_TIMESTAMP = "KEY_TIMESTAMP";

    private static readonly Dictionary<string, Action<string, IReadOnlyDictionary<string, string>?>> registeredDeeplinkTypes = new(StringComparer.Ordinal);

    public static string? deeplinkProtocol { get; set; }

    public static float lastDeeplinkTimestamp { get; private set; } = -1f;

    public static bool bWaitingToCheckForDeeplinks { get; private set; } = true;

    /// <summary>A command already registered keeps its first handler; false then.</summary>
    public static bool RegisterDeeplinkHandler(string command, Action<string, IReadOnlyDictionary<string, string>?> handler)
    {
        if (registeredDeeplinkTypes.TryAdd(command, handler)) return true;
        Debug.LogError("Deep-link command \"" + command + "\" is already registered");
        return false;
    }

    public static void ResumeApplication() => bWaitingToCheckForDeeplinks = true;

    public static void DoDeepPendingDeeplinks()
    {
        if (!bWaitingToCheckForDeeplinks) return;
        bWaitingToCheckForDeeplinks = false;

        var intent = android.app.Activity.current.getIntent();
        string? data = intent.getDataString();
        intent.extras.PutString(DUMMY_VALUE, "");
        var extras = intent.getExtras();
        if (extras.containsKey(KEY_TIMESTAMP) && extras.getFloat(KEY_TIMESTAMP) <= lastDeeplinkTimestamp) return;
        lastDeeplinkTimestamp = Time.time;
        extras.PutFloat(KEY_TIMESTAMP, lastDeeplinkTimestamp);

        if (Read(data, deeplinkProtocol, out string command, out string path, out var arguments) is null) ExecuteDeeplink(command, path, arguments);
    }

    /// <summary>
    /// Reads a link as the dispatcher does: null with its command, path and arguments, or why it would be dropped
    /// (no text, not a link, another scheme than <paramref name="scheme"/>, a repeated query key).
    /// </summary>
    public static string? Read(string? data, string? scheme, out string command, out string path, out IReadOnlyDictionary<string, string>? arguments)
    {
        command = path = "";
        arguments = null;
        if (string.IsNullOrEmpty(data)) return "the link is empty";
        if (!Uri.TryCreate(data, UriKind.Absolute, out var uri)) return "it is not a link";
        if (scheme is null || !TarvexString.Compare(uri.Scheme, scheme)) return $"its scheme is not \"{scheme}\"";
        if (uri.Query.Length > 1 && !TryParseQuery(uri.Query[1..], out arguments)) return "a key of its query repeats";
        command = uri.Host;
        path = uri.AbsolutePath.TrimStart('/');
        return null;
    }

    public static void ExecuteDeeplink(string command, string path, IReadOnlyDictionary<string, string>? arguments)
    {
        if (registeredDeeplinkTypes.TryGetValue(command, out var handler)) handler(path, arguments);
    }

    /// <summary>
    /// The catalogue index a link path names: digits only (no sign, no spaces), else an id that
    /// <paramref name="indexOfId"/> looks up; -1 when it names none of the <paramref name="count"/> entries.
    /// </summary>
    public static int CatalogueIndex(string path, int count, Func<string, int> indexOfId)
    {
        int index = int.TryParse(path, NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : indexOfId(path);
        return index >= 0 && index < count ? index : -1;
    }

    /// <summary>
    /// Splits at "=", "&amp;" and ";" alike: an odd number of pieces gives no arguments (the link still runs), a
    /// repeated key drops the link (false).
    /// </summary>
    internal static bool TryParseQuery(string query, out IReadOnlyDictionary<string, string>? arguments)
    {
        arguments = null;
        string[] pieces = query.Split('=', '&', ';');
        if (pieces.Length % 2 != 0) return true;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Length; i += 2)
        {
            if (!map.TryAdd(pieces[i], pieces[i + 1])) return false;
        }
        arguments = map;
        return true;
    }

    static DeepLinks() => ProcessState.Register(typeof(DeepLinks), ResetState);

    internal static void ResetState()
    {
        registeredDeeplinkTypes.Clear();
        deeplinkProtocol = null;
        lastDeeplinkTimestamp = -1f;
        bWaitingToCheckForDeeplinks = true;
    }
}
