using System.Globalization;
using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// Every text the player reads, by key, in the device's language: built-in tables for that language
/// and for English, project tables over common ones, and remote patches of the current language's
/// table. Lookup falls back from the current language to English and then to the key itself.
/// Created on first use and kept for the life of the process; main thread only.
/// </summary>
public sealed class Translation
{
    public const string DATA_PREFIX = "t9n:";
    public const string ENGLISH = "en";
    public const string CACHE_NAME = "translations";

    private static readonly string[] BuiltInValidLanguages =
        ["en", "cs", "zh-CN", "ja", "fr", "de", "ko", "it", "ru", "zh-TW", "sv", "da", "vi", "id", "th", "es", "no", "pt-PT"];

    private static readonly TimeSpan FailedPatchRetry = TimeSpan.FromHours(1);
    private static readonly TimeSpan ShortestPatchLife = TimeSpan.FromMinutes(5);

    private static Translation? _instance;

    private readonly TranslationPatchSource patchSource;
    private readonly Func<DateTime> utcNow;
    private Dictionary<string, string>? englishTable;
    private Dictionary<string, string>? lookupTable;
    private readonly string _Language;
    private readonly CultureInfo _CultureInfo;

    private Translation(TranslationPatchSource patchSource, Func<DateTime> utcNow)
    {
        this.patchSource = patchSource;
        this.utcNow = utcNow;
        _Language = SetupLanguage();
        _CultureInfo = CultureFor(_Language);
    }

    /// <summary>Raised after a patch that changed at least one text.</summary>
    public static event Action? onUpdateTranslationTable;

    /// <summary>When the applied patch expires (UTC); the earliest date until the first patch has ended.</summary>
    public static DateTime patchContentExpires { get; private set; } = WallClock.Earliest;

    /// <summary>Whether a patch is under way.</summary>
    public static bool patching { get; private set; }

    /// <summary>
    /// Where the table's patches come from. The online layer hands its source in at start-up; until then (and in
    /// tests) there are none. The table knows no online type.
    /// </summary>
    public static TranslationPatchSource patches { get; set; } = new();

