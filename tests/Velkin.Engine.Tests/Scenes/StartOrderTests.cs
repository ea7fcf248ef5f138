/*
 * Checks that a behaviour which becomes active in the middle of a frame still gets Start before
 * its other steps. Spawner acts once, in its first Update, in one of three ways: adding a Probe at
 * once, adding it from a coroutine a frame later, or enabling one that was made earlier. The tests
 * then read the order of the "late" entries in Probe.log.
 */
using System.Collections;

namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class StartOrderTests
{
    public StartOrderTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Probe.log.Clear();
    }

    public enum Where
    {
        Update,
        Routine,
        EnableInUpdate,
    }

    private sealed class Spawner : Behaviour
    {
        public Where where;
        public Probe? disabled;
        private bool done;

        protected internal override void Update()
        {
            if (done) return;
            // Set before acting, so later frames don't spawn a second probe and spoil the check
            // for a single Start.
            done = true;
            switch (where)
            {
                case Where.Update:
                    new GameObject("late").AddComponent<Probe>();
                    break;
                case Where.Routine:
                    StartCoroutine(SpawnNextFrame());
                    break;
                default:
                    disabled!.enabled = true;
                    break;
            }
        }

        private static IEnumerator SpawnNextFrame()
        {
            yield return null;
            new GameObject("late").AddComponent<Probe>();
        }
    }

    [Theory]
    [InlineData(Where.Update)]
    [InlineData(Where.Routine)]
    [InlineData(Where.EnableInUpdate)]
    public void A_behaviour_enabled_after_the_update_walk_starts_before_its_first_lateUpdate(Where where)
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        // Set after AddComponent but before any frame runs, so the first Update already sees it.
        spawner.where = where;
        if (where == Where.EnableInUpdate)
        {
            var late = new GameObject("late");
            spawner.disabled = late.AddComponent<Probe>();
            spawner.disabled.enabled = false;
            // The probe was enabled on creation and then disabled, which logged its own OnEnable
            // and OnDisable. Without this clear, the first OnEnable found below would be the wrong
            // one.
            Probe.log.Clear();
        }

        // Three frames leave room for the routine case, which adds its probe a frame later than
        // the others.
        Runtime.RunFrames(3);

        // Awake is dropped because it is logged here in two of the cases but was cleared away in
        // the third, so one set of checks fits all three.
        var own = Probe.log.Where(s => s.StartsWith("late.") && s != "late.Awake").ToList();
        Assert.Equal("late.OnEnable", own[0]);
        Assert.Equal("late.Start", own[1]);
        Assert.Single(own, s => s == "late.Start");
        Assert.Contains("late.LateUpdate", own);
    }

    [Fact]
    public void A_behaviour_added_in_update_gets_its_steps_from_the_next_frame_after_start()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        spawner.where = Where.Update;
        Runtime.Frame(1f / 60f);
        // Added during the Update walk, the probe gets neither Start nor LateUpdate in that frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Probe.log);

        Probe.log.Clear();
        Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, Probe.log);
    }
}
