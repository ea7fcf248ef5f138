namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class ComponentCensusTests
{
    private sealed class Other : Behaviour;

    private sealed class OffAtOnce : Behaviour
    {
        protected internal override void Awake() => enabled = false;
    }

    [Fact]
    public void A_census_counts_types_once_woken_or_enabled_on_an_active_object_and_keeps_counting_across_a_reset()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Assert.Empty(ComponentCensus.Stop());
        ComponentCensus.Start();
        // Under an inactive object: not seen. Disabled on an active object, it still wakes there: seen.
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        new GameObject("kept", shelf.transform).AddComponent<Probe>();
        var off = new GameObject("off");
        off.SetActive(false);
        off.AddComponent<Other>().enabled = false;
        off.SetActive(true);
        Runtime.Reset();
        // The reset dropped those objects, not the census; one that switches itself off as it wakes was there.
        new GameObject("cam").AddComponent<Camera>();
        new GameObject("brief").AddComponent<OffAtOnce>();
        Assert.True(ComponentCensus.running);
        Assert.Equal([typeof(Other), typeof(Camera), typeof(OffAtOnce)], ComponentCensus.seenSoFar.Where(t => t != typeof(Transform)));
        var seen = ComponentCensus.Stop();
        Runtime.Reset();

        Assert.Contains(typeof(Camera), seen);
        Assert.DoesNotContain(typeof(Probe), seen);
        Assert.Contains(typeof(Other), seen);
        Assert.False(ComponentCensus.running);
    }
}
