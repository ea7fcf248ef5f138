/*
 * Pins down which lifecycle callbacks run, in what order and at what moment, as objects are built,
 * switched, stepped and destroyed. Most tests attach Probe components, act on the tree or run
 * Runtime.Frame, then compare the static Probe.log with an exact list, clearing it in between to
 * drop the setup's entries. The rest count calls in small behaviours of their own, to check
 * allocation and the steps learnt ahead. Runtime and the log are shared by the whole process, so
 * the constructor resets both before each test.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class LifecycleTests
{
    public LifecycleTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Probe.log.Clear();
    }

    [Fact]
    public void AddComponent_on_active_object_wakes_and_enables_before_returning_and_starts_before_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.log);

        Runtime.Frame(1f / 60f);
        // A single 1/60 s frame yields one fixed step here, and Start comes before it, so a
        // behaviour has started before any of its step callbacks run.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.log);
    }

    [Fact]
    public void AddComponent_on_inactive_object_waits_for_first_activation()
    {
        var parent = new GameObject("p");
        // Switched off before the child exists, so the child is inactive in the hierarchy from
        // birth although its own flag is on.
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Probe>();
        Assert.Empty(Probe.log);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.log);
    }

    [Fact]
    public void SetActive_runs_callbacks_synchronously_depth_first_in_child_order()
    {
        var root = new GameObject("r");
        var a = new GameObject("a", root.transform);
        var a1 = new GameObject("a1", a.transform);
        var b = new GameObject("b", root.transform);
        foreach (var go in new[] { root, a, a1, b }) go.AddComponent<Probe>();
        Probe.log.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "r.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable" }, Probe.log);

        Probe.log.Clear();
        // Done while the root is off, so it changes a's own flag without any callback. Switching
        // the root on then skips a and, with it, a1, whose own flag stays true.
        a.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "r.OnEnable", "b.OnEnable" }, Probe.log);
        Assert.False(a1.activeInHierarchy);
        Assert.True(a1.activeSelf);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_does_not_enable_or_update()
    {
        var go = new GameObject("a");
        // Keeps the probe from waking inside AddComponent, so that enabled can be cleared before
        // its first activation.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.enabled = false;
        go.SetActive(true);
        Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "a.Awake" }, Probe.log);

        probe.enabled = true;
        Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.log);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_destroyImmediate_at_once()
    {
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        var b = new GameObject("b");
        b.AddComponent<Probe>();
        Runtime.Frame(1f / 60f);
        Probe.log.Clear();

        EngineObject.Destroy(a);
        // The variable is never reassigned, so this comparison and the one after the frame go
        // through the engine's own equality, which treats a destroyed object as null. Use == here,
        // not a reference check or Assert.Null.
        Assert.True(a != null);
        Assert.Empty(Probe.log);
        Runtime.Frame(1f / 60f);
        Assert.True(a == null);
        // The doomed object still takes each step of its last frame; disable and destroy come
        // after the last LateUpdate.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.log);

        Probe.log.Clear();
        EngineObject.DestroyImmediate(b);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, Probe.log);
        Assert.True(b == null);
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time()
    {
        var a = new GameObject("a");
        EngineObject.Destroy(a, 0.5f);
        // 25 frames of 0.01 s make 0.25 s, short of the 0.5 s delay; the next 30 bring it to 0.55
        // s. Both stay clear of the limit, so rounding in the summed time can't tip the result.
        Runtime.RunFrames(25, 0.01f);
        Assert.True(a != null);
        Runtime.RunFrames(30, 0.01f);
        Assert.True(a == null);
    }

    [Fact]
    public void Destroying_parent_disables_top_down_then_destroys_children_first()
    {
        var p = new GameObject("p");
        var c = new GameObject("c", p.transform);
        p.AddComponent<Probe>();
        c.AddComponent<Probe>();
        Probe.log.Clear();
        EngineObject.DestroyImmediate(p);
        // The two walks run in opposite directions: the whole subtree is disabled from the parent
        // down before anything is destroyed, and then the child goes before its parent.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, Probe.log);
        Assert.True(c == null);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_reported_and_do_not_stop_the_frame_when_not_rethrowing()
    {
        // Undoes the constructor's setting for this test; otherwise the throw would leave
        // Runtime.Frame and end the test.
        Runtime.rethrowExceptions = false;
        Debug.enabled = false;
        var reported = new List<Exception>();
        Debug.exceptionReported += (e, _) => reported.Add(e);
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Probe>();
            Runtime.Frame(1f / 60f);
            Assert.Contains("good.Update", Probe.log);
            // One frame means one Update of the thrower, hence one report. "good" was created
            // after "bad", so its Update in the log shows the walk went on past the throw.
            Assert.Single(reported);
        }
        finally
        {
            // The flag is static and would stay off for later tests if an assertion failed before
            // this point.
            Debug.enabled = true;
        }
    }

    [Fact]
    public void Two_runs_of_the_same_scene_make_identical_calls()
    {
        static List<string> RunOnce()
        {
            // Each run must start from the same empty state, or the second would also step the
            // objects left by the first.
            Runtime.Reset();
            Probe.log.Clear();
            var roots = new List<GameObject>();
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Probe>();
                roots.Add(go);
            }
            for (int f = 0; f < 10; f++)
            {
                // The index jumps by 7 modulo 20, giving 0, 7, 14, 1, 8, 15, 2, 9, 16, 3. Odd
                // frames switch their object off, and even ones ask for on where it is on already.
                // The last index, 3, is the object destroyed in frame 5.
                roots[(f * 7) % 20].SetActive(f % 2 == 0);
                if (f == 5) EngineObject.Destroy(roots[3]);
                Runtime.Frame(1f / 45f);
            }
            // A copy is needed because the log is one static list: returning it directly would
            // compare the list with itself.
            return new List<string>(Probe.log);
        }

        Assert.Equal(RunOnce(), RunOnce());
    }

    // Laying a road section switches hundreds of objects on; each of them used to copy its components and its
    // children into new arrays for the walk.
    [Fact]
    public void Switching_a_tree_off_and_on_again_walks_it_without_allocating()
    {
        var root = new GameObject("root");
        var counters = new List<EnableCounter>();
        for (int i = 0; i < 20; i++)
        {
            var branch = new GameObject("b" + i, root.transform);
            counters.Add(branch.AddComponent<EnableCounter>());
            for (int j = 0; j < 5; j++) counters.Add(new GameObject("l" + j, branch.transform).AddComponent<EnableCounter>());
        }
        // Started, and the lists the walks lend made, as a pooled section is by its second lay.
        Runtime.Frame(1f / 60f);
        // A first round off and on, not measured, so that whatever the walks create once exists
        // before the count begins.
        root.SetActive(false);
        root.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three enables are the one on AddComponent plus two rounds; the two disables are one per
        // round. This shows that the measured walk did reach all 120 components.
        Assert.All(counters, c => Assert.Equal((3, 2), (c.enables, c.disables)));
    }

    // The steps of a behaviour class looked up ahead on a worker (as the warm-up does for the game's) are the ones its
    // first enable would have found: an abstract class is left out, a nested one is reached.
    [Fact]
    public void Steps_learnt_ahead_on_a_worker_are_the_steps_a_behaviour_takes()
    {
        int learnt = 0;
        var worker = new Thread(() => learnt = StepWarmUp.Learn([typeof(LearntAhead)]));
        worker.Start();
        // Join makes the worker's write to learnt visible here and ensures that learning is over
        // before the first component is added.
        worker.Join();
        Assert.Equal(2, learnt);
        // The result counts newly learnt classes, so a second pass over the same type gives 0. The
        // 2 above are Updating and LateOnly.
        Assert.Equal(0, StepWarmUp.Learn([typeof(LearntAhead)]));

        var go = new GameObject("a");
        var updating = go.AddComponent<LearntAhead.Updating>();
        var late = go.AddComponent<LearntAhead.LateOnly>();
        Runtime.Frame(1f / 60f);
        Runtime.Frame(1f / 60f);

        Assert.Equal((1, 2, 0), (updating.starts, updating.updates, updating.lates));
        // LateOnly doesn't override Start or Update, so those counts stay 0, while its two
        // LateUpdate calls match the two frames.
        Assert.Equal((0, 0, 2), (late.starts, late.updates, late.lates));
    }

    private static class LearntAhead
    {
        /// <summary>
        /// Being abstract, it must not be counted by Learn. It holds the counters so that both
        /// subclasses can be checked for steps they should not take.
        /// </summary>
        public abstract class Counting : Behaviour
        {
            public int starts, updates, lates;
        }

        public sealed class Updating : Counting
        {
            protected internal override void Start() => starts++;

            protected internal override void Update() => updates++;
        }

        public sealed class LateOnly : Counting
        {
            protected internal override void LateUpdate() => lates++;
        }
    }

    private sealed class EnableCounter : Behaviour
    {
        public int enables, disables;

        protected internal override void OnEnable() => enables++;

        protected internal override void OnDisable() => disables++;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
