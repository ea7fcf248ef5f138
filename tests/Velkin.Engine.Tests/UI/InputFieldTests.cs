/*
 * Builds a field from its parts (a box, the shown text, a placeholder and a caret) and checks how
 * it edits, takes focus and reports changes. Type and Tap queue input and then run frames, so a
 * check after them sees the handled result. Most tests first focus the field with
 * ActivateInputField and a frame, since typing reaches only a focused field. The constructor makes
 * a new Runtime and field for each test.
 */
namespace Velkin.Engine.Tests.UI;

/// <summary>The one-line text field fed by scripted keys and typed text, headless.</summary>
[Collection("Runtime")]
public sealed class InputFieldTests
{
    private readonly EventSystem system;
    private readonly InputField field;
    private readonly Text shown;
    private readonly Image caret;
    private readonly Text placeholder;

    public InputFieldTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        var canvas = UiFixture.MakeCanvas();
        (system, _) = UiFixture.MakeEventSystem();
        var box = UiFixture.Add<Image>(canvas.transform, "Field", new Vector2(640, 360), new Vector2(400, 60));
        field = box.gameObject.AddComponent<InputField>();
        shown = UiFixture.Rect(box.transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        // Left alignment makes the line start at the rect's xMin, which the caret position check
        // relies on.
        shown.alignment = TextAnchor.MiddleLeft;
        shown.fontSize = 30;
        placeholder = UiFixture.Rect(box.transform, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        placeholder.text = "Name";
        // The caret is a child of the text, so its local x can be compared with the text's own
        // rect.
        caret = UiFixture.Rect(shown.transform, "Caret", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, 36)).gameObject.AddComponent<Image>();
        field.textComponent = shown;
        field.placeholder = placeholder;
        field.caret = caret;
        Runtime.Frame(0.1f);
    }

    /// <summary>
    /// The whole string arrives in one frame, so several characters and backspaces are handled
    /// together, in order.
    /// </summary>
    private static void Type(string text)
    {
        VirtualInput.Type(text);
        Runtime.Frame(0.1f);
    }

