namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class ComponentCensusTests
{
    private sealed class Other : Behaviour;

    [Fact]
    public void A_census_counts_types_once_enabled_on_an_active_object_and_keeps_counting_across_a_reset()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        Assert.Empty(ComponentCensus.Stop());
        ComponentCensus.Start();
        // Under an inactive object, and disabled on an active one: not seen.
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        new GameObject("kept", shelf.transform).AddComponent<Probe>();
        var off = new GameObject("off");
        off.SetActive(false);
        off.AddComponent<Other>().enabled = false;
        off.SetActive(true);
        Runtime.Reset();
        // The reset dropped those objects, not the census.
        new GameObject("cam").AddComponent<Camera>();
        Assert.True(ComponentCensus.running);
        Assert.Equal([typeof(Camera)], ComponentCensus.seenSoFar.Where(t => t != typeof(Transform)));
        var seen = ComponentCensus.Stop();
        Runtime.Reset();

        Assert.Contains(typeof(Camera), seen);
        Assert.DoesNotContain(typeof(Probe), seen);
        Assert.DoesNotContain(typeof(Other), seen);
        Assert.False(ComponentCensus.running);
    }
}
