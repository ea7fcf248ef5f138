/*
 * Checks the popup's layout, picture loading, buttons and opening fade. Each test calls Show with
 * a record and then inspects the popup's own widgets. Picture requests are collected in a list
 * instead of being loaded, so a test can answer them late or in a chosen order, which is how a
 * picture for a replaced record is simulated.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Tests.UI;
using Velkin.Game.UI;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

/// <summary>The message popup of the title screen, built from its content and stepped headless.</summary>
[Collection("Runtime")]
public sealed class NotificationPopupTests
{
    private readonly NotificationPopup popup;
    private readonly List<(string url, Action<Sprite?> done)> fetches = [];

    public NotificationPopupTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        var canvas = UiTestKit.MakeCanvas();
        popup = NotificationPopupBuilder.Finish(NotificationPopupBuilder.Tree().Build(canvas.transform));
        // Must be set before the first Show, which is what asks for the picture.
        popup.fetchSprite = (url, done) => fetches.Add((url, done));
    }

    private static Sprite Picture() => Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero);

    /// <summary>
    /// The image flag is true here, and the tests accordingly expect the picture on sdfImage while
    /// image stays disabled.
    /// </summary>
    private static TarvexMessages.Popup Record(string head, string url) => new()
    {
        head = head, body = head + " body", icon = new TarvexMessages.ImageInfo(url, true, new Color(0.2f, 0.7f, 1f, 1f)),
    };

    [Fact]
    public void The_text_fills_the_body_until_the_picture_arrives_and_a_picture_for_an_earlier_record_is_ignored()
    {
        popup.Show(Record("First", "res:first"));
        var textBox = popup.textBox!;
        // These are the text margins used beside a picture. They are checked to be non-zero
        // because the tests below tell the two layouts apart by comparing offsets with zero.
        var (min, max) = (popup.textBoxMin, popup.textBoxMax);
        Assert.NotEqual(Vector2.Zero, min);
        popup.Show(Record("Second", "res:second"));
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("Second", popup.headerText!.text);
        Assert.Equal("Second body", textBox.GetComponentInChildren<Text>(true)!.text);
        // Zero offsets put the text box flush with its anchors, and the picture frame gives up its
        // whole width.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (textBox.offsetMin, textBox.offsetMax));
        Assert.Equal(0f, popup.imageFrame!.rect.width);

        // The first record's picture arrives while the second is on show, so neither the image nor
        // the layout may change.
        fetches[0].done(Picture());
        Assert.False(popup.sdfImage!.enabled);
        Assert.Equal(Vector2.Zero, textBox.offsetMin);

        var own = Picture();
        fetches[1].done(own);
        Assert.True(popup.sdfImage.enabled);
        Assert.False(popup.image!.enabled);
        Assert.Same(own, popup.sdfImage.sprite);
        Assert.Equal(new Color(0.2f, 0.7f, 1f, 1f), popup.sdfImage.color);
        Assert.Equal((min, max), (textBox.offsetMin, textBox.offsetMax));
        Assert.Equal(NotificationPopupBuilder.ImageFrameSize, popup.imageFrame.rect.width);
    }

    [Fact]
    public void A_record_without_a_picture_fetches_nothing()
    {
        popup.Show(Record("Plain", ""));
        Assert.Empty(fetches);
        Assert.False(popup.sdfImage!.enabled || popup.image!.enabled);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Button_i_closes_the_popup_with_result_i_plus_one(int button, int expected)
    {
        // No button yields -1, so a close that never reports a result fails the final comparison.
        int result = -1;
        popup.Show(Record("Head", ""));
        popup.onClosed += r => result = r;
        popup.buttons[button]!.onClick.Invoke();
        // Closing may take several frames; the wait is bounded so that a popup that stays open
        // fails the test instead of hanging it.
        Assert.True(Runtime.RunUntil(() => !popup.gameObject.activeSelf, 60));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Once_open_the_panel_hides_what_stands_behind_it()
    {
        popup.Show(Record("Head", ""));
        // Well past the opening fade.
        Runtime.RunFrames((int)(PopupTemplates.OpenSeconds * 60f) + 30);
        // Group alpha and panel alpha multiply, so both have to be 1 for the panel to be opaque.
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1f, popup.transform.Find("Dialog")!.GetComponent<Graphic>()!.color.a);
    }
}
