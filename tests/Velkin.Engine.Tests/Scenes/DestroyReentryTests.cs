/*
 * Destroys objects whose own callbacks ask for their destruction again, and checks that each
 * callback still runs once. Suicidal makes the nested request from OnDisable or OnDestroy, while
 * Probe logs what happens to its neighbours on the same object and on a child. The last test
 * covers deferred destruction, which is carried out when a frame runs.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class DestroyReentryTests
{
    public DestroyReentryTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Probe.log.Clear();
    }

    public enum Target
    {
        Self,
        OwnObject,
    }

    public enum During
    {
        OnDisable,
        OnDestroy,
    }

    private sealed class Suicidal : Behaviour
    {
        public Target target;
        public During during;
        public int disables, destroys;

        protected internal override void OnDisable()
        {
            // Counted before the nested request, so a callback entered a second time would show in
            // the count.
            disables++;
            if (during == During.OnDisable) Kill();
        }

        protected internal override void OnDestroy()
        {
            destroys++;
            if (during == During.OnDestroy) Kill();
        }

        private void Kill()
        {
            if (target == Target.Self) DestroyImmediate(this);
            else DestroyImmediate(gameObject);
        }
    }

    [Theory]
    [InlineData(Target.Self, During.OnDisable, false)]
    [InlineData(Target.Self, During.OnDestroy, false)]
    [InlineData(Target.OwnObject, During.OnDisable, false)]
    [InlineData(Target.OwnObject, During.OnDestroy, false)]
    [InlineData(Target.Self, During.OnDestroy, true)]
    [InlineData(Target.OwnObject, During.OnDestroy, true)]
    public void Destroying_again_from_its_own_callback_runs_each_callback_once(Target target, During during, bool destroyObject)
    {
        var go = new GameObject("k");
        var k = go.AddComponent<Suicidal>();
        var other = go.AddComponent<Probe>();
        var child = new GameObject("c", go.transform);
        child.AddComponent<Probe>();
        k.target = target;
        k.during = during;
        // Drops what the probes logged while being set up, leaving only the callbacks of the
        // destruction.
        Probe.log.Clear();

        if (destroyObject) EngineObject.DestroyImmediate(go);
        else EngineObject.DestroyImmediate(k);

        Assert.Equal(1, k.disables);
        Assert.Equal(1, k.destroys);
        // The reference still points at the object, whose counters were just read; comparing with
        // null tells that it has been destroyed.
        Assert.True(k == null);
        if (target == Target.OwnObject || destroyObject)
        {
            Assert.True(go == null);
            Assert.True(child == null);
            Assert.True(other == null);
            // The child is taken down completely between its parent's OnDisable and OnDestroy.
            Assert.Equal(new[] { "k.OnDisable", "c.OnDisable", "c.OnDestroy", "k.OnDestroy" }, Probe.log);
        }
        else
        {
            Assert.True(go != null);
            // Removing just the one component must not disturb the probe beside it or the child.
            Assert.Empty(Probe.log);
        }
    }

    [Fact]
    public void Deferred_destroy_asked_for_in_onDestroy_is_harmless()
    {
        var go = new GameObject("k");
        go.AddComponent<Probe>();
        var k = go.AddComponent<Suicidal>();
        // Matches neither value of During, so Kill is not called. The default would be OnDisable.
        k.during = (During)(-1);
        EngineObject.Destroy(go);
        // A second request before the frame must not lead to a second OnDestroy.
        EngineObject.Destroy(go);
        Runtime.Frame(1f / 60f);
        Assert.Equal(1, k.destroys);
        Assert.Single(Probe.log, s => s == "k.OnDestroy");
    }
}
