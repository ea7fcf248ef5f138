/*
 * Exercises how the notification area assigns registered notifications to its stubs: who is shown,
 * who gives way, when gaps close and when the tap hint plays. Tests add records through
 * TarvexMessages, step the runtime by fixed frames and read the result from area.stubsShown,
 * mostly as a comma-joined list of ids. Picture loading is replaced by a list of pending
 * callbacks, so a test delivers pictures when it chooses. The registry, runtime and time scale are
 * process-wide, which is why construction and disposal both reset state.
 */
using Velkin.Game.Base;
using Velkin.Game.Tests.UI;
using Velkin.Game.UI;
using Priority = Velkin.Game.Online.Messages.TarvexMessages.Notification.Priority;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

/// <summary>The title screen's notification area, built from its content and stepped headless.</summary>
[Collection("Runtime")]
public sealed class NotificationAreaTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second, Settle's 40 frames come to about 0.67 seconds.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly NotificationArea area;
    private readonly List<(string url, Action<Sprite?> done)> fetches = [];

    public NotificationAreaTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        var canvas = UiTestKit.MakeCanvas();
        area = NotificationAreaBuilder.Finish(NotificationAreaBuilder.Tree(UiAnchor.topRight, Vector2.Zero).Build(canvas.transform));
        // Replaced on every stub before anything is added, so that no notification reaches the
        // stub's own loader.
        foreach (var stub in area.notifications) stub.fetchSprite = (url, done) => fetches.Add((url, done));
        Runtime.RunFrames(1, Frame);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        // The hint test stops game time through this static; restoring it here also covers a test
        // that fails halfway.
        Time.timeScale = 1f;
    }

    private static TarvexMessages.Notification Add(string id, Priority priority = Priority.Normal, bool persist = false, bool autoCancel = false, string url = "")
    {
        var n = new TarvexMessages.Notification { id = id, title = id, sub = "tap", priority = priority, persist = persist, autoCancel = autoCancel, icon = new TarvexMessages.ImageInfo { url = url, sdf = true, color = Color.white } };
        TarvexMessages.AddNotification(n);
        return n;
    }

    /// <summary>
    /// A stub without a notification prints as "-", which makes a slot that is still playing out
    /// its dismissal visible in the list.
    /// </summary>
    private string Shown() => string.Join(",", area.stubsShown.Select(s => s.notification?.id ?? "-"));

    /// <summary>Long enough for a dismissal to play out and the refill that follows it.</summary>
    private static void Settle() => Runtime.RunFrames(40, Frame);

    /// <summary>
    /// Single throws unless exactly one shown stub has the id, so a missing or doubled notification
    /// fails the test here.
    /// </summary>
    private NotificationStub StubOf(string id) => area.stubsShown.Single(s => s.notification?.id == id);

    /// <summary>
    /// In "A:2,B:1,C:1" B and C tie for lowest and C is nearer the end, so C goes. An equal
    /// priority pushes nothing out. In "A:1:p,B:2,C:2" the lowest is persistent, and then H:3 waits
    /// even though B and C rank below it.
    /// </summary>
    public static TheoryData<string, string, string> pushOut => new()
    {
        // Existing stubs as id:priority[:persist], then the arrival, then what the area shows once settled.
        { "A:2,B:2,C:2", "H:3", "A,B,H" },
        { "A:2,B:2,C:2", "H:2", "A,B,C" },
        { "A:1:p,B:2,C:2", "H:3", "A,B,C" },
        { "A:0,B:2,C:1", "H:3", "B,C,H" },
        { "A:2,B:1,C:1", "H:4", "A,B,H" },
        { "A:2,B:1,C:1", "H:1", "A,B,C" },
    };

    [Theory]
    [MemberData(nameof(pushOut))]
    public void A_higher_priority_arrival_pushes_out_the_lowest_nearest_the_end_and_takes_its_place_at_the_refill(string existing, string arrival, string settled)
    {
        foreach (string spec in existing.Split(','))
        {
            var p = spec.Split(':');
            // "A:1:p" splits into three parts and "A:1" into two, so a third part means
            // persistent.
            Add(p[0], (Priority)int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), persist: p.Length > 2);
        }
        // Until the area is full, stubs stand in order of arrival, whatever their priority.
        Assert.Equal(string.Join(",", existing.Split(',').Select(s => s.Split(':')[0])), Shown());
        var a = arrival.Split(':');
        Add(a[0], (Priority)int.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture));
        Settle();
        Assert.Equal(settled, Shown());
        // Whatever was pushed out or left waiting is still registered.
        Assert.Equal(4, TarvexMessages.GetNotificationsCount());
    }

    [Fact]
    public void A_pushed_out_notification_returns_when_a_stub_frees_up_and_the_gap_closes()
    {
        Add("A");
        Add("B");
        Add("C");
        Add("H", Priority.High);
        Settle();
        // A, B and C share a priority, so C, the nearest the end, made room for H. It stays
        // registered and is the one that comes back below.
        Assert.Equal("A,B,H", Shown());

        StubOf("A").dismissButton!.onClick.Invoke();
        Assert.Null(TarvexMessages.GetNotification("A"));
        // The stub keeps its slot while it plays out, then the gap closes and the refill waits its delay.
        Runtime.RunFrames(3, Frame);
        // The record has already left the registry, but its stub still holds the first slot.
        Assert.Equal("-,B,H", Shown());
        Assert.True(Runtime.RunUntil(() => Shown() == "B,H", 30, Frame));
        Runtime.RunFrames(5, Frame);
        Assert.Equal("B,H", Shown());
        Settle();
        Assert.Equal("B,H,C", Shown());
        float h = NotificationAreaBuilder.StubSize.Y;
        // Stub centres lie half a height into each slot, counted downwards from the top. The
        // comparison is exact, so the movement must have finished and not merely come close.
        Assert.Equal(new[] { -h * 0.5f, -h * 1.5f, -h * 2.5f }, area.stubsShown.Select(s => ((RectTransform)s.transform).anchoredPosition.Y).ToArray());
    }

    [Fact]
    public void A_persistent_stub_shows_no_close_button_and_cannot_be_dismissed()
    {
        Add("P", persist: true);
        Add("N");
        Assert.Equal(("P", "tap"), (StubOf("P").message!.text, StubOf("P").tapMessage!.text));
        Assert.False(StubOf("P").dismissButton!.gameObject.activeSelf);
        Assert.True(StubOf("N").dismissButton!.gameObject.activeSelf);
        // Both values of the argument are tried, since persistence has to win over either.
        StubOf("P").Dismiss(true);
        StubOf("P").Dismiss(false);
        Settle();
        Assert.Equal("P,N", Shown());
        // Full alpha on each stub shows that no fade was begun, which the list of ids alone would
        // not reveal.
        Assert.All(area.stubsShown, s => Assert.Equal(1f, s.GetComponent<CanvasGroup>()!.alpha));
        Assert.NotNull(TarvexMessages.GetNotification("P"));
    }

    [Fact]
    public void Tapping_an_auto_cancel_stub_runs_its_tap_removes_it_and_closes_the_gap()
    {
        int taps = 0;
        Add("A");
        Add("T", autoCancel: true).onTap = () => taps++;
        Add("C");
        StubOf("T").stubButton!.onClick.Invoke();
        Assert.Equal(1, taps);
        Assert.Null(TarvexMessages.GetNotification("T"));
        Settle();
        Assert.Equal("A,C", Shown());
        // C started in the third slot at -2.5 heights and has moved up to the second at -1.5.
        Assert.Equal(-NotificationAreaBuilder.StubSize.Y * 1.5f, ((RectTransform)StubOf("C").transform).anchoredPosition.Y);
        Assert.True(area.userInteracted);
    }

    private bool Hinting() => area.tapHint!.GetCurrentAnimatorStateInfo(0).IsName("Hint");

    [Fact]
    public void The_hint_plays_every_seven_real_seconds_while_stubs_are_shown_and_never_after_the_first_tap()
    {
        // Paused game time: the hint counts real time.
        Time.timeScale = 0f;
        // Ten seconds with no stub shown must leave the counter at zero, so waiting time is not
        // saved up for the first arrival.
        Runtime.RunFrames(600, Frame);
        Assert.Equal(0f, area.timeSinceNotificationAppeared);

        Add("A");
        // 415 frames are about 6.92 seconds, just short of the hint; the next 10 bring it to about
        // 7.08. The counter restarts when the hint plays, hence a value below 0.2 afterwards.
        Runtime.RunFrames(415, Frame);
        Assert.False(Hinting());
        Assert.InRange(area.timeSinceNotificationAppeared, 6.8f, 7.0f);
        Runtime.RunFrames(10, Frame);
        Assert.True(Hinting());
        Assert.True(area.timeSinceNotificationAppeared < 0.2f);

        StubOf("A").stubButton!.onClick.Invoke();
        float frozen = area.timeSinceNotificationAppeared;
        // 15 seconds would hold two more hints if the tap had not stopped the counter.
        Runtime.RunFrames(900, Frame);
        Assert.Equal(frozen, area.timeSinceNotificationAppeared);
        Assert.False(Hinting());
    }

    [Fact]
    public void An_icon_that_arrives_after_the_stub_moved_on_leaves_it_untouched()
    {
        var late = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero);
        var own = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero);
        Add("Old", url: "res:old");
        var stub = area.stubsShown[0];
        TarvexMessages.RemoveNotification("Old");
        // The first stub must be free again before the next arrival, because the test only means
        // something if both records use the same stub.
        Settle();
        Add("New", url: "res:new");
        Assert.Same(stub, area.stubsShown[0]);
        Assert.Equal(["res:old", "res:new"], fetches.Select(f => f.url));

        // This picture belongs to the removed record. Accepting it would put the old icon on the
        // new notification.
        fetches[0].done(late);
        Assert.Null(stub.sdfImage!.sprite);
        Assert.False(stub.sdfImage.enabled);
        fetches[1].done(own);
        Assert.Same(own, stub.sdfImage.sprite);
        Assert.True(stub.sdfImage.enabled);
    }
}
