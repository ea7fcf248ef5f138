/*
 * Checks the components that put translations on screen: labels that look up a key, a scaler for
 * font sizes and the font replacement table. A fixture with a German device supplies the tables
 * and a patch source in memory, and time passes only through frames run by hand. A label fills
 * once the application exists, and patches then reach it while it is enabled. Setup resets the
 * runtime before the fixture installs its hooks, and Dispose puts them back.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class TranslatedTextTests : IDisposable
{
    private const string ListUri = "https://cdn.example/patches.json";

    private readonly TranslationFixture fx;
    /// <summary>
    /// Read through the applicationExists hook on each call, so a test can change the answer
    /// halfway.
    /// </summary>
    private bool applicationUp = true;

    public TranslatedTextTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        fx = new TranslationFixture("de-DE");
        fx.resources["Common/Translation/en"] = """{"menu.play":"Play"}""";
        fx.resources["Common/Translation/de"] = """{"menu.play":"Spielen","menu.title":"Neue Fahrt"}""";
        // The fixture saved the earlier hook when it was built, so fx.Dispose also undoes this
        // assignment.
        TranslationHost.applicationExists = () => applicationUp;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        fx.Dispose();
    }

    /// <summary>
    /// Key and case are set after AddComponent but before a frame has run. The text starts as
    /// "scene text", which tells an untouched label from a filled one.
    /// </summary>
    private static (Text text, TranslationText translated) Label(string? key, TranslationText.TextCase textCase = TranslationText.TextCase.None)
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        text.text = "scene text";
        var translated = go.AddComponent<TranslationText>();
        translated.key = key;
        translated.textCase = textCase;
        return (text, translated);
    }

    [Theory]
    [InlineData(TranslationText.TextCase.None, "Neue Fahrt")]
    [InlineData(TranslationText.TextCase.Upper, "NEUE FAHRT")]
    [InlineData(TranslationText.TextCase.Lower, "neue fahrt")]
    public void A_label_shows_its_keys_text_in_its_case_from_the_start(TranslationText.TextCase textCase, string expected)
    {
        fx.Start();
        var (text, _) = Label("menu.title", textCase);
        Runtime.RunFrames(1);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void An_empty_key_leaves_the_scene_text()
    {
        fx.Start();
        var (text, _) = Label("");
        Runtime.RunFrames(2);
        Assert.Equal("scene text", text.text);
    }

    [Fact]
    public void Before_the_application_exists_the_label_waits_then_fills_within_a_tenth_of_a_second()
    {
        fx.Start();
        applicationUp = false;
        var (text, _) = Label("menu.play");
        // Twenty frames are about 0.33 seconds, over three times the promised delay, so a label
        // that did not wait would have filled by now.
        Runtime.RunFrames(20, 1f / 60f);
        Assert.Equal("scene text", text.text);

        applicationUp = true;
        // Seven frames are about 0.117 seconds, just enough for a tenth of a second to pass.
        Runtime.RunFrames(7, 1f / 60f);
        Assert.Equal("Spielen", text.text);
    }

    [Fact]
    public void Patches_reach_enabled_labels_and_a_disabled_label_waits_for_the_next_patch()
    {
        // Holds the patch back until Deliver, so both labels first fill with the built-in
        // "Spielen".
        fx.remote.deferred = true;
        fx.remote.patchListAddress = ListUri;
        fx.remote.texts[ListUri] = """{"Tables":["https://a"]}""";
        fx.remote.texts["https://a/de.json"] = """{"menu.play":"Los!"}""";
        fx.Start();
        var (shown, _) = Label("menu.play");
        var (hidden, hiddenLabel) = Label("menu.play");
        Runtime.RunFrames(1);
        hiddenLabel.gameObject.SetActive(false);

        fx.remote.Deliver();
        Assert.Equal("Los!", shown.text);
        Assert.Equal("Spielen", hidden.text);

        hiddenLabel.gameObject.SetActive(true);
        // Enabling the label again does not refresh it: it keeps the old string although the table
        // now holds "Los!".
        Assert.Equal("Spielen", hidden.text);
    }

    /// <summary>
    /// The scaled size is cut to a whole number: 31 * 0.8 = 24.8 gives 24, and 31 * 1.5 = 46.5
    /// gives 46. English keeps 31 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 0.8f, 24)]
    [InlineData("en-US", 0.8f, 31)]
    [InlineData("de-DE", 1.5f, 46)]
    public void Font_sizes_scale_once_for_languages_other_than_english(string device, float scale, int expected)
    {
        using var local = new TranslationFixture(device);
        local.Start();
        var go = new GameObject("sized");
        var text = go.AddComponent<Text>();
        text.fontSize = 31;
        var sizer = go.AddComponent<TranslationFontSize>();
        sizer.scale = scale;
        // More than one frame, to catch repeated scaling: a second pass over 24 would give 19. The
        // component ends up disabled, in English too.
        Runtime.RunFrames(3);
        Assert.Equal(expected, text.fontSize);
        Assert.False(sizer.enabled);
    }

    [Fact]
    public void Fonts_without_a_replacement_are_kept()
    {
        Font plain = Font.Load("missing-plain.ttf"), replaced = Font.Load("missing-replaced.ttf"), swap = Font.Load("missing-swap.ttf");
        Assert.Same(plain, TranslationSwapperDatabase.GetSwappedFont(plain));

        Resources.Register(TranslationSwapperDatabase.RESOURCE_PATH, new TranslationSwapperDatabase([new TranslationSwapperData { key = replaced, font = swap }]));
        // The lookup above ran before the database was registered, so what it left behind is
        // dropped before the next one.
        TranslationSwapperDatabase.Forget();
        Assert.Same(swap, TranslationSwapperDatabase.GetSwappedFont(replaced));
        Assert.Same(plain, TranslationSwapperDatabase.GetSwappedFont(plain));
    }
}
