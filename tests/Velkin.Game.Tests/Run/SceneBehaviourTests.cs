/*
 * Checks small scene components (transform copiers, timed and blinking switches, triggers, message
 * senders) on a headless runtime, one behaviour per test. Each test builds its own objects, sets
 * the component's fields, steps frames of 1/60 s through Frames and then reads transforms or
 * active flags. The trigger tests share Enter, which moves a tagged visitor into the component's
 * volume. Runtime, ProcessState and the MessageProbe log are static, so the constructor resets
 * them before each test, and the "Runtime" collection keeps these tests from running in parallel
 * with others in that collection.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Receives by-name messages and notes which object got them, in order.</summary>
public sealed class MessageProbe : Behaviour
{
    /// <summary>
    /// Static so that probes on different objects append to one list, which is what makes the order
    /// between objects visible. It outlives a test, so the constructor of the test class must clear
    /// it.
    /// </summary>
    public static readonly List<string> Log = [];

    /// <summary>
    /// Called by name through the message under test, so it must keep a signature without
    /// parameters.
    /// </summary>
    public void Ping() => Log.Add(gameObject.name);
}

[Collection("Runtime")]
public sealed class SceneBehaviourTests : IDisposable
{
    private const float Step = 1f / 60f;

    public SceneBehaviourTests()
    {
        Runtime.Reset(new HeadlessHost(640, 360));
        ProcessState.Reset();
        // Lets an exception thrown inside a component fail the test that caused it. Set after
        // Reset, so that it applies to the runtime the test will use.
        Runtime.rethrowExceptions = true;
        MessageProbe.Log.Clear();
    }

    public void Dispose() => Runtime.Reset();

    private static void Frames(int n) => Runtime.RunFrames(n, Step);

    [Fact]
    public void Copy_transform_without_target_or_name_stays_put_and_follows_once_given_a_target()
    {
        var follower = new GameObject("Follower");
        follower.transform.position = new Vector3(1f, 2f, 3f);
        var copy = follower.AddComponent<CopyTransform>();
        copy.offset = new Vector3(0f, 1f, 0f);
        // Three frames with neither target nor name set: the follower must keep its own position,
        // without the offset being added to it.
        Frames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), follower.transform.position);

        var target = new GameObject("Target").transform;
        target.position = new Vector3(10f, 0f, 0f);
        target.eulerAngles = new Vector3(0f, 90f, 0f);
        copy.target = target;
        Frames(1);
        // Target (10, 0, 0) plus offset (0, 1, 0) gives (10, 1, 0).
        Assert.Equal(new Vector3(10f, 1f, 0f), follower.transform.position);
        Assert.Equal(90f, follower.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Offset_follower_finds_an_object_created_later_in_the_next_frame()
    {
        var follower = new GameObject("Follower");
        var offset = follower.AddComponent<OffsetFromOtherTransform>();
        offset.otherName = "Late";
        offset.offset = new Vector3(0f, 0f, -5f);
        // The name is set but no such object exists yet, so these frames exercise the failed
        // search, which must leave the component able to search again.
        Frames(2);
        Assert.False(offset.targetFound);
        new GameObject("Late").transform.position = new Vector3(3f, 0f, 10f);
        Frames(1);
        Frames(1);
        // The late object's z of 10 plus the offset of -5 gives 5, while x is taken over
        // unchanged.
        Assert.Equal(new Vector3(3f, 0f, 5f), follower.transform.position);
    }

    [Fact]
    public void Timed_disable_restarts_its_wait_when_re_enabled_and_can_hand_back_to_a_pool()
    {
        var go = new GameObject("Casing");
        go.AddComponent<TimedDisableOnEnable>().delay = 1f;
        // 45 frames are 0.75 s, short of the 1 s delay, so the object is still on when it is
        // switched off and on by hand.
        Frames(45);
        go.SetActive(false);
        go.SetActive(true);
        Frames(45);
        // 90 frames (1.5 s) have passed since the first enable but only 0.75 s since the second. A
        // wait left over from the first enable would have switched the object off by now.
        Assert.True(go.activeSelf, "the old wait was not cancelled");
        // Brings the second wait to 65 frames, about 1.08 s, just past the delay.
        Frames(20);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Blink_switches_off_at_the_first_frame_and_on_again_after_its_rate()
    {
        var light = new GameObject("Light");
        // The blinker sits on an object of its own, because switching off the light must not
        // switch off the component that has to turn it on again.
        var blink = new GameObject("Blinker").AddComponent<BlinkObject>();
        blink.objectToBlink = light;
        Frames(1);
        Assert.False(light.activeSelf);
        Frames(29);
        Assert.False(light.activeSelf);
        // The rate is left at its default. The light is still off after 30 frames (0.5 s) and must
        // be on by the 32nd, so a changed default rate breaks this test.
        Frames(2);
        Assert.True(light.activeSelf);
    }

    [Fact]
    public void Canvas_element_with_only_scale_copies_the_scale_and_nothing_else()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var source = new GameObject("Source", canvas.transform).AddComponent<RectTransform>();
        var other = new GameObject("Other", canvas.transform).AddComponent<RectTransform>();
        source.anchoredPosition = new Vector2(40f, 20f);
        source.sizeDelta = new Vector2(300f, 100f);
        source.localScale = new Vector3(2f, 2f, 1f);
        var push = source.gameObject.AddComponent<SetObjectTransform>();
        push.otherObject = other.gameObject;
        // The only switch turned on. The source's position and size are set to distinct values
        // above so that copying either by mistake would show in the last two assertions.
        push.setScale = true;
        Frames(1);
        // The test never sets this flag; the component has to work it out for itself from the
        // objects it is given.
        Assert.True(push.isCanvasElement);
        Assert.Equal(new Vector3(2f, 2f, 1f), other.localScale);
        Assert.Equal(Vector2.Zero, other.anchoredPosition);
        Assert.NotEqual(source.sizeDelta, other.sizeDelta);
    }

    [Fact]
    public void Set_transform_position_puts_the_other_object_at_its_own_position()
    {
        var other = new GameObject("Other").transform;
        var own = new GameObject("Own");
        own.transform.position = new Vector3(4f, 5f, 6f);
        own.AddComponent<SetTransformPosition>().otherObject = other;
        Frames(1);
        Assert.Equal(new Vector3(4f, 5f, 6f), other.position);
    }

    [Fact]
    public void Enable_children_switches_its_children_on_and_the_list_off_each_time()
    {
        var parent = new GameObject("Parent");
        // The parent is off while the component is added and its list filled, so the first enable
        // already finds disableList complete.
        parent.SetActive(false);
        var child = new GameObject("Child", parent.transform);
        child.SetActive(false);
        var other = new GameObject("Other");
        var enabler = parent.AddComponent<EnableChildrenOnEnable>();
        enabler.disableList = [other];
        parent.SetActive(true);
        // No frame is run in this test: the switching has to happen inside SetActive itself.
        Assert.True(child.activeSelf);
        Assert.False(other.activeSelf);
        // Undone by hand so that the second enable has something to do; a component that acted
        // only once would leave the child off.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(child.activeSelf);
    }

    /// <summary>A kinematic box of the tag moved into a trigger holding the component under test.</summary>
    private static GameObject Enter(GameObject triggerOwner, string tag, Action<GameObject>? dress = null)
    {
        var trigger = triggerOwner.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        var visitor = new GameObject("Visitor") { tag = tag };
        // Starts ten units away, clear of the 2-unit trigger box around the origin, and stays
        // there for three frames, so that the later move is a real entry and not an overlap
        // present from the start.
        visitor.transform.position = new Vector3(0f, 0f, 10f);
        visitor.AddComponent<Rigidbody>().isKinematic = true;
        visitor.AddComponent<BoxCollider>();
        // Runs before the visitor moves, so components added here are in place when the trigger
        // fires.
        dress?.Invoke(visitor);
        Frames(3);
        visitor.transform.position = Vector3.Zero;
        Frames(3);
        return visitor;
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Untagged", true)]
    public void Trigger_enable_reacts_to_its_tag_only(string tag, bool stillOn)
    {
        // The lamp starts active and the component is told to switch it off, so stillOn is true
        // just for the tag that must be ignored. The component's own tag is left at its default,
        // which has to match "Player".
        var lamp = new GameObject("Lamp");
        var owner = new GameObject("Trigger");
        var enable = owner.AddComponent<TriggerEnable>();
        enable.setEnabled = false;
        enable.objectsToEnable = [lamp];
        Enter(owner, tag);
        Assert.Equal(stillOn, lamp.activeSelf);
    }

    [Fact]
    public void Message_trigger_tells_the_visitor_then_the_targets_then_the_default_receiver()
    {
        var first = new GameObject("First");
        first.AddComponent<MessageProbe>();
        var second = new GameObject("Second");
        second.AddComponent<MessageProbe>();
        new GameObject("Receiver").AddComponent<MessageProbe>();
        var owner = new GameObject("Trigger");
        var trigger = owner.AddComponent<MessageTrigger>();
        // The message is sent by name, so nameof keeps it in step if the method is renamed.
        trigger.message = nameof(MessageProbe.Ping);
        trigger.messageOther = true;
        trigger.targets = [first, second];
        trigger.defaultRecieverName = "Receiver";
        trigger.triggeredByTag = "Player";
        Enter(owner, "Player", visitor => visitor.AddComponent<MessageProbe>());
        // One entry per receiver, in this order: the visitor through messageOther, the targets in
        // list order, then the object found by name.
        Assert.Equal(["Visitor", "First", "Second", "Receiver"], MessageProbe.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enable_object_on_game_start_sets_its_object_when_the_run_starts(bool state)
    {
        var target = new GameObject("Target");
        // Starts in the opposite state, so the final assertion can hold only if the component has
        // acted.
        target.SetActive(!state);
        var enabler = new GameObject("Enabler").AddComponent<EnableObjectOnGameStart>();
        enabler.theObject = target;
        enabler.state = state;
        var go = new GameObject("GameManager");
        // The manager's object stays inactive: the test calls StartGame directly and needs nothing
        // else from the manager.
        go.SetActive(false);
        try
        {
            go.AddComponent<GameManager>().StartGame();
            Assert.Equal(state, target.activeSelf);
        }
        finally
        {
            // The flag is static and would otherwise tell later tests that a run is under way,
            // even when the assertion above fails.
            GameManager.gameStarted = false;
        }
    }
}
