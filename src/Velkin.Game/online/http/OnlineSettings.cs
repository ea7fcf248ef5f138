using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

/// <summary>
/// Settings of the online services. The defaults point at nothing reachable, so the game runs
/// offline on its cached and built-in content until a real store is configured.
/// </summary>
public static class OnlineSettings
{
    /// <summary>Scheme and host of the remote configuration store, without a trailing slash.</summary>
    public static string configEndpoint { get; set; } = "https://config.velkin.invalid";

    /// <summary>
    /// PEM text of the certificates trusted as anchors for the store, besides the platform's own
    /// roots; empty for none.
    /// </summary>
    public static string trustAnchorsPem { get; set; } = "";

    /// <summary>The two-character body that the store answers to the connectivity test.</summary>
    public static string pingBody { get; set; } = "ok";

    /// <summary>Scheme and host of the social graph service for install reports; empty: none configured, nothing is sent.</summary>
    public static string graphHost { get; set; } = "";

    /// <summary>The attribution client's developer key; handed to the client only, never logged or sent.</summary>
    public static string attributionDevKey { get; set; } = BuiltInDevKey;

    private const string BuiltInDevKey = "Qk8wRt3mNv5XbLc7Hy2Gpd";

    /// <summary>Largest response body accepted; bigger announced or received bodies fail.</summary>
    public static int maxBodyBytes { get; set; } = 64 * 1024 * 1024;

    // Early: other resets read the endpoints.
    static OnlineSettings() => ProcessState.Register(typeof(OnlineSettings), ResetStatics, ProcessState.Early);

    private static void ResetStatics()
    {
        attributionDevKey = BuiltInDevKey;
        configEndpoint = "https://config.velkin.invalid";
        graphHost = "";
        maxBodyBytes = 64 * 1024 * 1024;
        pingBody = "ok";
        trustAnchorsPem = "";
    }
}
