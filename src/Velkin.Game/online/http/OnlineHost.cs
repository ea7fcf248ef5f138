using System.Globalization;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

/// <summary>
/// What the online layer needs from the rest of the game, as replaceable hooks so that it runs
/// before (and without) the application object: the application's identity, the game language,
/// translations, built-in resources and the device's locale. The application object wires them.
/// </summary>
public static class OnlineHost
{
    public static Func<string> productName { get; set; } = () => Application.productName;

    public static Func<string> version { get; set; } = () => Application.version;

    /// <summary>Name of the running platform, as the User-Agent and version lists carry it.</summary>
    public static Func<string> platform { get; set; } = DefaultPlatform;

    /// <summary>The current game language code.</summary>
    public static Func<string> language { get; set; } = () => "en";

    /// <summary>Looks a translation key up; the key itself when unknown.</summary>
    public static Func<string, string> translate { get; set; } = key => key;

    /// <summary>The project's resource folder name, or null.</summary>
    public static Func<string?> resourceRoot { get; set; } = () => null;

    /// <summary>A built-in text resource by path, or null.</summary>
    public static Func<string, string?> loadTextResource { get; set; } = path => Resources.Load<TextAsset>(path)?.text;

    /// <summary>A built-in raw resource by path, or null.</summary>
    public static Func<string, byte[]?> loadBytesResource { get; set; } = path => Resources.Load<TextAsset>(path)?.bytes;

    /// <summary>Two-letter country code of the device's locale.</summary>
    public static Func<string> countryCode { get; set; } = DefaultCountryCode;

    private static string DefaultPlatform() => Application.platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "OSX",
        _ => "Linux",
    };

    private static string DefaultCountryCode()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }

    static OnlineHost() => ProcessState.Register(typeof(OnlineHost), ResetStatics);

    private static void ResetStatics()
    {
        countryCode = DefaultCountryCode;
        language = () => "en";
        loadBytesResource = path => Resources.Load<TextAsset>(path)?.bytes;
        loadTextResource = path => Resources.Load<TextAsset>(path)?.text;
        platform = DefaultPlatform;
        productName = () => Application.productName;
        resourceRoot = () => null;
        translate = key => key;
        version = () => Application.version;
    }
}
