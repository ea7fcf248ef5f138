/*
 * Checks how a popup opens, closes and reports its result, and how it takes and returns gamepad
 * navigation. Plain makes a popup without an animator, which closes inside the dismissing call;
 * Animated takes the built template, whose closing animation needs frames to run before the popup
 * is hidden. Designer events and close callbacks write to the same log, so comparing the log
 * checks their order as well as their number. The popup hooks and the count of open popups are
 * static, so the constructor clears the hooks and notes the count for later comparison.
 */
using Velkin.Game.Content;
using Velkin.Game.Tests.GameInput;
using Velkin.Game.UI;
using EngineButton = Velkin.Engine.UI.Button;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class PopupDialogTests
{
    private readonly List<string> log = new();
    /// <summary>
    /// The count is static and is not set to zero here, so tests compare against its value at their
    /// start.
    /// </summary>
    private readonly int activeBefore;

    public PopupDialogTests()
    {
        InputFixture.Reset();
        // A handler left by an earlier test would otherwise still be called and write to that
        // test's log.
        PopupDialog.onPopupShow = null;
        PopupDialog.onPopupDismiss = null;
        activeBefore = PopupDialog.activePopupCount;
    }

    private PopupDialog Plain(int results = 3)
    {
        var go = new GameObject("Popup");
        go.SetActive(false);
        var popup = go.AddComponent<PopupDialog>();
        // Builds one event per result number. The number is the lambda's own parameter, so each
        // listener keeps its own value.
        popup.onResult = Enumerable.Range(0, results).Select(i =>
        {
            var e = new UIEvent();
            e.AddListener(() => log.Add("event " + i));
            return (UIEvent?)e;
        }).ToArray();
        return popup;
    }

    private PopupDialog Animated()
    {
        var popup = PopupTemplates.BuildPopup().GetComponent<PopupDialog>()!;
        popup.onResult = new UIEvent?[] { Event("event 0"), Event("event 1"), Event("event 2") };
        return popup;
    }

    private UIEvent Event(string text)
    {
        var e = new UIEvent();
        e.AddListener(() => log.Add(text));
        return e;
    }

    private static void RunUntilHidden(PopupDialog popup) =>
        Assert.True(Runtime.RunUntil(() => !popup.gameObject.activeSelf, 120));

    /// <summary>
    /// The result is used as an index into three designer events. 2 runs the last one, while -1 and
    /// 5 fall outside the array and run none, yet the close callback still receives the number. The
    /// designer event comes before the callback.
    /// </summary>
    [Theory]
    [InlineData(2, "event 2")]
    [InlineData(-1, null)]
    [InlineData(5, null)]
    public void Without_an_animator_the_result_arrives_inside_the_call(int result, string? designerEvent)
    {
        var popup = Plain();
        popup.Show(r => log.Add("closed " + r));
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(PopupDialog.anInstanceIsActive);

        popup.DismissWithResult(result);
        var expected = new List<string>();
        if (designerEvent is not null) expected.Add(designerEvent);
        expected.Add("closed " + result);
        Assert.Equal(expected, log);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(activeBefore, PopupDialog.activePopupCount);
    }

    [Fact]
    public void Closing_animation_ends_in_disable_self_and_keeps_the_first_result()
    {
        var popup = Animated();
        popup.Show(r => log.Add("closed " + r));
        Runtime.RunFrames(3);
        popup.DismissWithResult(2);
        // A second result during the closing animation is ignored. Nothing is logged yet, because
        // the result waits until the popup is hidden.
        popup.DismissWithResult(1);
        Assert.Empty(log);
        Assert.True(popup.isClosing);

        Runtime.Frame(1f / 60f);
        var animator = popup.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        RunUntilHidden(popup);
        Assert.Equal(new[] { "event 2", "closed 2" }, log);

        // Further frames after hiding must not report the result again.
        Runtime.RunFrames(30);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Back_key_during_the_closing_animation_replaces_the_result_by_the_dismiss_result()
    {
        var popup = Animated();
        popup.Show(r => log.Add("closed " + r));
        Runtime.RunFrames(2);
        popup.DismissWithResult(2);
        Runtime.Frame(1f / 60f);
        // The back key does override a pending result, unlike a second DismissWithResult: 2 is
        // replaced by 0 before the popup is hidden, so only event 0 runs.
        VirtualInput.PressKey(KeyCode.Escape);
        Runtime.Frame(1f / 60f);
        VirtualInput.ReleaseKey(KeyCode.Escape);
        RunUntilHidden(popup);
        Assert.Equal(new[] { "event 0", "closed 0" }, log);
    }

    [Fact]
    public void Immediate_result_calls_back_at_once_and_not_again_at_deactivation()
    {
        var popup = Animated();
        // The close callback runs inside the dismissing call while the designer event still waits
        // for the popup to be hidden, so their usual order is reversed.
        popup.immediateResult = true;
        popup.Show(r => log.Add("closed " + r));
        Runtime.RunFrames(2);
        popup.DismissWithResult(1);
        Assert.Equal(new[] { "closed 1" }, log);
        RunUntilHidden(popup);
        Assert.Equal(new[] { "closed 1", "event 1" }, log);
    }

    [Fact]
    public void Show_and_dismiss_events_report_the_result_and_the_open_time()
    {
        var popup = Plain();
        var seen = new List<(PopupDialog, int, float)>();
        PopupDialog.onPopupShow = p => log.Add("show");
        PopupDialog.onPopupDismiss = (p, r, seconds) => seen.Add((p, r, seconds));
        // Time passes before the popup opens, so the 0.5 must be counted from Show: two frames of
        // 0.25. Both numbers are exact in binary, which allows an exact comparison.
        Runtime.Frame(0.25f);
        popup.Show();
        Runtime.RunFrames(2, 0.25f);
        popup.Dismiss();
        Assert.Equal(new[] { "show", "event 0" }, log);
        Assert.Equal(new[] { (popup, 0, 0.5f) }, seen);
        Assert.Equal(0f, popup.lastOpenDuration);
    }

    [Fact]
    public void Nested_popups_give_navigation_back_in_reverse_order()
    {
        InputFixture.MakeApp();
        var screenButton = new GameObject("ScreenButton").AddComponent<EngineButton>();
        Gamepad.SetFirstButtonForNavigation(screenButton);
        var outer = Plain();
        outer.firstSelected = new GameObject("OuterFirst").AddComponent<EngineButton>();
        var inner = Plain();
        inner.firstSelected = new GameObject("InnerFirst").AddComponent<EngineButton>();

        outer.Show();
        inner.Show();
        // Showing a popup that is already open must change nothing: the inner popup keeps
        // navigation and the count stays at two.
        outer.Show();
        Assert.Same(inner.firstSelected, Gamepad.GetFirstButtonForNavigation());
        Assert.Equal(activeBefore + 2, PopupDialog.activePopupCount);

        // Each popup returns the button it found when it was shown, so closing the inner one
        // brings back the outer one's button and closing the outer one brings back the screen's.
        inner.Dismiss();
        Assert.Same(outer.firstSelected, Gamepad.GetFirstButtonForNavigation());
        outer.Dismiss();
        Assert.Same(screenButton, Gamepad.GetFirstButtonForNavigation());
        Assert.Equal(activeBefore, PopupDialog.activePopupCount);
    }

    [Fact]
    public void A_popup_that_started_active_gives_back_nothing_it_did_not_take()
    {
        InputFixture.MakeApp();
        var screenButton = new GameObject("ScreenButton").AddComponent<EngineButton>();
        var saved = new GameObject("Saved").AddComponent<EngineButton>();
        Gamepad.SetFirstButtonForNavigation(saved);
        var other = Plain();
        other.firstSelected = new GameObject("OtherFirst").AddComponent<EngineButton>();
        other.Show();
        // Navigation now differs from what the open popup has saved, so a wrong hand-back by the
        // next popup would be visible.
        Gamepad.SetFirstButtonForNavigation(screenButton);

        var go = new GameObject("StartsActive");
        var popup = go.AddComponent<PopupDialog>();
        popup.firstSelected = new GameObject("First").AddComponent<EngineButton>();
        // This popup never went through Show. Hiding it must neither change the current button nor
        // use up the one that the other popup saved.
        go.SetActive(false);
        Assert.Same(screenButton, Gamepad.GetFirstButtonForNavigation());

        other.Dismiss();
        Assert.Same(saved, Gamepad.GetFirstButtonForNavigation());
    }
}
