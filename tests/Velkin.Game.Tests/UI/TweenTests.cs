/*
 * Checks the timing, curve output and events of tweens, mostly through TweenProbe, which records
 * each value passed to Apply. Make configures a tween on an inactive object and then activates it,
 * which initialises the tween and, with playOnAwake, starts it. Tests advance the runtime in fixed
 * steps and compare the current time, the recorded values or the logged events with numbers worked
 * out by hand. Where no duration is set, the expected numbers rest on one second. The last tests
 * cover time scale, the separate update lists and a trigger with a cooldown.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class TweenTests
{
    private const float Quarter = 0.25f;

    public TweenTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>A tween configured on an inactive object, so that nothing runs before the fields are set.</summary>
    private static T Make<T>(Action<T> configure, bool activate = true) where T : BaseTween, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Added for each tween because the pivot test casts the transform to RectTransform.
        go.AddComponent<RectTransform>();
        go.SetActive(false);
        var tween = go.AddComponent<T>();
        configure(tween);
        if (activate) go.SetActive(true);
        return tween;
    }

    /// <summary>
    /// EaseInOut from 0 to 1 follows 3t² - 2t³, which gives 0.1875 - 0.03125 = 0.15625 at t = 0.25.
    /// The overshoot curve ends at 1.5 to show which tweens limit their output.
    /// </summary>
    private static AnimationCurve Ease(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "overshoot" => AnimationCurve.Linear(0f, 0f, 1f, 1.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Loop wraps: five quarters are 1.25, which leaves 0.25. PingPong reflects: four steps of 0.3
    /// are 1.2, which becomes 0.8 on the way back, and seven are 2.1, which becomes 0.1 on the way
    /// out again. PingPongOnce stops on that second reflection and keeps the 0.1 instead of
    /// settling at 0, as the row with 20 steps confirms.
    /// </summary>
    public static TheoryData<TweenMode, string, float, int, float, float, bool> cases => new()
    {
        // mode, ease, step seconds, steps, time after, curve output after, still playing
        { TweenMode.Once, "linear", Quarter, 2, 0.5f, 0.5f, true },
        { TweenMode.Once, "linear", Quarter, 5, 1f, 1f, false },
        { TweenMode.Once, "easeInOut", Quarter, 1, 0.25f, 0.15625f, true },
        { TweenMode.Once, "easeInOut", Quarter, 3, 0.75f, 0.84375f, true },
        { TweenMode.Once, "overshoot", Quarter, 4, 1f, 1.5f, false },
        { TweenMode.Loop, "linear", Quarter, 5, 0.25f, 0.25f, true },
        { TweenMode.Loop, "easeInOut", Quarter, 9, 0.25f, 0.15625f, true },
        { TweenMode.PingPong, "linear", 0.3f, 4, 0.8f, 0.8f, true },
        { TweenMode.PingPong, "linear", 0.3f, 7, 0.1f, 0.1f, true },
        { TweenMode.PingPong, "easeInOut", 0.3f, 5, 0.5f, 0.5f, true },
        { TweenMode.PingPongOnce, "linear", 0.3f, 7, 0.1f, 0.1f, false },
        { TweenMode.PingPongOnce, "linear", 0.3f, 20, 0.1f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void Values_at_chosen_times_for_each_ease_and_mode(TweenMode mode, string ease, float step, int steps, float time, float value, bool playing)
    {
        var tween = Make<TweenProbe>(t => { t.mode = mode; t.curve = Ease(ease); });
        Runtime.RunFrames(steps, step);
        Assert.Equal(time, tween.currentTime, 4);
        Assert.Equal(value, tween.last, 4);
        Assert.Equal(playing, tween.isPlaying);
    }

    [Fact]
    public void Once_raises_begin_as_it_starts_and_end_once()
    {
        var log = new List<string>();
        var tween = Make<TweenProbe>(t =>
        {
            t.onBegin.AddListener(() => log.Add("begin"));
            t.onEnd.AddListener(() => log.Add("end"));
            t.onTweenStop += () => log.Add("stop");
        });
        // No frame has run yet, so begin is raised by the activation itself.
        Assert.Equal(new[] { "begin" }, log);
        // Eight quarters are twice the duration, so a second end or stop would show up in the log.
        Runtime.RunFrames(8, Quarter);
        Assert.Equal(new[] { "begin", "end", "stop" }, log);
        Assert.Equal(1f, tween.last);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void Ping_pong_once_goes_out_and_back_raising_both_ends()
    {
        var log = new List<string>();
        var tween = Make<TweenProbe>(t =>
        {
            t.mode = TweenMode.PingPongOnce;
            t.onBegin.AddListener(() => log.Add("begin"));
            t.onEnd.AddListener(() => log.Add("end"));
        });
        Runtime.RunFrames(3, 0.3f);
        // The fourth step takes the time from 0.9 to 1.2, past the end, so this is the frame that
        // turns the tween round.
        Runtime.Frame(0.3f);
        Assert.False(tween.isForward);
        // From 0.8 the time falls to 0.5, 0.2 and then below 0, which raises the second begin and
        // stops the tween.
        Runtime.RunFrames(3, 0.3f);
        Assert.Equal(new[] { "begin", "end", "begin" }, log);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void A_backward_loop_wraps_round_to_the_end_instead_of_sinking_below_zero()
    {
        int begins = 0;
        var tween = Make<TweenProbe>(t =>
        {
            t.mode = TweenMode.Loop;
            t.playOnAwake = false;
            t.onBegin.AddListener(() => begins++);
        });
        // Starts at the end and runs backward: five quarters from 1 reach -0.25, which wraps to
        // 0.75.
        tween.Reset(false);
        tween.Play();
        Runtime.RunFrames(5, Quarter);
        Assert.Equal(0.75f, tween.currentTime, 5);
        Runtime.RunFrames(20, Quarter);
        Assert.All(tween.applied, v => Assert.InRange(v, 0f, 1f));
        // 25 quarters are 6.25 s, so the time passes zero six times with one begin each, and Play
        // itself adds none.
        Assert.Equal(6, begins);
    }

    [Fact]
    public void Init_applies_time_zero_even_without_play_on_awake()
    {
        var scale = Make<TweenScale>(t => { t.from = new Vector3(2f, 2f, 2f); t.to = Vector3.One; t.playOnAwake = false; });
        // Checked without running a frame: activation alone puts the object at its starting scale.
        Assert.Equal(new Vector3(2f, 2f, 2f), scale.transform.localScale);
        Assert.False(scale.isPlaying);
    }

    [Fact]
    public void Play_on_an_inactive_object_waits_for_the_enable_and_twice_does_not_restart()
    {
        var tween = Make<TweenProbe>(t => t.playOnAwake = false, activate: false);
        tween.Play();
        Assert.False(tween.isPlaying);
        // The earlier Play is remembered and carried out here; playOnAwake is off, so nothing else
        // could start the tween.
        tween.gameObject.SetActive(true);
        Assert.True(tween.isPlaying);
        Runtime.RunFrames(2, Quarter);
        tween.Play();
        // A restart would have set the time back to 0.
        Assert.Equal(0.5f, tween.currentTime);
    }

    [Fact]
    public void Reverse_in_mid_play_returns_along_the_same_path()
    {
        // Initialisation and the start each apply time 0.
        var tween = Make<TweenProbe>(_ => { });
        Runtime.RunFrames(3, Quarter);
        tween.ReverseAndPlay();
        Runtime.RunFrames(2, Quarter);
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f, 0.75f, 0.5f, 0.25f }, tween.applied);
        // Reaching 0 while going backward ends a Once tween just as reaching the end does going
        // forward.
        Runtime.Frame(Quarter);
        Assert.Equal(0f, tween.last);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void A_zero_duration_never_applies_and_stays_playing()
    {
        var log = new List<string>();
        var tween = Make<TweenProbe>(t =>
        {
            t.duration = 0f;
            t.onTweenStart += () => log.Add("start");
            t.onBegin.AddListener(() => log.Add("begin"));
        });
        Runtime.RunFrames(5, Quarter);
        Assert.Equal(new[] { "start", "begin" }, log);
        // Not even the value for time 0 is applied, unlike with a positive duration.
        Assert.Empty(tween.applied);
        Assert.True(tween.isPlaying);
        // Dividing the time by a zero duration would give NaN, which this check rules out.
        Assert.Equal(0f, tween.progress);
    }

    [Fact]
    public void Pivot_is_clamped_where_scale_overshoots()
    {
        // The curve ends at 1.5, so the scale goes half as far again as its target, while the
        // pivot is held at 1.
        var pivot = Make<TweenUIPivot>(t => { t.toPivot = Vector2.One; t.curve = Ease("overshoot"); });
        var scale = Make<TweenScale>(t => { t.from = Vector3.Zero; t.to = Vector3.One; t.curve = Ease("overshoot"); });
        Runtime.RunFrames(4, Quarter);
        Assert.Equal(Vector2.One, ((RectTransform)pivot.transform).pivot);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), scale.transform.localScale);
    }

    [Fact]
    public void Time_scale_slows_only_the_tweens_that_follow_it()
    {
        var scaled = Make<TweenProbe>(_ => { });
        var unscaled = Make<TweenProbe>(t => t.ignoreTimeScale = true);
        Time.timeScale = 0.5f;
        Runtime.RunFrames(2, Quarter);
        // The scale is static, so it is put back before the assertions, where a failure would
        // otherwise skip the reset.
        Time.timeScale = 1f;
        Assert.Equal(0.25f, scaled.currentTime, 5);
        Assert.Equal(0.5f, unscaled.currentTime, 5);
    }

    [Fact]
    public void Late_and_fixed_tweens_are_stepped_by_their_own_lists()
    {
        var late = Make<TweenProbe>(t => t.updateType = BaseTween.UpdateType.LateUpdate);
        var fixedStep = Make<TweenProbe>(t => t.updateType = BaseTween.UpdateType.FixedUpdate);
        // Frames as long as the fixed step give one fixed update each, so both tweens should
        // advance by two steps.
        Runtime.RunFrames(2, Time.fixedDeltaTime);
        Assert.Equal(2 * Time.fixedDeltaTime, late.currentTime, 5);
        Assert.Equal(2 * Time.fixedDeltaTime, fixedStep.currentTime, 5);
        // Both kinds of tween are served by a single TweenManager, not by one for each list.
        Assert.Single(EngineObject.FindObjectsOfTypeAll<TweenManager>());
    }

    [Fact]
    public void Trigger_fires_only_after_its_cooldown_then_at_most_once_per_cooldown()
    {
        int starts = 0;
        // At 0.1 s the target finishes within one 0.25 s frame. A tween still playing would not
        // restart on Play, and the trigger's firing would then go uncounted.
        var target = Make<TweenProbe>(t => { t.playOnAwake = false; t.duration = 0.1f; t.onTweenStart += () => starts++; });
        var go = new GameObject("Trigger");
        go.SetActive(false);
        var trigger = go.AddComponent<TweenTrigger>();
        trigger.tweenTargets = new GameObject?[] { target.gameObject };
        trigger.cooldown = 2f;
        go.SetActive(true);

        var fired = new List<int>();
        for (int frame = 1; frame <= 20; frame++)
        {
            Runtime.Frame(Quarter);
            // Read just before Fire and compared right after it, with no frame between, so an
            // increase can only come from this call.
            int before = starts;
            trigger.Fire();
            if (starts > before) fired.Add(frame);
        }
        // Frame 8 is at 2 s and frame 16 at 4 s: the first firing also waits a whole cooldown from
        // time 0, and the next would be due at 6 s, after the loop ends at 5 s.
        Assert.Equal(new[] { 8, 16 }, fired);
    }
}
