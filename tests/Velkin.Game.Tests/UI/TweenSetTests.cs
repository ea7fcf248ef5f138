/*
 * Checks how a TweenSet starts its members' tweens and decides when showing or hiding is complete.
 * The constructor builds the set on an inactive root and logs both completion events; Member adds
 * child tweens, which a test must assign to set.tweens before it calls the set. Frames of a fixed
 * length then bring the tweens to a known end, and the order of the log shows that the event comes
 * before the callback.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class TweenSetTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so 0.25 s is just two frames and 0.5 s four, with
    /// no rounding at the end.
    /// </summary>
    private const float Step = 0.125f;
    private readonly GameObject root;
    private readonly TweenSet set;
    private readonly List<string> log = new();

    public TweenSetTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        root = new GameObject("Set");
        root.SetActive(false);
        set = root.AddComponent<TweenSet>();
        set.onShowComplete += () => log.Add("shown");
        set.onHideComplete += () => log.Add("hidden");
    }

    private TweenProbe Member(float duration, TweenMode mode = TweenMode.Once)
    {
        var go = new GameObject("Member");
        go.transform.SetParent(root.transform, false);
        var tween = go.AddComponent<TweenProbe>();
        // Leaves starting to the set, so that activating the root does not play the member by
        // itself.
        tween.playOnAwake = false;
        tween.duration = duration;
        tween.mode = mode;
        return tween;
    }

    [Fact]
    public void Show_finishes_with_the_longest_tracked_tween_once()
    {
        var a = Member(0.25f);
        var b = Member(0.5f);
        set.tweens = new GameObject?[] { a.gameObject, b.gameObject };
        set.Show(() => log.Add("callback"));
        Assert.True(set.isPlaying);

        // At 0.375 s the shorter tween is over but the longer one is not, so nothing may be logged
        // yet.
        Runtime.RunFrames(3, Step);
        Assert.Empty(log);
        Runtime.Frame(Step);
        Assert.Equal(new[] { "shown", "callback" }, log);
        // Runs on past the end to show that neither the event nor the callback comes a second
        // time.
        Runtime.RunFrames(4, Step);
        Assert.Equal(2, log.Count);
        Assert.True(set.isShown);
        Assert.False(set.isPlaying);
    }

    [Fact]
    public void Hide_with_disable_on_hide_deactivates_when_the_last_tracked_tween_stops_despite_a_loop()
    {
        var once = Member(0.25f);
        // A looping tween does not stop by itself; if the set waited for it, the hide would never
        // complete.
        var loop = Member(0.25f, TweenMode.Loop);
        set.tweens = new GameObject?[] { once.gameObject, loop.gameObject };
        set.disableOnHide = true;
        set.ShowImmediate();
        Assert.Equal(new[] { "shown" }, log);

        set.Hide(() => log.Add("callback"));
        Assert.False(once.isForward);
        Runtime.Frame(Step);
        Assert.True(root.activeSelf);
        Runtime.Frame(Step);
        Assert.Equal(new[] { "shown", "hidden", "callback" }, log);
        Assert.False(root.activeSelf);
    }

    [Fact]
    public void Show_on_an_empty_set_calls_back_at_once_without_the_event()
    {
        // No tweens are assigned and no frame runs, so the callback has to come from within Show.
        set.Show(() => log.Add("callback"));
        Assert.Equal(new[] { "callback" }, log);
        Assert.True(set.isShown);
        Assert.True(root.activeSelf);
    }

    [Fact]
    public void Toggle_twice_returns_to_the_first_state_and_play_jumps_to_hidden_then_shows()
    {
        var a = Member(0.25f);
        set.tweens = new GameObject?[] { a.gameObject };
        set.HideImmediate();
        set.Toggle();
        Assert.True(set.isShown);
        // Four frames are 0.5 s, twice the duration, so each toggle is finished before the next
        // one.
        Runtime.RunFrames(4, Step);
        set.Toggle();
        Runtime.RunFrames(4, Step);
        Assert.False(set.isShown);
        Assert.Equal(0f, a.last);

        set.ShowImmediate();
        Assert.Equal(1f, a.last);
        set.Play();
        Assert.True(set.isShown);
        // No frame has run since Play, so the drop from 1 to 0 is the jump to hidden and not part
        // of the animation.
        Assert.Equal(0f, a.last);
        Assert.True(a.isPlaying && a.isForward);
    }

    [Fact]
    public void A_set_created_active_takes_its_start_state()
    {
        var go = new GameObject("Shown");
        go.SetActive(false);
        var shown = go.AddComponent<TweenSet>();
        shown.startShown = true;
        // Activation reads startShown, so the object stays inactive until the field is set.
        go.SetActive(true);
        Assert.True(shown.isShown);
    }
}
