/*
 * Pins how the translation table picks a language, merges its tables, falls back when a text is
 * missing and applies remote patches. The shared fixture is a French device with small English and
 * French tables; tests for another device nest a second fixture inside it. Patch addresses, texts
 * and update handlers have to be in place before Start, because with immediate answers the whole
 * patch runs inside that call. The clock moves only when a test moves it, and a lookup through Get
 * is what starts the next request after expiry.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class TranslationTests : IDisposable
{
    private const string ListUri = "https://cdn.example/patches.json";

    private readonly TranslationFixture fx;

    public TranslationTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        fx = new TranslationFixture("fr-FR");
        fx.resources["Common/Translation/en"] = """{"menu.play":"Play","menu.quit":"Quit","only.en":"English only","bad.fr":"English for bad"}""";
        // Besides a normal text it holds an empty string, which counts as a translation, and a
        // number, which does not count as an entry.
        fx.resources["Common/Translation/fr"] = """{"menu.play":"Jouer","empty.fr":"","bad.fr":42}""";
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A language outside the valid codes becomes English. Chinese goes by script or region: Hans
    /// gives zh-CN, Hant and HK give zh-TW, and a bare zh settles neither and ends as English.
    /// Other regions are dropped, nb maps to no, and pt-BR to pt-PT. Codes in the list resource are
    /// taken with their spaces, so "en, de" does not offer "de".
    /// </summary>
    [Theory]
    [InlineData("fr-FR", null, "fr")]
    [InlineData("de-DE", null, "de")]
    [InlineData("de-DE", "en,fr", "en")]
    [InlineData("de-DE", "en, de", "en")]
    [InlineData("zh-Hans-CN", null, "zh-CN")]
    [InlineData("zh-Hant-TW", null, "zh-TW")]
    [InlineData("zh-HK", null, "zh-TW")]
    [InlineData("zh", null, "en")]
    [InlineData("nb-NO", null, "no")]
    [InlineData("pt-BR", null, "pt-PT")]
    [InlineData("ga-IE", null, "en")]
    [InlineData("", null, "en")]
    public void The_device_language_picks_a_valid_code_or_english(string device, string? validLanguages, string expected)
    {
        using var local = new TranslationFixture(device);
        // Null leaves the resource out, so the built-in codes apply; a list given here takes their
        // place.
        if (validLanguages != null)
            local.resources["ValidLanguages"] = validLanguages;
        local.Start();
        Assert.Equal(expected, Translation.Language);
        Assert.Equal(expected == "en", Translation.isEnglish);
    }

    [Fact]
    public void Without_a_list_resource_the_built_in_eighteen_codes_are_valid()
    {
        // Called without Start, so the list does not depend on a loaded table.
        string[] valid = Translation.GetValidLanguages();
        Assert.Equal(18, valid.Length);
        Assert.Equal(["en", "cs", "zh-CN"], valid[..3]);
        Assert.Equal("pt-PT", valid[^1]);
    }

    /// <summary>
    /// An empty French text is a hit and is returned as it is. Only a key without a French string
    /// goes on to English, which includes bad.fr with its number, and a key that neither table has
    /// comes back itself.
    /// </summary>
    [Theory]
    [InlineData("menu.play", "Jouer")]
    [InlineData("only.en", "English only")]
    [InlineData("nowhere", "nowhere")]
    [InlineData("empty.fr", "")]
    [InlineData("bad.fr", "English for bad")]
    public void Lookup_falls_back_from_the_language_to_english_to_the_key(string key, string expected)
    {
        fx.Start();
        Assert.Equal(expected, Translation.Get(key));
    }

    [Fact]
    public void Has_asks_only_the_current_languages_table()
    {
        fx.Start();
        Assert.True(Translation.Has("menu.play"));
        // Get would return "English only" for this key, so false from Has means no entry in the
        // current language, not that no text exists.
        Assert.False(Translation.Has("only.en"));
        Assert.False(Translation.Has("bad.fr"));
    }

    /// <summary>
    /// The step to English needs a table for the current language. Where that table exists but
    /// lacks the key, English answers; here ja has no table at all, so the key itself comes back.
    /// </summary>
    [Fact]
    public void A_language_without_any_table_shows_keys_even_where_english_has_a_text()
    {
        using var local = new TranslationFixture("ja-JP");
        local.resources["Common/Translation/en"] = """{"menu.play":"Play"}""";
        local.Start();
        Assert.Equal("ja", Translation.Language);
        Assert.Equal("menu.play", Translation.Get("menu.play"));
        Assert.False(Translation.Has("menu.play"));
    }

    [Fact]
    public void English_reads_one_table_and_builds_no_fallback()
    {
        using var local = new TranslationFixture("en-GB");
        local.resources["Common/Translation/en"] = """{"menu.play":"Play"}""";
        local.resources["Common/Translation/fr"] = """{"only.fr":"Seulement"}""";
        local.Start();
        Assert.Equal("Play", Translation.Get("menu.play"));
        // With English current no other table is consulted, so a key that only the French one
        // holds comes back as the key.
        Assert.Equal("only.fr", Translation.Get("only.fr"));
    }

    /// <summary>
    /// The prefix is matched by case, so "T9N:" is ordinary text and comes back whole. A bare
    /// prefix leaves nothing to look up and gives an empty string, as null does.
    /// </summary>
    [Theory]
    [InlineData("t9n:menu.play", "Jouer")]
    [InlineData("T9N:menu.play", "T9N:menu.play")]
    [InlineData("menu.play", "menu.play")]
    [InlineData("t9n:", "")]
    [InlineData(null, "")]
    public void Data_strings_resolve_only_with_the_exact_prefix(string? input, string expected)
    {
        fx.Start();
        Assert.Equal(expected, Translation.Str(input));
    }

    /// <summary>
    /// Later tables overwrite earlier ones key by key, in the order common, project, additional
    /// common, additional project. So proj.only goes from "Projet" to "Commun en plus", and extra
    /// from "A" to "B". The name "Missing" has no resource and is skipped without stopping those
    /// after it.
    /// </summary>
    [Fact]
    public void Project_and_additional_tables_merge_over_the_common_one_in_order()
    {
        fx.resources["Proj/Translation/fr"] = """{"menu.play":"Jouer !","proj.only":"Projet"}""";
        fx.resources["Common/Translation/Extra/fr"] = """{"proj.only":"Commun en plus","extra":"A"}""";
        fx.resources["Proj/Translation/Late/fr"] = """{"extra":"B"}""";
        fx.extraCommonNames = ["Missing", "Extra"];
        fx.extraProjectNames = ["Late"];
        fx.Start();
        Assert.Equal("Jouer !", Translation.Get("menu.play"));
        Assert.Equal("Commun en plus", Translation.Get("proj.only"));
        Assert.Equal("B", Translation.Get("extra"));
    }

    [Fact]
    public void A_missing_common_table_falls_back_to_the_project_table()
    {
        fx.resources.Remove("Common/Translation/fr");
        fx.resources["Proj/Translation/fr"] = """{"menu.play":"Jouer (projet)"}""";
        fx.Start();
        Assert.Equal("Jouer (projet)", Translation.Get("menu.play"));
        // The project table alone is enough to count as a French table, so the fallback to English
        // still works.
        Assert.Equal("Quit", Translation.Get("menu.quit"));
    }

    [Fact]
    public void Format_fills_the_text_under_the_languages_culture_and_survives_a_bad_format()
    {
        // The second text asks for an argument with index 1, which the call below does not supply.
        fx.resources["Common/Translation/fr"] = """{"dist":"{0:F1} m","broken":"{1} m"}""";
        fx.Start();
        // French writes the decimal mark as a comma, so 1.5 under F1 becomes "1,5".
        Assert.Equal("1,5 m", Translation.Format("dist", 1.5));
        // string.Format throws on the missing index; the unformatted text is returned in place of
        // the exception.
        Assert.Equal("{1} m", Translation.Format("broken", 1));
    }

    /// <summary>
    /// Each entry is a base address to which the language's file name, here fr.json, is added. The
    /// number and the empty string are dropped without a request, while the last entry is
    /// requested, answers null and changes nothing. Table B comes after A and wins for menu.play;
    /// new.key, which only A has, stays.
    /// </summary>
    [Fact]
    public void A_patch_applies_its_tables_in_list_order_to_the_current_language_only()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":["https://a", 7, "", "https://b", "https://missing"]}""";
        fx.remote.texts["https://a/fr.json"] = """{"menu.play":"Jouer A","new.key":"Nouveau"}""";
        fx.remote.texts["https://b/fr.json"] = """{"menu.play":"Jouer B"}""";
        int updates = 0;
        Translation.onUpdateTranslationTable += () => updates++;

        fx.Start();

        // The first fetch is the patch list itself, so the comparison starts at index 1.
        Assert.Equal(["https://a/fr.json", "https://b/fr.json", "https://missing/fr.json"], fx.remote.fetched[1..]);
        Assert.Equal("Jouer B", Translation.Get("menu.play"));
        Assert.Equal("Nouveau", Translation.Get("new.key"));
        Assert.Equal("English only", Translation.Get("only.en"));
        // Two tables changed texts, yet the event is raised once for the whole patch.
        Assert.Equal(1, updates);
        Assert.False(Translation.patching);
    }

    /// <summary>
    /// The patch repeats the built-in "Jouer", so no entry changes and listeners are not called.
    /// </summary>
    [Fact]
    public void A_patch_of_equal_texts_raises_no_update()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":["https://a"]}""";
        fx.remote.texts["https://a/fr.json"] = """{"menu.play":"Jouer"}""";
        int updates = 0;
        Translation.onUpdateTranslationTable += () => updates++;
        fx.Start();
        Assert.Equal(0, updates);
    }

    /// <summary>
    /// Without a built-in table a lookup in ja returns the key; the patch supplies a table, and the
    /// text is then found.
    /// </summary>
    [Fact]
    public void A_patch_reaches_a_language_that_has_no_built_in_table()
    {
        using var local = new TranslationFixture("ja-JP");
        local.remote.patchListAddress = ListUri;
        local.remote.texts[ListUri] = """{"Tables":["https://a"]}""";
        local.remote.texts["https://a/ja.json"] = """{"menu.play":"プレイ"}""";
        local.Start();
        Assert.Equal("プレイ", Translation.Get("menu.play"));
    }

    [Fact]
    public void Answers_that_arrive_later_keep_the_patch_running_until_all_are_in()
    {
        fx.remote.deferred = true;
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":["https://a","https://b"]}""";
        fx.remote.texts["https://a/fr.json"] = """{"menu.play":"Jouer A"}""";
        fx.remote.texts["https://b/fr.json"] = """{"menu.play":"Jouer B"}""";

        fx.Start();
        // The answer with the list address is still queued, so the patch counts as running and not
        // as expired, and lookups use the built-in table meanwhile.
        Assert.True(Translation.patching);
        Assert.False(Translation.patchExpired);
        Assert.Equal("Jouer", Translation.Get("menu.play"));

        // Runs the address, the list and then both tables, since each answer queues the next
        // requests. B is delivered after A and wins.
        fx.remote.Deliver();
        Assert.False(Translation.patching);
        Assert.Equal("Jouer B", Translation.Get("menu.play"));
    }

    /// <summary>
    /// An empty list is a valid answer with nothing to wait for. As the list has no expiry of its
    /// own, the patch lasts five minutes from now, and not the hour that follows a failed start.
    /// </summary>
    [Fact]
    public void An_empty_table_list_ends_the_patch_at_once_with_the_short_expiry()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":[]}""";
        int updates = 0;
        Translation.onUpdateTranslationTable += () => updates++;
        fx.Start();
        Assert.False(Translation.patching);
        Assert.Equal(0, updates);
        Assert.Equal(fx.now.AddMinutes(5), Translation.patchContentExpires);
    }

    /// <summary>
    /// The list expires after two minutes, but five is the minimum. The lookup at 4:00 therefore
    /// requests nothing, and the one at 5:01 starts the second request.
    /// </summary>
    [Fact]
    public void A_list_entry_that_expires_soon_still_keeps_the_patch_for_five_minutes()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":[]}""";
        fx.remote.expiries[ListUri] = fx.now.AddMinutes(2);
        fx.Start();

        fx.now = fx.now.AddMinutes(4);
        // The text is discarded; the call is made because a lookup also checks the expiry.
        _ = Translation.Get("menu.play");
        Assert.Equal(1, fx.remote.patchListRequests);

        fx.now = fx.now.AddMinutes(1).AddSeconds(1);
        _ = Translation.Get("menu.play");
        Assert.Equal(2, fx.remote.patchListRequests);
    }

    /// <summary>
    /// Six hours is beyond the five-minute minimum, so the list's own expiry stands.
    /// </summary>
    [Fact]
    public void A_later_list_expiry_is_kept()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":[]}""";
        fx.remote.expiries[ListUri] = fx.now.AddHours(6);
        fx.Start();
        Assert.Equal(fx.now.AddHours(6), Translation.patchContentExpires);
    }

    /// <summary>
    /// One case for each way the start can fail: no address, no answer, an empty answer, JSON that
    /// is not an object, Tables that is not an array, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(ListUri, null)]
    [InlineData(ListUri, "")]
    [InlineData(ListUri, "[1,2]")]
    [InlineData(ListUri, """{"Tables":"https://a"}""")]
    [InlineData(ListUri, "not json")]
    public void A_patch_that_cannot_start_retries_after_an_hour_and_leaves_the_tables(string? address, string? list)
    {
        fx.remote.patchListAddress = address;
        if (list != null)
            fx.remote.texts[ListUri] = list;
        // A later expiry is on offer, yet a failed start does not use it and waits one hour.
        fx.remote.expiries[ListUri] = fx.now.AddHours(6);
        fx.Start();

        Assert.False(Translation.patching);
        Assert.Equal(fx.now.AddHours(1), Translation.patchContentExpires);
        Assert.Equal("Jouer", Translation.Get("menu.play"));

        // At 59 minutes the lookup requests nothing; at 61 the hour is over and the second request
        // goes out.
        fx.now = fx.now.AddMinutes(59);
        _ = Translation.Get("menu.play");
        Assert.Equal(1, fx.remote.patchListRequests);
        fx.now = fx.now.AddMinutes(2);
        _ = Translation.Get("menu.play");
        Assert.Equal(2, fx.remote.patchListRequests);
    }

    /// <summary>
    /// An unusable table does not end the patch: the array and the broken text are passed over, and
    /// the table between them still applies.
    /// </summary>
    [Fact]
    public void Tables_that_do_not_read_as_objects_are_skipped_and_the_others_apply()
    {
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":["https://a","https://b","https://c"]}""";
        fx.remote.texts["https://a/fr.json"] = "[]";
        fx.remote.texts["https://b/fr.json"] = """{"menu.play":"Jouer B"}""";
        fx.remote.texts["https://c/fr.json"] = "{broken";
        fx.Start();
        Assert.Equal("Jouer B", Translation.Get("menu.play"));
    }
}