    /// <summary>The table, created on first use; every use starts a new patch once the last one expired.</summary>
    public static Translation instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new Translation(patches, static () => WallClock.utcNow);
                _instance.BuildTranslationTable();
            }
            else if (patchExpired)
            {
                _instance.PatchTranslationTable();
            }
            return _instance;
        }
    }

    public static string Language => instance._Language;

    public static bool isEnglish => Language == ENGLISH;

    public static CultureInfo CultureInfo => instance._CultureInfo;

    /// <summary>False until the first patch has ended and while one runs; then whether its expiry has passed.</summary>
    public static bool patchExpired =>
        patchContentExpires != WallClock.Earliest && !patching && (_instance?.utcNow() ?? WallClock.utcNow) > patchContentExpires;

    /// <summary>The text of <paramref name="key"/>: the current language's, else English, else the key.</summary>
    public static string Get(string key) => instance.Lookup(key);

    /// <summary>Resolves a data string: null gives "", "t9n:" followed by a key gives that key's text, anything else is shown as it is.</summary>
    public static string Str(string? input)
    {
        if (input == null) return "";
        return input.StartsWith(DATA_PREFIX, StringComparison.Ordinal) ? Get(input[DATA_PREFIX.Length..]) : input;
    }

    /// <summary>Whether the current language's own table holds the key (English is not consulted).</summary>
    public static bool Has(string key) => instance.lookupTable?.ContainsKey(key) ?? false;

    /// <summary>The key's text used as a composite format under the language's culture.</summary>
    /// <remarks>A text whose placeholders do not fit the arguments is shown unformatted rather than failing the screen.</remarks>
    public static string Format(string key, params object?[] args)
    {
        Translation table = instance;
        string text = table.Lookup(key);
        try
        {
            return string.Format(table._CultureInfo, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>The text resource "ValidLanguages" split at every comma, or the built-in list of 18 codes.</summary>
    /// <summary>The 18 language codes the game ships translations for.</summary>
    public static string[] GetBuiltInLanguages() => (string[])BuiltInValidLanguages.Clone();

    public static string[] GetValidLanguages()
    {
        string? listed = TranslationHost.loadTextResource(ContentPaths.ValidLanguages);
        return listed != null ? listed.Split(',') : (string[])BuiltInValidLanguages.Clone();
    }

    /// <summary>Builds the current language's table, starts a patch, then builds the English fallback.</summary>
    public void BuildTranslationTable()
    {
        ClearTranslationTable();
        lookupTable = LoadTranslationTable(_Language);
        PatchTranslationTable();
        if (_Language != ENGLISH)
        {
            englishTable?.Clear();
            englishTable = LoadTranslationTable(ENGLISH);
        }
    }

    /// <summary>The language code of a device culture name; "en" for any language without a table of its own.</summary>
    internal static string LanguageCodeFor(string cultureName)
    {
        string[] parts = cultureName.Replace('_', '-').Split('-');
        string language = parts[0].ToLowerInvariant();
        switch (language)
        {
            case "cs" or "da" or "en" or "fr" or "de" or "id" or "it" or "ja" or "ko" or "ru" or "es" or "sv" or "th" or "vi":
                return language;
            case "in":
                return "id";
            case "no" or "nb" or "nn":
                return "no";
            case "pt":
                return "pt-PT";
            case "zh":
                return ChineseScript(parts);
            default:
                return ENGLISH;
        }
    }

    /// <summary>Drops the table and its patch state (subscribers stay) and creates a new one from the given sources.</summary>
    internal static Translation Restart(TranslationPatchSource patchSource, Func<DateTime> utcNow)
    {
        _instance = null;
        patching = false;
        patchContentExpires = WallClock.Earliest;
        _instance = new Translation(patchSource, utcNow);
        _instance.BuildTranslationTable();
        return _instance;
    }

    static Translation() => ProcessState.Register(typeof(Translation), Forget);

    /// <summary>Drops the table, its patch state and every update subscriber.</summary>
    internal static void Forget()
    {
        _instance = null;
        patching = false;
        patchContentExpires = WallClock.Earliest;
        onUpdateTranslationTable = null;
        patches = new();
    }

    private static string ChineseScript(string[] parts)
    {
        // The plain Chinese setting names neither script, and gets English.
        foreach (string part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG":
                    return "zh-CN";
                case "HANT" or "TW" or "HK" or "MO":
                    return "zh-TW";
            }
        }
        return ENGLISH;
    }

    private static CultureInfo CultureFor(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private static string SetupLanguage()
    {
        string code = LanguageCodeFor(TranslationHost.systemLanguage());
        return GetValidLanguages().Contains(code, StringComparer.Ordinal) ? code : ENGLISH;
    }

    private string Lookup(string key)
    {
        if (lookupTable == null) return key;
        if (lookupTable.TryGetValue(key, out string? text)) return text;
        if (_Language != ENGLISH && englishTable != null && englishTable.TryGetValue(key, out string? english)) return english;
        return key;
    }

    private static Dictionary<string, string>? LoadTranslationTable(string language)
    {
        string? root = TranslationHost.resourceRoot();
        Dictionary<string, string>? project = root == null ? null : TextAssetToTable(ContentPaths.UnderRoot(root, ContentPaths.ProjectTranslationFolder) + "/" + language);
        Dictionary<string, string>? table = TextAssetToTable(ContentPaths.TranslationFolder + "/" + language);
        if (table == null)
            table = project;
        else if (project != null)
            UpdateTranslationTable(project, table);

        foreach (string name in TranslationHost.additionalCommonTranslationFiles() ?? [])
            table = MergeInto(table, TextAssetToTable(ContentPaths.TranslationFolder + "/" + name + "/" + language));
        if (root != null)
        {
            foreach (string name in TranslationHost.additionalTranslationFiles() ?? [])
                table = MergeInto(table, TextAssetToTable(ContentPaths.UnderRoot(root, ContentPaths.ProjectTranslationFolder) + "/" + name + "/" + language));
        }
        return table;
    }

    private static Dictionary<string, string>? MergeInto(Dictionary<string, string>? table, Dictionary<string, string>? extra)
    {
        if (extra == null) return table;
        if (table == null) return extra;
        UpdateTranslationTable(extra, table);
        return table;
    }

    private static Dictionary<string, string>? TextAssetToTable(string filepath)
    {
        string? text = TranslationHost.loadTextResource(filepath);
        return text == null ? null : JsonToTable(text);
    }

    /// <summary>A key-to-text table from a JSON object, or null when the text is not one.</summary>
    /// <remarks>Members whose value is not a string are left out, so their keys fall back like missing ones.</remarks>
    internal static Dictionary<string, string>? JsonToTable(string js)
    {
        if (Json.Parse(js) is not IReadOnlyDictionary<string, object?> members) return null;
        var table = new Dictionary<string, string>(members.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object?> member in members)
        {
            if (member.Value is string text)
                table[member.Key] = text;
        }
        return table;
    }

    /// <summary>Adds the new table's missing keys and replaces differing texts; whether anything changed.</summary>
    private static bool UpdateTranslationTable(Dictionary<string, string> newTable, Dictionary<string, string> oldTable)
    {
        bool changed = false;
        foreach (KeyValuePair<string, string> entry in newTable)
        {
            if (oldTable.TryGetValue(entry.Key, out string? old) && string.Equals(old, entry.Value, StringComparison.Ordinal))
                continue;
            oldTable[entry.Key] = entry.Value;
            changed = true;
        }
        return changed;
    }

    private void ClearTranslationTable() => lookupTable?.Clear();

    private void PatchTranslationTable()
    {
        patching = true;
        patchSource.GetPatchListAddress(address =>
        {
            if (string.IsNullOrEmpty(address))
            {
                EndPatch(utcNow() + FailedPatchRetry);
                return;
            }
            patchSource.FetchText(address, list => OnPatchList(address, list));
        });
    }

    private void OnPatchList(string address, string? list)
    {
        if (string.IsNullOrEmpty(list))
        {
            EndPatch(utcNow() + FailedPatchRetry);
            return;
        }
        DateTime earliest = utcNow() + ShortestPatchLife;
        DateTime? entryExpiry = patchSource.GetExpiry(address);
        patchContentExpires = entryExpiry is { } expiry && expiry > earliest ? expiry : earliest;

        if (Json.Parse(list) is not IReadOnlyDictionary<string, object?> patchList || !patchList.TryGetValue("Tables", out object? tables) || tables is not IReadOnlyList<object?> entries)
        {
            EndPatch(utcNow() + FailedPatchRetry);
            return;
        }

        var texts = new string?[entries.Count];
        // One extra count for this loop itself, so answers that come at once cannot finish the patch early.
        int outstanding = entries.Count + 1;
        void Done()
        {
            if (--outstanding == 0)
                ApplyPatchTables(texts);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is string baseAddress && baseAddress.Length > 0)
            {
                int slot = i;
                patchSource.FetchText(baseAddress + "/" + _Language + ".json", text =>
                {
                    texts[slot] = text;
                    Done();
                });
            }
            else
            {
                Done();
            }
        }
        Done();
    }

    private void ApplyPatchTables(string?[] texts)
    {
        bool changed = false;
        foreach (string? text in texts)
        {
            if (string.IsNullOrEmpty(text) || JsonToTable(text) is not { } table) continue;
            // A language without a built-in table still takes its patches.
            lookupTable ??= new Dictionary<string, string>(StringComparer.Ordinal);
            changed |= UpdateTranslationTable(table, lookupTable);
        }
        patching = false;
        if (changed)
            onUpdateTranslationTable?.Invoke();
    }

    private void EndPatch(DateTime expires)
    {
        patchContentExpires = expires;
        patching = false;
    }
}
