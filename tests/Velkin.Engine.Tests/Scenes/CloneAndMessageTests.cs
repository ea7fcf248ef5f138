/*
 * Checks what Instantiate copies, shares and rewires, and how SendMessage finds methods by name.
 * Linked carries the cases to tell apart: references into the copied tree and out of it, a list,
 * an array and a plain value. Probe.log is static and outlives a test, so the constructor empties
 * it along with resetting the runtime.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class CloneAndMessageTests
{
    public CloneAndMessageTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Probe.log.Clear();
    }

    private sealed class Linked : Behaviour
    {
        public Transform? inside;
        public GameObject? outside;
        public List<Transform> list = new();
        public int[] numbers = { 1, 2 };
        public int value;
        public Transform? seenInAwake;

        /// <summary>
        /// Keeps what inside held on waking, so that the test can tell whether references were
        /// remapped before the copy's Awake ran.
        /// </summary>
        protected internal override void Awake() => seenInAwake = inside;

        public void Hit(int amount) => value += amount;
        private void Ping() => value += 100;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_names_the_copy()
    {
        var outside = new GameObject("world");
        var template = GameObject.CreateTemplate("car");
        var wheel = new GameObject("wheel", template.transform);
        var linked = template.AddComponent<Linked>();
        linked.inside = wheel.transform;
        linked.outside = outside;
        linked.list.Add(wheel.transform);
        linked.value = 7;
        Assert.Null(linked.seenInAwake);
        Assert.False(template.activeInHierarchy);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.identity);
        var cl = copy.GetComponent<Linked>()!;

        Assert.Equal("car(Clone)", copy.name);
        Assert.Equal("wheel", copy.transform.GetChild(0).name);
        Assert.Same(copy.transform.GetChild(0), cl.inside);
        Assert.Same(cl.inside, cl.seenInAwake);
        Assert.Same(outside, cl.outside);
        Assert.Same(copy.transform.GetChild(0), cl.list[0]);
        // The list and the array are copied, not shared, so a change to the clone's leaves the
        // template's alone.
        Assert.NotSame(linked.list, cl.list);
        Assert.NotSame(linked.numbers, cl.numbers);
        Assert.Equal(7, cl.value);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(copy.activeInHierarchy);
        Assert.Null(GameObject.Find("car"));
    }

    [Fact]
    public void Instantiate_of_a_component_returns_the_matching_component_of_the_copy()
    {
        var template = GameObject.CreateTemplate("t");
        var probe = new GameObject("inner", template.transform).AddComponent<Probe>();
        var copy = EngineObject.Instantiate(probe);
        Assert.Equal("inner(Clone)", copy.gameObject.name);
        // Only the copy's callbacks are logged: the probe under the template has not woken.
        Assert.Equal(new[] { "inner(Clone).Awake", "inner(Clone).OnEnable" }, Probe.log);
    }

    [Fact]
    public void SendMessage_calls_by_name_with_or_without_argument_and_skips_missing()
    {
        var go = new GameObject("m");
        var l = go.AddComponent<Linked>();
        go.SendMessage("Hit", 5);
        go.SendMessage("Ping");
        go.SendMessage("NoSuchMethod", 1);
        // 5 from Hit plus 100 from Ping, which is found although it is private. The unknown name
        // adds nothing and does not throw.
        Assert.Equal(105, l.value);
    }
}
