/*
 * Tests the engine's animator by building small controllers in code, stepping the runtime a fixed
 * time per frame and checking which state is current, what the curves wrote and which event
 * methods ran. Most tests share the popup graph from Build, whose Receiver logs each event call
 * with its frame number, so one list shows both order and timing. The expected numbers follow from
 * the 0.125 s frame: a one-second clip takes eight frames. The remaining tests make their own
 * clips or controllers, and some sample a clip or send an event directly, with no frames run.
 */
namespace Velkin.Engine.Tests.Animation;

/// <summary>
/// The runtime and its clock are static, and xUnit runs the classes of one collection one after
/// another, so no other class of this collection steps them meanwhile.
/// </summary>
[Collection("Runtime")]
public sealed class AnimatorTests
{
    // An exact binary fraction, so state times add up without rounding.
    private const float Frame = 0.125f;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. Expected logs such
    /// as half@4 need the frame count to start at zero, and tests that change Time.timeScale or
    /// Time.maximumDeltaTime leave it to this reset to put them back.
    /// </summary>
    public AnimatorTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// The target of the clips' events, which find these methods by name: renaming one means
    /// changing the string in the clip that calls it. The parameter types matter too, as they
    /// decide which value of the event is passed.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// The stamp is the frame count since the reset, not since the state began, so it runs on
        /// across state changes and after the list is cleared.
        /// </summary>
        private void Log(string what) => calls.Add($"{what}@{Time.frameCount}");
        public void OnHalf() => Log("half");
        public void OnOpened() => Log("opened");
        public void Tick() => Log("tick");
        public void DisableSelf()
        {
            Log("disable");
            gameObject.SetActive(false);
        }
        public void Count(int n) => Log("int" + n);
        public void Scale(float f) => Log("float" + f);
        public void Say(string s) => Log("say" + s);
        public void Hand(GameObject o) => Log("object" + o.name);
    }

    // A receiver of its own, so no other test has called its methods.
    private sealed class Repeater : Behaviour
    {
        /// <summary>
        /// Counted adds up the arguments, so a call that ran with the wrong value shows as well as
        /// one that did not run.
        /// </summary>
        public int closes, counted;
        public void Close() => closes++;
        public void Count(int by) => counted += by;
    }

    /// <summary>
    /// Offers a curve two kinds of target: one component of a struct held in a field, and a plain
    /// property.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        public Color color = Color.white;
        public float alpha { get; set; } = 1f;
    }

    private sealed class Rig
    {
        public required Animator animator;
        public required Receiver receiver;
        public required AnimatorController controller;
        public required AnimatorState open, idle, close;

        /// <summary>
        /// The receiver's own list, not a copy: a test that clears it drops the earlier calls and
        /// then sees the later ones.
        /// </summary>
        public List<string> calls => receiver.calls;
        public bool In(string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);
    }

    // Open (1 s; events at 0.5 and 1) → Idle at its end; Idle (looping 1 s; event at 0.25) → Close on the
    // "Close" trigger; Close (0.5 s) deactivates the object from its end event; any state → Open on "Reopen".
    private static Rig Build()
    {
        var openClip = new AnimationClip("open");
        openClip.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0, 0, 1, 1));
        // Added out of time order, while the tests expect OnHalf before OnOpened: events fire by
        // their time, not by the order they were added.
        openClip.AddEvent(new AnimationEvent(1f, "OnOpened"));
        openClip.AddEvent(new AnimationEvent(0.5f, "OnHalf"));
        // This clip has no curves to take a length from, so the length is set by hand; the loop
        // and the frame numbers expected of Tick depend on it.
        var idleClip = new AnimationClip("idle") { wrapMode = WrapMode.Loop, length = 1f };
        idleClip.AddEvent(new AnimationEvent(0.25f, "Tick"));
        var closeClip = new AnimationClip("close") { length = 0.5f };
        closeClip.AddEvent(new AnimationEvent(0.5f, "DisableSelf"));

        var c = new AnimatorController("popup");
        c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Reopen", AnimatorControllerParameterType.Trigger);
        // Flag, Level and Pace drive no transition of this graph. They are there for the parameter
        // test, which adds its own; Level's default of 2 lets that test tell a return to the
        // default from a plain zero.
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool);
        c.AddParameter("Level", AnimatorControllerParameterType.Int).defaultInt = 2;
        c.AddParameter("Pace", AnimatorControllerParameterType.Float);
        var open = c.AddState("Open", openClip);
        var idle = c.AddState("Idle", idleClip);
        var close = c.AddState("Close", closeClip);
        open.AddTransition(idle, hasExitTime: true);
        idle.AddTransition(close).AddCondition(AnimatorConditionMode.If, 0, "Close");
        c.AddAnyStateTransition(open).AddCondition(AnimatorConditionMode.If, 0, "Reopen");

        var go = new GameObject("popup");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        // Assigning the controller enters the default state at once, the first one added: tests
        // find the rig in Open before any frame has run.
        animator.runtimeAnimatorController = c;
        return new Rig { animator = animator, receiver = receiver, controller = c, open = open, idle = idle, close = close };
    }

    private static void Step(int frames = 1, float frame = Frame) => Runtime.RunFrames(frames, frame);

    [Fact]
    public void The_opening_clip_fires_its_events_on_their_frames_and_moves_on_at_its_end()
    {
        var rig = Build();
        Assert.True(rig.In("Open"));

        // Four frames of 0.125 s end at exactly 0.5 s, and the event fires in the frame that
        // reaches its time, not in the one after.
        Step(4);
        Assert.Equal(new[] { "half@4" }, rig.calls);
        Assert.Equal(0.5f, rig.animator.transform.localScale.X, 5);
        Assert.Equal(0.5f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // Seven frames make 0.875 s, still inside the clip; the eighth reaches 1 s, fires the end
        // event and moves on to Idle in the same frame.
        Step(3);
        Assert.True(rig.In("Open"));
        Step();
        Assert.Equal(new[] { "half@4", "opened@8" }, rig.calls);
        Assert.True(rig.In("Idle"));
        Assert.True(rig.In("Base Layer.Idle"));
        Assert.Equal(1f, rig.animator.transform.localScale.X);

        // Idle began at frame 8, so its event at 0.25 s falls two frames later, at 10, and one
        // loop after that, at 18. The next would be at 26, past the 24 frames run.
        Step(16);
        Assert.Equal(new[] { "half@4", "opened@8", "tick@10", "tick@18" }, rig.calls);
    }

    [Fact]
    public void A_trigger_moves_the_state_on_is_consumed_and_the_end_event_runs_once()
    {
        var rig = Build();
        Step(8);
        rig.calls.Clear();

        // Setting a trigger only raises it: it reads as true until a frame takes the transition
        // and lowers it.
        rig.animator.SetTrigger("Close");
        Assert.True(rig.animator.GetBool("Close"));
        Step();
        Assert.True(rig.In("Close"));
        Assert.False(rig.animator.GetBool("Close"));

        // Frame 9 only entered Close, at time zero, so its 0.5 s fills frames 10 to 13.
        Step(4);
        Assert.Equal(new[] { "disable@13" }, rig.calls);
        Assert.False(rig.animator.gameObject.activeSelf);

        // Reactivation starts over from the default state with the controller's parameters.
        rig.animator.gameObject.SetActive(true);
        Assert.True(rig.In("Open"));
        // The frame count stands at 13 when the object comes back, so the opening clip's events
        // fall at 13 + 4 and 13 + 8.
        Step(8);
        Assert.Equal(new[] { "disable@13", "half@17", "opened@21" }, rig.calls);
    }

    [Fact]
    public void A_reset_trigger_and_an_any_state_transition()
    {
        var rig = Build();
        Step(10);
        rig.animator.SetTrigger("Close");
        rig.animator.ResetTrigger("Close");
        Step();
        Assert.True(rig.In("Idle"));

        // Reopen is accepted from Idle although Idle has no transition of its own for it. The new
        // state's time is still zero after the frame, as the frame that takes a triggered
        // transition does not also advance the state it enters.
        rig.animator.SetTrigger(Animator.StringToHash("Reopen"));
        Step();
        Assert.True(rig.In("Open"));
        Assert.Equal(0f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.False(rig.animator.GetBool("Reopen"));
    }

    [Fact]
    public void A_frame_that_jumps_over_events_fires_each_once_per_pass()
    {
        // Raised so that the steps of 3 s and 2.5 s below reach the animator whole.
        Time.maximumDeltaTime = 10f;
        var rig = Build();
        // The 2 s left over after Open's end are not played into Idle, or ticks would be logged in
        // this frame.
        Step(1, 3f);
        Assert.Equal(new[] { "half@1", "opened@1" }, rig.calls);
        Assert.True(rig.In("Idle"));

        // Idle runs from 0 to 2.5 s and passes its event at 0.25, 1.25 and 2.25 s: three calls in
        // one frame.
        Step(1, 2.5f);
        Assert.Equal(new[] { "half@1", "opened@1", "tick@2", "tick@2", "tick@2" }, rig.calls);
        // From 2.5 to 3 s there is no event, the next being at 3.25 s. Normalised time counts the
        // finished loops, so it reads 3 and does not wrap to 0.
        Step(1, 0.5f);
        Assert.Equal(5, rig.calls.Count);
        Assert.Equal(3f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    /// <summary>
    /// Frames to the end are 8 / (animator speed × state speed): with 4 and 0.5 the clip runs at
    /// double speed and ends in frame 4. The test also checks the frame before, so ending early
    /// fails too.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(2f, 1f, 4)]
    [InlineData(1f, 0.5f, 16)]
    [InlineData(4f, 0.5f, 4)]
    public void Animator_and_state_speeds_multiply(float animatorSpeed, float stateSpeed, int framesToEnd)
    {
        var rig = Build();
        rig.animator.speed = animatorSpeed;
        rig.open.speed = stateSpeed;
        Step(framesToEnd - 1);
        Assert.True(rig.In("Open"));
        Step();
        Assert.True(rig.In("Idle"));
        Assert.Equal($"opened@{framesToEnd}", rig.calls[^1]);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_time_scale_is_zero()
    {
        var scaled = Build();
        var unscaled = Build();
        unscaled.animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Both rigs get the same eight frames; with the scale at zero only the one on unscaled
        // time sees them pass.
        Time.timeScale = 0f;

        Step(8);
        Assert.True(scaled.In("Open"));
        Assert.Equal(0f, scaled.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Empty(scaled.calls);
        Assert.True(unscaled.In("Idle"));
        Assert.Equal(new[] { "half@4", "opened@8" }, unscaled.calls);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time()
    {
        var rig = Build();
        // Starts a quarter into the clip, and the next frame adds 0.125 s of its one second:
        // 0.375.
        rig.animator.Play("Open", 0, 0.25f);
        Step();
        Assert.Equal(0.375f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // The default time leaves a state that is already playing alone.
        rig.animator.Play("Open");
        Assert.Equal(0.375f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // A layer of -1 names no particular layer and still finds the state.
        rig.animator.Play(Animator.StringToHash("Close"), -1, 0f);
        Assert.True(rig.In("Close"));
        // An unknown state leaves the current one playing, whereas a layer the controller does not
        // have throws.
        rig.animator.Play("Missing");
        Assert.True(rig.In("Close"));
        Assert.Contains("Animator.Play", Assert.Throws<ArgumentOutOfRangeException>(() => rig.animator.Play("Open", 2)).Message);
    }

    [Fact]
    public void Parameters_by_name_and_hash_drive_conditions_and_reset_on_disable_unless_kept()
    {
        var rig = Build();
        // Fast has no clip and no way out, so once entered it stays current until the animator
        // starts over.
        var fast = rig.controller.AddState("Fast");
        rig.idle.AddTransition(fast).AddCondition(AnimatorConditionMode.Greater, 0.5f, "Pace").AddCondition(AnimatorConditionMode.If, 0, "Flag");
        Assert.Equal(2, rig.animator.GetInteger("Level"));
        Step(8);

        // Pace passes its threshold of 0.5 but Flag is still false: both conditions of a
        // transition must hold. Unlike a trigger, Flag stays true after the transition is taken.
        rig.animator.SetFloat("Pace", 0.7f);
        Step();
        Assert.True(rig.In("Idle"));
        rig.animator.SetBool(Animator.StringToHash("Flag"), true);
        Step();
        Assert.True(rig.In("Fast"));
        Assert.True(rig.animator.GetBool("Flag"));

        // Set away from its default of 2, so the two disable and enable rounds below can be told
        // apart: the first keeps 5 and the state Fast, the second goes back to 2 and to Open.
        rig.animator.SetInteger("Level", 5);
        rig.animator.keepAnimatorControllerStateOnDisable = true;
        rig.animator.enabled = false;
        rig.animator.enabled = true;
        Assert.True(rig.In("Fast"));
        Assert.Equal(5, rig.animator.GetInteger("Level"));

        rig.animator.keepAnimatorControllerStateOnDisable = false;
        rig.animator.enabled = false;
        rig.animator.enabled = true;
        Assert.True(rig.In("Open"));
        Assert.Equal(2, rig.animator.GetInteger("Level"));
        Assert.False(rig.animator.GetBool("Flag"));

        // Unknown names and wrong types are ignored with a warning.
        rig.animator.SetBool("Nope", true);
        rig.animator.SetBool("Level", true);
        Assert.Equal(2, rig.animator.GetInteger("Level"));
    }

    [Fact]
    public void Tracks_drive_child_transforms_activity_colours_and_named_members()
    {
        var root = new GameObject("box");
        var icon = new GameObject("Icon", root.transform);
        var tint = icon.AddComponent<Tint>();
        var clip = new AnimationClip("show");
        clip.SetCurve("Icon", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 0, 1, 10));
        clip.SetCurve("Icon", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        // The infinite tangent holds the value at 1 until the key at 0.75 s instead of sloping
        // down, so the object is active at 0.5 s and inactive at 0.8 s.
        clip.SetCurve("Icon", typeof(GameObject), "active", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.75f, 0)));
        clip.SetCurve("Icon", typeof(Tint), "color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("Icon", typeof(Tint), "alpha", AnimationCurve.Linear(0, 0, 1, 2));
        // No such child exists: the track must be passed over without stopping the others.
        clip.SetCurve("Missing/Child", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        // Only y has a curve, so x and z must come through the sampling as they are set here.
        icon.transform.localPosition = new Vector3(3, 0, 4);

        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(new Vector3(3, 5, 4), icon.transform.localPosition);
        Assert.Equal(45f, icon.transform.localEulerAngles.Y, 3);
        Assert.True(icon.activeSelf);
        Assert.Equal(0.5f, tint.color.a, 5);
        Assert.Equal(1f, tint.color.r);
        Assert.Equal(1f, tint.alpha, 5);

        clip.SampleAnimation(root, 0.8f);
        Assert.False(icon.activeSelf);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void A_state_first_entered_late_binds_nothing_in_its_frame_and_a_target_made_later_is_still_found()
    {
        // An idle state with no motion, then a hint over a child there from the start, or over one made after the first step.
        var hint = new AnimationClip("hint");
        hint.SetCurve("Hand", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 2));
        var later = new AnimationClip("later");
        later.SetCurve("Later", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 0, 1, 3));
        var c = new AnimatorController("hints");
        c.AddParameter("Show", AnimatorControllerParameterType.Trigger);
        c.AddParameter("ShowLater", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle");
        idle.AddTransition(c.AddState("Hint", hint)).AddCondition(AnimatorConditionMode.If, 0, "Show");
        c.AddAnyStateTransition(c.AddState("Later", later)).AddCondition(AnimatorConditionMode.If, 0, "ShowLater");
        var root = new GameObject("area");
        var hand = new GameObject("Hand", root.transform).transform;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        // Lets the animator run before the second child is made, so that child cannot have been
        // found at the start.
        Step(4);
        var made = new GameObject("Later", root.transform).transform;

        animator.SetTrigger("Show");
        // Taken after the trigger is set, so the count covers only the frames, including the one
        // that first enters Hint. Any allocation on this thread in those five frames fails the
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first of the five frames enters the state and the other four play 0.5 s, half of the
        // way to 2. The later clip below comes to half of 3 in the same way.
        Assert.Equal(1f, hand.localPosition.X, 5);

        animator.SetTrigger("ShowLater");
        Step(5);
        Assert.Equal(1.5f, made.localPosition.Y, 5);
    }

    [Fact]
    public void Event_parameters_follow_the_method_signature_and_missing_methods_are_skipped()
    {
        var go = new GameObject("target");
        var receiver = go.AddComponent<Receiver>();
        var clip = new AnimationClip("args") { length = 1f };
        clip.AddEvent(new AnimationEvent(0.1f, "Count") { intParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.2f, "Scale") { floatParameter = 1.5f });
        clip.AddEvent(new AnimationEvent(0.3f, "Say") { stringParameter = "hi" });
        clip.AddEvent(new AnimationEvent(0.4f, "Hand") { objectReferenceParameter = go });
        // Names a method the receiver lacks: it must neither throw nor add to the log.
        clip.AddEvent(new AnimationEvent(0.5f, "NoSuchMethod"));
        var c = new AnimatorController();
        c.AddState("Only", clip);
        go.AddComponent<Animator>().runtimeAnimatorController = c;

        // Allows the single half-second step that reaches all five events in one frame, so the log
        // also shows their order within it.
        Time.maximumDeltaTime = 1f;
        Step(1, 0.5f);
        Assert.Equal(new[] { "int3@1", "float1.5@1", "sayhi@1", "objecttarget@1" }, receiver.calls);
    }

    [Fact]
    public void Building_a_controller_rejects_duplicates_and_foreign_states()
    {
        var c = new AnimatorController("c");
        c.AddState("A");
        Assert.Contains("AnimatorController.AddState", Assert.Throws<ArgumentException>(() => c.AddState("A")).Message);
        c.AddParameter("p", AnimatorControllerParameterType.Bool);
        Assert.Contains("AnimatorController.AddParameter", Assert.Throws<ArgumentException>(() => c.AddParameter("p", AnimatorControllerParameterType.Int)).Message);
        // A state of another controller, which this one must refuse as its default. Each check
        // here also looks for the member's name in the message, so changing that wording breaks
        // the test.
        var other = new AnimatorController("d").AddState("B");
        Assert.Contains("AnimatorController.defaultState", Assert.Throws<ArgumentException>(() => c.defaultState = other).Message);
        Assert.Contains("AnimationClip.SetCurve", Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("", typeof(string), "x", new AnimationCurve())).Message);
        Assert.Contains("AnimationClip.AddEvent", Assert.Throws<ArgumentException>(() => new AnimationClip().AddEvent(new AnimationEvent())).Message);
    }

    // The runtime's reflected call compiles a stub for a method at its second call: on the game thread, in play.
    [Fact]
    public void An_event_method_called_again_compiles_nothing_more()
    {
        var go = new GameObject("target");
        var repeater = go.AddComponent<Repeater>();
        var close = new AnimationEvent(0f, nameof(Repeater.Close));
        var count = new AnimationEvent(0f, nameof(Repeater.Count)) { intParameter = 2 };
        // These first calls may compile what they need; the count is taken only after them, so
        // that the second call of each method falls inside the measured part.
        AnimationEventDispatch.Send(go, close);
        AnimationEventDispatch.Send(go, count);

        // Counts this thread's compilations only, so methods compiled in the background do not
        // disturb the result.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        for (int i = 0; i < 3; i++)
        {
            AnimationEventDispatch.Send(go, close);
            AnimationEventDispatch.Send(go, count);
        }
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        // One call before the count and three in the loop make 4 closes, and 4 calls with an
        // argument of 2 make 8: proof that the calls measured really ran.
        Assert.Equal((4, 8), (repeater.closes, repeater.counted));
    }
}