    /// <summary>
    /// The release gets a frame of its own, so a second Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(0.1f);
        VirtualInput.ReleaseKey(key);
        Runtime.Frame(0.1f);
    }

    /// <summary>
    /// Backspace on an empty field does nothing, and other control characters are dropped. With a
    /// limit of 4, "abcdef" stops at "abcd", two backspaces leave "ab", and "xy" then fits, giving
    /// "abxy". With only a, b and c allowed, "a1b-c&lt;b&gt;" keeps "abcb".
    /// </summary>
    public static TheoryData<int, string?, string, string> typing => new()
    {
        // Limit (0 none), allowed characters (null any), what is typed (each '|' a new frame), the text left.
        { 0, null, "abc", "abc" },
        { 0, null, "ab\bc", "ac" },
        { 0, null, "\b\ba|\b\b|b", "b" },
        { 0, null, "a\u0001b\tc\u001b\u007fd", "abcd" },
        { 4, null, "abc|def", "abcd" },
        { 4, null, "abcdef\b\bxy", "abxy" },
        { 0, "abc", "a1b-c<b>", "abcb" },
        { 0, null, "Ёжик 名前", "Ёжик 名前" },
    };

    [Theory]
    [MemberData(nameof(typing))]
    public void Typed_characters_enter_at_the_caret_within_the_limit_and_filter(int limit, string? allowed, string typed, string expected)
    {
        field.characterLimit = limit;
        // A null set leaves the filter unset, which lets through whatever the limit and the
        // control-character rule allow.
        if (allowed is not null) field.characterFilter = c => allowed.Contains(c);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.ActivateInputField();
        Runtime.Frame(0.1f);
        foreach (var part in typed.Split('|')) Type(part);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, shown.text);
        Assert.Equal(expected.Length, field.caretPosition);
        // The last value reported must be the final text; with no report at all, the empty string
        // stands in.
        Assert.Equal(expected, changes.LastOrDefault() ?? "");
    }

    [Fact]
    public void Arrow_home_and_end_keys_move_the_caret_and_delete_takes_the_character_after_it()
    {
        field.ActivateInputField();
        Runtime.Frame(0.1f);
        Type("abc");
        float atEnd = caret.rectTransform.localPosition.X;
        // The caret stands where the typed line ends.
        Assert.Equal(shown.rectTransform.rect.xMin + shown.preferredWidth, atEnd, 1f);
        // From caret 3, two steps left give 1, so X lands after a and leaves the caret at 2.
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Assert.True(caret.rectTransform.localPosition.X < atEnd, "the caret did not move left with it");
        Type("X");
        Assert.Equal("aXbc", field.text);
        // Delete at 0 takes the a; after End, the backspace takes the c in front of the caret,
        // leaving it at 2.
        Tap(KeyCode.Home);
        Tap(KeyCode.Delete);
        Assert.Equal("Xbc", field.text);
        Tap(KeyCode.End);
        Type("\b");
        Assert.Equal("Xb", field.text);
        // The caret is already at the end of "Xb", so the key must leave it at 2.
        Tap(KeyCode.RightArrow);
        Assert.Equal(2, field.caretPosition);
        // The arrows worked the caret only: the selection stayed on the field.
        Assert.True(field.isFocused);
    }

    [Fact]
    public void Only_the_focused_field_takes_text_and_enter_submits_it_once_and_lets_go()
    {
        Type("ignored");
        Assert.Equal("", field.text);
        Assert.True(placeholder.enabled);
        // Two lists, because the events differ: Enter adds to both, while Escape adds only to the
        // second.
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        // Enter on the selected field gives it the keyboard; that same Enter submits nothing.
        system.SetSelectedGameObject(field.gameObject, null);
        VirtualInput.PressKey(KeyCode.Return);
        // The key and its newline character go in before the same frame, so the field meets both
        // at once and must neither submit nor insert the newline.
        VirtualInput.Type("\n");
        Runtime.Frame(0.1f);
        VirtualInput.ReleaseKey(KeyCode.Return);
        Runtime.Frame(0.1f);
        Assert.True(field.isFocused);
        Assert.Same(field, InputField.focused);
        Assert.Empty(submitted);
        Assert.False(placeholder.enabled);

        Type("Ada");
        // The space key is the event system's submit button too.
        VirtualInput.PressKey(KeyCode.Space);
        // The space must be typed as text and not be taken as a submit, which would end the edit;
        // it shows up in "Ada " below.
        VirtualInput.Type(" ");
        Runtime.Frame(0.1f);
        VirtualInput.ReleaseKey(KeyCode.Space);
        Runtime.Frame(0.1f);
        Assert.True(field.isFocused, "a typed space let go of the field");
        VirtualInput.PressKey(KeyCode.Return);
        VirtualInput.Type("\n");
        Runtime.Frame(0.1f);
        VirtualInput.ReleaseKey(KeyCode.Return);
        Runtime.Frame(0.1f);
        Assert.Equal(["Ada "], submitted);
        Assert.Equal(["Ada "], ended);
        Assert.False(field.isFocused);
        Assert.Null(InputField.focused);

        // A click takes it again, Escape lets go without submitting, and later typing goes nowhere.
        field.OnPointerClick(new PointerEventData(system) { button = PointerEventData.InputButton.Left });
        Runtime.Frame(0.1f);
        Assert.True(field.isFocused);
        Tap(KeyCode.Escape);
        Assert.False(field.isFocused);
        Type("x");
        Assert.Equal("Ada ", field.text);
        Assert.Single(submitted);
        // The second entry comes from Escape, which ends the edit but leaves the submitted list at
        // one.
        Assert.Equal(2, ended.Count);
        Assert.False(caret.enabled);
    }

    [Fact]
    public void Text_set_in_code_passes_the_same_limit_and_filter_and_shows_as_plain_text()
    {
        field.characterLimit = 6;
        // The newline is dropped before the limit counts, so the six places go to "<b>xyz" and the
        // closing tag is cut.
        field.text = "<b>x\nyz</b>";
        Assert.Equal("<b>xyz", field.text);
        // With rich text off, the typed tag is shown as characters and not taken as markup.
        Assert.False(shown.supportRichText);
        Assert.False(placeholder.enabled);
        field.text = "";
        Assert.True(placeholder.enabled);
        // A field that is not interactable must refuse focus even when code asks for it.
        field.interactable = false;
        field.ActivateInputField();
        Assert.False(field.isFocused);
    }
}
