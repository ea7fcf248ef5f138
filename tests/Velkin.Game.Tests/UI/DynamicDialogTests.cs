/*
 * Exercises DynamicDialog on a copy of the popup template, both with loose texts and with a
 * message record. Show fills the header, body, option slots and icon and activates the dialog; a
 * button press or Hide closes it with a result, which the callback receives. Closing may take some
 * frames, so the tests run the loop until the dialog is inactive before they look at the result.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.UI;
using EngineButton = Velkin.Engine.UI.Button;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class DynamicDialogTests
{
    private readonly GameObject root;
    private readonly DynamicDialog dialog;
    /// <summary>
    /// Collects the calls in the order they happen, so a test can compare the whole sequence.
    /// </summary>
    private readonly List<string> log = new();

    public DynamicDialogTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        // The tests press buttons on an instantiated copy, so a button has to reach the copy's
        // dialog and not the template's.
        root = EngineObject.Instantiate(PopupTemplates.BuildDynamicDialog());
        dialog = new DynamicDialog(root.transform);
    }

    /// <summary>
    /// Looked up anew on each use; its children are the option slots in display order.
    /// </summary>
    private Transform options => root.transform.Find("Margins/Dialog/Options")!;

    /// <summary>
    /// Gives one entry per slot, with null for a hidden one, so that order and visibility are
    /// compared together.
    /// </summary>
    private string?[] ShownLabels() => Enumerable.Range(0, options.childCount)
        .Select(i => options.GetChild(i))
        .Select(t => t.gameObject.activeSelf ? t.Find("Text")!.GetComponent<Text>()!.text : null)
        .ToArray();

    /// <summary>
    /// With four slots, three options leave the last one hidden, a fifth option is dropped, and an
    /// empty list hides all four.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "C" }, new[] { "A", "B", "C", null })]
    [InlineData(new[] { "A", "B", "C", "D", "E" }, new[] { "A", "B", "C", "D" })]
    [InlineData(new string[0], new string?[] { null, null, null, null })]
    public void Options_fill_the_slots_in_order_and_hide_the_rest(string[] options, string?[] shown)
    {
        Assert.Equal(PopupTemplates.DynamicDialogOptionSlots, dialog.slotCount);
        dialog.Show("Head", "Body", null, options);
        Assert.Equal(shown, ShownLabels());
        Assert.True(dialog.active);
        Assert.Equal("Body", root.transform.Find("Margins/Dialog/Content/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void An_empty_header_hides_the_header_but_still_sets_its_text()
    {
        var header = root.transform.Find("Margins/Dialog/Header")!;
        header.GetComponentInChildren<Text>(true)!.text = "old";
        dialog.Show("", "Body", null, "OK");
        Assert.False(header.gameObject.activeSelf);
        // The true argument includes inactive objects; without it the text under the hidden header
        // would not be found.
        Assert.Equal("", header.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void A_template_button_closes_the_copy_with_its_index()
    {
        // A start value that no button index can equal, so a callback that never ran is noticed.
        // Child 1 is the second option, "B", and must report 1.
        int result = -9;
        dialog.Show("Head", "Body", r => result = r, "A", "B");
        options.GetChild(1).GetComponent<EngineButton>()!.onClick.Invoke();
        Assert.True(Runtime.RunUntil(() => !dialog.active, 120));
        Assert.Equal(1, result);
    }

    public static TheoryData<int, string[]> recordResults => new()
    {
        { 0, new[] { "action 0", "close", "callback 0" } },
        // Button 1 has no action, and -1 is no button: both count as an abort.
        { 1, new[] { "abort", "close", "callback 1" } },
        { -1, new[] { "abort", "close", "callback -1" } },
    };

    [Theory]
    [MemberData(nameof(recordResults))]
    public void Closing_a_message_record_runs_its_action_or_abort_then_close_then_the_callback(int result, string[] expected)
    {
        var popup = new TarvexMessages.Popup
        {
            head = "Head",
            body = "Body",
            buttons = new[]
            {
                new TarvexMessages.Popup.ButtonInfo("Yes", () => log.Add("action 0")),
                new TarvexMessages.Popup.ButtonInfo("No", null),
            },
            onAbort = () => log.Add("abort"),
            onClose = () => log.Add("close"),
        };
        dialog.Show(popup, r => log.Add("callback " + r));
        Assert.Equal(new[] { "Yes", "No", null, null }, ShownLabels());

        // Hide takes the result directly, which lets the test try -1 although no button produces
        // it.
        dialog.Hide(result);
        Assert.True(Runtime.RunUntil(() => !dialog.active, 120));
        Assert.Equal(expected, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_icon_shows_only_the_child_of_its_kind(bool sdf)
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        var popup = new TarvexMessages.Popup { head = "Head", body = "Body", icon = new TarvexMessages.ImageInfo(sprite, 2f, sdf) };
        dialog.Show(popup);

        var field = dialog.messageImage;
        // The icon object holds a plain image and a distance-field image. It is switched on as a
        // whole, and the sdf flag decides which of the two is enabled and receives the sprite.
        Assert.True(field.obj!.activeSelf);
        Assert.Equal(!sdf, field.img!.enabled);
        Assert.Equal(sdf, field.sdf!.enabled);
        Assert.Same(sprite, sdf ? field.sdf.sprite : field.img.sprite);
        Assert.Equal(new Vector3(2f, 2f, 2f), field.img.transform.localScale);
    }

    [Fact]
    public void A_missing_image_field_ignores_every_call()
    {
        // Without a transform there is nothing to draw on: Set must return without throwing, and
        // obj stays null.
        var field = new DynamicDialog.ImageField(null);
        field.Set(Sprite.Create(new Texture2D(2, 2), new Rect(0f, 0f, 2f, 2f), Vector2.Zero), 1f, false);
        Assert.Null(field.obj);
        // In a layout that has an icon object, showing a text without an icon must leave that
        // object switched off.
        dialog.Show("Head", "Body", null);
        Assert.False(dialog.messageImage.obj!.activeSelf);
    }
}
