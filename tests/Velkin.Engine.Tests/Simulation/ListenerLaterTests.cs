namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// The contact and trigger passes rest while nothing could hear them; a listener or trigger that comes later
/// must hear what it would have heard had they run all along.
/// </summary>
[Collection("Runtime")]
public sealed class ListenerLaterTests
{
    public ListenerLaterTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private sealed class ContactLog : ContactBehaviour
    {
        public readonly List<string> log = new();
        protected internal override void OnCollisionEnter(Collision collision) => log.Add("enter");
        protected internal override void OnCollisionStay(Collision collision) { if (log.Count == 0 || log[^1] != "stay") log.Add("stay"); }
        protected internal override void OnCollisionExit(Collision collision) => log.Add("exit");
    }

    private sealed class TriggerLog : ContactBehaviour
    {
        public readonly List<string> log = new();
        protected internal override void OnTriggerEnter(Collider other) => log.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => log.Add("exit " + other.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_to_a_resting_body_hears_stay_then_exit_whether_or_not_another_listened_before(bool otherListener)
    {
        PhysicsKit.Ground();
        if (otherListener) PhysicsKit.Ball(new Vector3(10f, 0.5f, 0f), name: "Other").gameObject.AddComponent<ContactLog>();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.sleepThreshold = 0f;
        PhysicsKit.Steps(30);

        var late = box.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Steps(10);
        Assert.Equal(new[] { "stay" }, late.log);

        box.isKinematic = true;
        box.transform.position = new Vector3(0f, 5f, 0f);
        PhysicsKit.Steps(5);
        Assert.Equal(new[] { "stay", "exit" }, late.log);
    }

    // A resting contact is heard every step, so its delivery is a per-frame path: no snapshot array, closure or
    // delegate a call (472 bytes a step with them). What is left is the event the callback is handed.
    [Fact]
    public void A_contact_heard_every_step_allocates_nothing_to_deliver()
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.sleepThreshold = 0f;
        var listener = box.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Steps(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PhysicsKit.Steps(30);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 30 * 300);
        Assert.Equal(new[] { "enter", "stay" }, listener.log);
    }

    [Fact]
    public void The_last_listener_gone_and_a_new_one_come_the_pass_resumes_with_stay()
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.sleepThreshold = 0f;
        var first = box.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Steps(30);
        Assert.Equal(new[] { "enter", "stay" }, first.log);
        EngineObject.Destroy(first);
        PhysicsKit.Steps(10);
        Assert.Equal(0, PhysicsWorld.Instance.collisionListeners);

        var second = box.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Steps(5);
        Assert.Equal(new[] { "stay" }, second.log);
    }

    [Fact]
    public void A_trigger_placed_in_a_world_without_triggers_finds_the_still_bodies_in_it()
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var log = box.gameObject.AddComponent<TriggerLog>();
        PhysicsKit.Steps(120);
        Assert.True(box.IsSleeping());

        var trigger = PhysicsKit.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f));
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "enter Trigger" }, log.log);

        EngineObject.Destroy(trigger);
        PhysicsKit.Steps(2);
        // A trigger leaving the world takes its pairs with it, without exit calls, as before.
        Assert.Equal(new[] { "enter Trigger" }, log.log);
    }
}
