using System.Globalization;
using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// What the translation table needs from the application object and the device, as replaceable hooks
/// (the application object's resource root and existence by default; its extra table lists when it has
/// any), so tests can swap them for fixtures.
/// </summary>
public static class TranslationHost
{
    /// <summary>The project's resource folder name (the application object's resource root), or null.</summary>
    public static Func<string?> resourceRoot { get; set; } = static () => ResourceRoot.name;

    /// <summary>Names of further common tables, in merge order, or null for none.</summary>
    public static Func<IReadOnlyList<string>?> additionalCommonTranslationFiles { get; set; } = () => null;

    /// <summary>Names of further project tables, in merge order, or null for none.</summary>
    public static Func<IReadOnlyList<string>?> additionalTranslationFiles { get; set; } = () => null;

    /// <summary>Whether the application object exists yet; translated texts wait for it.</summary>
    public static Func<bool> applicationExists { get; set; } = static () => AppHost.current is not null;

    /// <summary>The device's system language as a culture name such as "de-DE" or "zh-Hant-TW".</summary>
    public static Func<string> systemLanguage { get; set; } = DefaultSystemLanguage;

    /// <summary>A built-in text resource by path, or null when there is none.</summary>
    public static Func<string, string?> loadTextResource { get; set; } = path => Resources.Load<TextAsset>(path)?.text;

    private static string DefaultSystemLanguage()
    {
        string name = CultureInfo.CurrentUICulture.Name;
        if (name.Length > 0) return name;
        // Without a culture the desktop locale variables still say what the user reads.
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX")
                return value.Split('.', '@')[0].Replace('_', '-');
        }
        return "";
    }

    static TranslationHost() => ProcessState.Register(typeof(TranslationHost), ResetStatics);

    private static void ResetStatics()
    {
        additionalCommonTranslationFiles = () => null;
        additionalTranslationFiles = () => null;
        applicationExists = static () => AppHost.current is not null;
        loadTextResource = path => Resources.Load<TextAsset>(path)?.text;
        resourceRoot = static () => ResourceRoot.name;
        systemLanguage = DefaultSystemLanguage;
    }
}
