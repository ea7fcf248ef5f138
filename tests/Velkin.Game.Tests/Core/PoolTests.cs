/*
 * Exercises three pools: ObjectPool, filled from templates and addressed by index or name;
 * DynamicPool, which reuses inactive instances; and DynamicIndexedPool, which grows to the
 * position read. For ObjectPool the tests call Init, take instances with GetObject, give them back
 * with ReleaseObject, and compare the idle and checked-out counts. The constructor resets the
 * shared runtime and the static wake counter before each test.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class PoolTests
{
    public PoolTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Counter.wakes = 0;
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so it adds up over all instances and has to be zeroed before each test.
        /// </summary>
        public static int wakes;
        protected override void OnEnable() => wakes++;
    }

    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<Counter>();
        return t;
    }

    private static ObjectPool NewPool() => new GameObject("pool").AddComponent<ObjectPool>();

    [Fact]
    public void Prewarm_leaves_one_idle_instance_per_template_each_woken_once()
    {
        var pool = NewPool();
        pool.Init(new[] { Template("a"), Template("b") }, prewarm: true);
        Assert.Equal(new[] { 1, 1 }, new[] { pool.IdleCount(0), pool.IdleCount(1) });
        Assert.Equal(new[] { 0, 0 }, new[] { pool.CheckedOut(0), pool.CheckedOut(1) });
        // Two templates give two instances and two wakes; the templates themselves must not add to
        // the count.
        Assert.Equal(2, Counter.wakes);
        // Idle instances are kept as inactive children of the pool object.
        Assert.All(pool.transform.Cast<Transform>(), t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void An_idle_instance_destroyed_after_its_release_is_never_handed_out()
    {
        var pool = NewPool();
        pool.Init(new[] { Template("a") }, prewarm: false);
        var kept = pool.GetObject(0);
        var lost = pool.GetObject(0);
        pool.ReleaseObject(kept);
        // Released last, so it would be the next one out if the pool did not skip destroyed
        // instances.
        pool.ReleaseObject(lost);
        // Released into the pool, then destroyed with the scene it had stood in.
        EngineObject.DestroyImmediate(lost);
        Assert.Same(kept, pool.GetObject(0));
        var fresh = pool.GetObject(0);
        Assert.True(fresh && fresh != lost);
        // The kept and the fresh instance are out; the destroyed one no longer counts.
        Assert.Equal(2, pool.CheckedOut(0));
    }

    [Fact]
    public void Hand_outs_are_named_like_the_template_inactive_and_reused_last_in_first_out()
    {
        var pool = NewPool();
        // Indices run on across the groups: "a" is 0, "b" is 1 and "c" is 2.
        pool.Init(new[] { new[] { Template("a"), Template("b") }, new[] { Template("c") } }, prewarm: false);
        Assert.Equal(2, pool.GetObjectIndex("c"));
        Assert.Equal(-1, pool.GetObjectIndex("zz"));
        // An unknown name gives null, whereas an index out of range throws.
        Assert.Null(pool.GetObject("zz"));

        var first = pool.GetObject(0);
        var second = pool.GetObject("a")!;
        Assert.Equal("a", first.name);
        Assert.Equal("a", second.name);
        Assert.False(first.activeSelf || second.activeSelf);
        Assert.Equal(2, pool.CheckedOut(0));

        second.SetActive(true);
        second.transform.position = new Vector3(5, 0, 0);
        pool.ReleaseObject(first);
        pool.ReleaseObject(second);
        var again = pool.GetObject(0);
        // The second instance was released last, so it comes back first, switched off again and
        // detached from the pool although it was active when released.
        Assert.Same(second, again);
        Assert.False(again.activeSelf);
        Assert.Null(again.transform.parent);
        Assert.Equal(0, pool.CheckedOut(0) - 1);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var pool = NewPool();
        Assert.Throws<ArgumentException>(() => pool.Init(new[] { Template("x"), Template("x") }, false));
        // The refused Init leaves the pool usable, so the same pool can be set up again with valid
        // templates.
        pool.Init(new[] { Template("a") }, false);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.GetObject(1));
        var stranger = new GameObject("stranger");
        Assert.Throws<ArgumentException>(() => pool.ReleaseObject(stranger));
        // The exception comes with a side effect: the foreign object is still switched off and
        // placed under the pool.
        Assert.False(stranger.activeSelf);
        Assert.Same(pool.transform, stranger.transform.parent);
    }

    [Fact]
    public void A_second_release_of_an_idle_instance_is_ignored_so_it_is_never_handed_out_twice()
    {
        var pool = NewPool();
        pool.Init(new[] { Template("a") }, false);
        var one = pool.GetObject(0);
        pool.ReleaseObject(one);
        pool.ReleaseObject(one);
        Assert.Equal(1, pool.IdleCount(0));
        // A second release that counted would push this to -1 and list the instance as idle twice,
        // so the next two requests would share one object.
        Assert.Equal(0, pool.CheckedOut(0));
        var first = pool.GetObject(0);
        var second = pool.GetObject(0);
        Assert.Same(one, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Dynamic_pool_reuses_inactive_instances_and_initialises_new_ones_once()
    {
        var template = new GameObject("t").AddComponent<Counter>();
        var pool = new DynamicPool<Counter>(template, null);
        int inits = 0;
        var a = pool.Get(_ => inits++);
        var b = pool.Get(_ => inits++);
        Assert.NotSame(a, b);
        Assert.Equal(2, inits);
        pool.Release(a);
        // Releasing made the first instance inactive, so it is found again and the initialiser
        // does not run a third time.
        Assert.Same(a, pool.Get(_ => inits++));
        Assert.Equal(2, inits);
    }

    [Fact]
    public void Indexed_pool_grows_to_the_position_read()
    {
        var template = new GameObject("t").AddComponent<Counter>();
        var pool = new DynamicIndexedPool<Counter>(template);
        // Creating the pool switches its template off, while instances it hands out are active.
        Assert.False(template.gameObject.activeSelf);
        // Reading position 3 of an empty pool creates positions 0 to 3, hence a count of 4.
        var fourth = pool[3];
        Assert.Equal(4, pool.Count);
        Assert.True(fourth.gameObject.activeSelf);
        Assert.Equal(4, pool.Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => pool[-1]);
    }
}
