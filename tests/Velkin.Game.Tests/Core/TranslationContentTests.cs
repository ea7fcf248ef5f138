/*
 * Runs the game's tables through the loader one language after another and compares each with
 * English for missing keys, blank texts, placeholders and untranslated copies. The constructor
 * points the static resource settings at the repository, and Dispose restores them. TableOf
 * switches the device language and restarts the table, so one language is current at a time and
 * its texts are copied out before the next call. The patch source has no address to offer, so
 * nothing remote alters the texts.
 */
using System.Text.RegularExpressions;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>The game's own translation tables, read from the repository's resources through the real loading path.</summary>
[Collection("Runtime")]
public sealed class TranslationContentTests : IDisposable
{
    /// <summary>
    /// These settings are static and outlive the test; field initialisers run before the
    /// constructor body, so they capture the values it is about to replace.
    /// </summary>
    private readonly string originalRoot = Resources.rootDirectory;
    private readonly Func<string> originalLanguage = TranslationHost.systemLanguage;
    private readonly Func<string?> originalProjectRoot = TranslationHost.resourceRoot;
    private readonly TranslationFixture.FakePatchSource offline = new();

    public TranslationContentTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Resources.rootDirectory = RepositoryResources();
        TranslationHost.resourceRoot = () => "Velkin";
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Resources.rootDirectory = originalRoot;
        TranslationHost.systemLanguage = originalLanguage;
        TranslationHost.resourceRoot = originalProjectRoot;
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first resources folder that holds
    /// ValidLanguages.txt. The marker file rules out unrelated folders of the same name.
    /// </summary>
    private static string RepositoryResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "resources");
            if (File.Exists(Path.Combine(candidate, "ValidLanguages.txt")))
                return candidate;
        }
        throw new DirectoryNotFoundException("the repository's resources folder was not found");
    }

    /// <summary>
    /// Gives a device culture that must resolve back to the code. Chinese is told apart by script
    /// and Norwegian is reported as nb; the remaining codes serve as their own culture name.
    /// </summary>
    private static string DeviceCultureFor(string code) => code switch
    {
        "zh-CN" => "zh-Hans-CN",
        "zh-TW" => "zh-Hant-TW",
        "no" => "nb-NO",
        _ => code,
    };

    private Dictionary<string, string> TableOf(string code, IEnumerable<string> keys)
    {
        TranslationHost.systemLanguage = () => DeviceCultureFor(code);
        // A clock that stands still keeps the patch from expiring, and so from being requested
        // again, during the lookups.
        Translation.Restart(offline, () => new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Catches a fallback to English, after which the checks would be reading the wrong table.
        Assert.Equal(code, Translation.Language);
        // Has looks only at the current language, so a text that Get would borrow from English
        // appears as "(missing)".
        return keys.ToDictionary(k => k, k => Translation.Has(k) ? Translation.Get(k) : "(missing)");
    }

    /// <summary>
    /// Collects numbered placeholders with their format part, such as {0} or {0:F1}, and sorts
    /// them. A translation may therefore reorder them, but not drop, add, repeat or reformat one.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_valid_languages_are_the_eighteen_codes_without_stray_spaces()
    {
        string[] valid = Translation.GetValidLanguages();
        Assert.Equal(["en", "cs", "zh-CN", "ja", "fr", "de", "ko", "it", "ru", "zh-TW", "sv", "da", "vi", "id", "th", "es", "no", "pt-PT"], valid);
    }

    [Fact]
    public void Every_valid_language_translates_every_english_key_with_the_same_placeholders()
    {
        string english = File.ReadAllText(Path.Combine(RepositoryResources(), "Common", "Translation", "en.json"));
        Dictionary<string, string> reference = Translation.JsonToTable(english)!;
        // Two known keys show that the file was read with content; Assert.All would pass over an
        // empty reference without checking anything.
        Assert.Contains("ghosts.player.start", reference.Keys);
        Assert.Contains("onlinereplays.RulesHashError", reference.Keys);

        foreach (string code in Translation.GetValidLanguages())
        {
            Dictionary<string, string> table = TableOf(code, reference.Keys);
            Assert.All(reference, entry =>
            {
                string text = table[entry.Key];
                Assert.False(text == "(missing)", $"{code} lacks {entry.Key}");
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code} has an empty {entry.Key}");
                Assert.Equal(Placeholders(entry.Value), Placeholders(text));
            });
            if (code != "en")
            {
                // More than three quarters of the texts must differ from English, in whole-number
                // arithmetic: with 10 keys the limit is 30 / 4 = 7, so at least 8 must differ. The
                // remainder leaves room for names and words that are the same in both languages.
                int translated = reference.Count(e => table[e.Key] != e.Value);
                Assert.True(translated > reference.Count * 3 / 4, $"{code} repeats the English text in {reference.Count - translated} of {reference.Count} keys");
            }
        }
    }

    [Fact]
    public void A_french_device_reads_french_texts_and_formats_them()
    {
        // The region has no table of its own; fr-CA resolves to fr.
        TranslationHost.systemLanguage = () => "fr-CA";
        Translation.Restart(offline, () => DateTime.UtcNow);
        Assert.Equal("Rediffusion", Translation.Get("ghosts.replay"));
        Assert.Equal("Affrontez le fantôme de Zed !", Translation.Format("ghosts.player.start", "Zed"));
        Assert.Equal("Pirate", Translation.Str("t9n:qz.brob.pirate"));
        Assert.Equal("Monstre", Translation.Get("qz.zeela.frank.cu"));
    }
}
