/*
 * Checks how message data is read and acted on: colour text, JSON for notifications, popups and
 * banners, the notification registry, and actions run by name. The parsing tests open
 * DataReport.Collect around the call, so the returned validity and the reported problems are
 * checked apart; an unknown key, for instance, is reported while the message stays valid. The
 * registry and action tests hook into static events and delegates, which is why process state is
 * reset before and after each test.
 */
using Velkin.Game.Base;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class TarvexMessagesTests : IDisposable
{
    public TarvexMessagesTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Six digits are red, green, blue and eight add alpha, so 80 gives 128/255 = 0.502. Shorter
    /// text is read as a plain number and not widened digit by digit: "FFF" is 000FFF, giving green
    /// 0F = 15/255 = 0.059 and blue 1. A lower-case "0x" and surrounding white space are dropped,
    /// while "#", "0X" and null fall back to opaque white.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("0xFF800080", 1f, 0.502f, 0f, 0.502f)]
    [InlineData("FFF", 0f, 0.059f, 1f, 1f)]
    [InlineData("ABC", 0f, 0.039f, 0.737f, 1f)]
    [InlineData("#FF0000", 1f, 1f, 1f, 1f)]
    [InlineData("0XFF0000", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    [InlineData(" FF000080 ", 1f, 0f, 0f, 0.502f)]
    [InlineData("0x FF8000\t", 1f, 0.502f, 0f, 1f)]
    public void Colour_text(string? text, float r, float g, float b, float a)
    {
        var c = TarvexMessages.GetColorFromHex(text);
        // The expected values are rounded to three decimals, so the channels are compared within
        // 0.001.
        Assert.Equal(new[] { r, g, b, a }, new[] { c.r, c.g, c.b, c.a }, new ToleranceComparer(0.001f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Two floats within the tolerance count as equal but would hash differently; one constant
        /// hash keeps equal values in agreement.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// A null under a known key counts as the wrong type and not as a missing key. Text that is no
    /// JSON, or whose root is an array, fails without any problem being reported.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"a","autoCancel":false,"persist":false}""", true, null)]
    [InlineData("""{"title":"x"}""", false, "notification: no \"id\"")]
    [InlineData("""{"id":5}""", false, "notification: \"id\" should be text, not the number 5")]
    [InlineData("""{"id":""}""", false, "notification: an empty \"id\"")]
    [InlineData("""{"id":"a","image":{"sdf":1}}""", false, "notification image: \"sdf\" should be true or false, not the number 1")]
    [InlineData("""{"id":"a","onTap":null}""", false, "notification: \"onTap\" should be object, not null")]
    [InlineData("""{"id":"a","icon":"x"}""", true, "notification: unknown key \"icon\"")]
    [InlineData("""[1,2]""", false, null)]
    [InlineData("""not json""", false, null)]
    public void Notification_parse_validity(string json, bool valid, string? said)
    {
        var n = new TarvexMessages.Notification();
        using (DataReport.Collect(out var problems))
        {
            Assert.Equal(valid, n.Parse(json));
            Assert.Equal(said is null ? [] : [said], problems);
        }
        // The first row sends both flags as false, yet they read true afterwards: the keys are
        // accepted without a report, but their values do not change the notification.
        if (valid && said is null) Assert.True(n.autoCancel && n.persist);
    }

    [Fact]
    public void Popup_buttons_take_colours_from_their_own_objects_and_default_button_is_minus_one()
    {
        var p = new TarvexMessages.Popup();
        using (DataReport.Collect(out var problems))
        {
            // The 7 is no object, so it is reported, but it keeps its place in the array as a
            // blank button and the popup still parses. The popup's own "color" is an unknown key
            // and does not reach the buttons.
            Assert.True(p.Parse("""{"header":"h","color":"FF0000","buttons":[{"label":"ok","color":"00FF00"},7]}"""));
            Assert.Equal(["popup buttons[1]: a button that is no object", "popup: unknown key \"color\""], problems);
        }
        // Parsing without "defaultBtn" gives -1, no default button, whereas a popup made in code
        // and never parsed has 0.
        Assert.Equal(-1, p.defaultBtn);
        Assert.Equal("ok", p.buttons![0].label);
        Assert.Equal(new Color(0, 1, 0, 1), p.buttons[0].color);
        Assert.Equal(new Color(0, 0, 0, 0), p.buttons[1].color);
        Assert.Equal(0, new TarvexMessages.Popup().defaultBtn);
    }

    /// <summary>
    /// The index must lie from -1 to the button count less one. With two buttons 1 passes and 2
    /// fails; with no buttons even 0 is out of range.
    /// </summary>
    [Theory]
    [InlineData("""{"buttons":[{},{}],"defaultBtn":1}""", true)]
    [InlineData("""{"buttons":[{},{}],"defaultBtn":-1}""", true)]
    [InlineData("""{"buttons":[{},{}],"defaultBtn":2}""", false)]
    [InlineData("""{"buttons":[{},{}],"defaultBtn":-2}""", false)]
    [InlineData("""{"defaultBtn":0}""", false)]
    public void Popup_default_button_names_one_of_its_buttons_or_none(string json, bool valid)
    {
        using (DataReport.Collect(out var problems))
        {
            Assert.Equal(valid, new TarvexMessages.Popup().Parse(json));
            Assert.Equal(valid ? 0 : 1, problems.Count);
        }
    }

    [Theory]
    [InlineData("""{"sdf":true,"color":"FF0000"}""", true)]
    [InlineData("""{"url":"res:x"}""", true)]
    [InlineData("""{"sdf":1}""", false)]
    [InlineData("""{"sdf":null}""", false)]
    [InlineData("""{"color":null}""", false)]
    public void A_banner_with_a_bad_image_is_invalid(string image, bool valid)
    {
        // Banner.Parse takes a map that is already parsed, so the row's image text is first
        // spliced into a whole banner under "icon".
        var map = (IReadOnlyDictionary<string, object?>)Json.Parse("""{"id":"b","template":"t","images":{"icon":""" + image + "}}")!;
        using (DataReport.Collect(out _))
            Assert.Equal(valid, new TarvexMessages.Banner().Parse(map));
    }

    [Fact]
    public void Registry_replaces_quietly_and_removes_in_order()
    {
        var order = new List<string>();
        TarvexMessages.notificationAdded += n => order.Add("added " + n.id);
        TarvexMessages.notificationRemoved += () => order.Add("removed");
        // Before anything is added, passing false yields null; the call with true at the end
        // yields an empty collection instead.
        Assert.Null(TarvexMessages.GetNotifications(false));

        TarvexMessages.AddNotification(new TarvexMessages.Notification { id = "a" });
        var replacement = new TarvexMessages.Notification { id = "a", priority = TarvexMessages.Notification.Priority.High };
        replacement.onRemove += () => order.Add("own onRemove, still there: " + (TarvexMessages.GetNotification("a") is not null));
        // Adding under an id already present swaps the notification without raising
        // notificationAdded, so the order list holds a single "added a".
        TarvexMessages.AddNotification(replacement);
        Assert.Same(replacement, TarvexMessages.GetNotification("a"));
        // An unknown id raises no event. For a known one the notification's own onRemove runs
        // first, while the registry still finds it, and notificationRemoved follows once it is
        // gone.
        TarvexMessages.RemoveNotification("missing");
        TarvexMessages.RemoveNotification("a");
        Assert.Equal(new[] { "added a", "own onRemove, still there: True", "removed" }, order);

        var second = TarvexMessages.GetNotifications(true);
        Assert.Empty(second!);
    }

    [Fact]
    public void Action_object_uses_its_last_entry()
    {
        var seen = new List<string>();
        TarvexMessages.Action.AddActionDelegate("test.one", (a, on) => seen.Add("one"));
        TarvexMessages.Action.AddActionDelegate("test.two", (a, on) => seen.Add("two:" + a.data!["k"]));
        // A name that is already taken is refused with false.
        Assert.False(TarvexMessages.Action.AddActionDelegate("test.one", (a, on) => { }));
        // The object holds two action names, and the last one wins: its key picks the delegate and
        // its value becomes the action's data, hence "two:v".
        var action = new TarvexMessages.Action(new Dictionary<string, object?> { ["test.one"] = null, ["test.two"] = new Dictionary<string, object?> { ["k"] = "v" } });
        action.Invoke();
        Assert.Equal(new[] { "two:v" }, seen);
    }

    [Theory]
    [InlineData("https://example.org/page", "https://example.org/page")]
    [InlineData("http://example.org/", "http://example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("drovla://vehicle/1", null)]
    [InlineData("not an address", null)]
    public void Open_link_opens_web_pages_only(string url, string? opened)
    {
        // Leaves a known address behind, so a refused link shows up as lastOpenedUrl still reading
        // "about:none".
        Application.OpenURL("about:none");
        var action = new TarvexMessages.Action("x", new Dictionary<string, object?> { ["url"] = url });
        TarvexMessages.Action.OpenLink(action, true);
        Assert.Equal(opened ?? "about:none", Application.lastOpenedUrl);
    }

    [Fact]
    public void Deeplink_action_reaches_the_registered_command()
    {
        DeepLinks.ResetState();
        string? seen = null;
        // The handler receives every argument as text, so the number 2L arrives as "2".
        DeepLinks.RegisterDeeplinkHandler("vehicle", (path, args) => seen = path + "|" + string.Join(",", args!.Select(a => a.Key + "=" + a.Value)));
        var data = new Dictionary<string, object?> { ["command"] = "vehicle", ["path"] = "3", ["args"] = new Dictionary<string, object?> { ["n"] = 2L, ["t"] = "x" } };
        TarvexMessages.Action.Deeplink(new TarvexMessages.Action("x", data), true);
        Assert.Equal("3|n=2,t=x", seen);
        // Registered handlers are static and would otherwise outlive this test.
        DeepLinks.ResetState();
    }
}
