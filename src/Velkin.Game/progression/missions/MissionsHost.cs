using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>
/// What the missions engine needs from the rest of the game, as replaceable hooks: clocks, the resource root,
/// translations, the app's version and folder, and where a remote configuration comes from. A host (or a test)
/// may swap any of them before the engine is created.
/// </summary>
public static class MissionsHost
{
    /// <summary>The wall clock every time rule of the engine reads: the game's one clock.</summary>
    public static TimeProvider clock
    {
        get => WallClock.provider;
        set => WallClock.provider = value;
    }

    /// <summary>Seconds of scaled game time.</summary>
    public static Func<float> gameTime { get; set; } = () => Time.time;

    /// <summary>The project's resource folder name, or null while it is not known.</summary>
    public static Func<string?> resourceRoot { get; set; } = DefaultResourceRoot;

    /// <summary>A built-in text resource by path, or null.</summary>
    public static Func<string, string?> loadTextResource { get; set; } = path => Resources.Load<TextAsset>(path)?.text;

    /// <summary>Resolves a text that may be a "t9n:" key; never fails.</summary>
    public static Func<string?, string> translate { get; set; } = DefaultTranslate;

    /// <summary>The installed application's version text.</summary>
    public static Func<string> appVersion { get; set; } = () => Application.version;

    /// <summary>The folder the user record is saved in.</summary>
    public static Func<string> persistentDataPath { get; set; } = () => AppFolders.persistentDataPath;

    /// <summary>Where remote replacements of the configuration come from; made when the engine first needs it.</summary>
    public static Func<IMissionsConfigSource> configSource { get; set; } = () => new CloudMissionsConfigSource();

    internal static DateTime utcNow => WallClock.utcNow;

    private static string? DefaultResourceRoot() => loadTextResource(ContentPaths.ResourceRootFile)?.Trim();

    // Without the translation table a key stands for itself.
    private static string DefaultTranslate(string? text)
    {
        if (text == null) return "";
        return text.StartsWith("t9n:", StringComparison.Ordinal) ? text[4..] : text;
    }

    static MissionsHost() => ProcessState.Register(typeof(MissionsHost), ResetStatics);

    private static void ResetStatics()
    {
        appVersion = () => Application.version;
        configSource = () => new CloudMissionsConfigSource();
        gameTime = () => Time.time;
        loadTextResource = path => Resources.Load<TextAsset>(path)?.text;
        persistentDataPath = () => AppFolders.persistentDataPath;
        resourceRoot = DefaultResourceRoot;
        translate = DefaultTranslate;
    }
}
