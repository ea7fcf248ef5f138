/*
 * Builds a small tree of images, two of which carry their own canvas, and checks the list
 * CanvasWalk.Collect makes of it. The constructor resets the shared Runtime, so the class belongs
 * to the "Runtime" collection, whose tests xUnit does not run in parallel. The walk is then
 * repeated into the same list to check that it allocates nothing.
 */
namespace Velkin.Engine.Tests.UI;

/// <summary>Nested canvases that override the sorting: their graphics draw at their own order, ties in the walk's order.</summary>
[Collection("Runtime")]
public sealed class CanvasDrawOrderTests
{
    public CanvasDrawOrderTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
    }

    private static Image Nested(Transform parent, string name, int order)
    {
        var image = UiFixture.Add<Image>(parent, name, new Vector2(640, 360), new Vector2(100, 100));
        var canvas = image.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        return image;
    }

    [Fact]
    public void Overriding_canvases_draw_at_their_order_in_walk_order_within_it_and_sorting_makes_no_garbage()
    {
        var canvas = UiFixture.MakeCanvas();
        var a = UiFixture.Add<Image>(canvas.transform, "A", new Vector2(640, 360), new Vector2(100, 100));
        var over = Nested(canvas.transform, "Over", 1);
        // B has no canvas of its own, so it takes order 1 from Over; D likewise takes -1 from
        // Under.
        var b = UiFixture.Add<Image>(over.transform, "B", new Vector2(640, 360), new Vector2(50, 50));
        var c = UiFixture.Add<Image>(canvas.transform, "C", new Vector2(640, 360), new Vector2(100, 100));
        var under = Nested(canvas.transform, "Under", -1);
        var d = UiFixture.Add<Image>(under.transform, "D", new Vector2(640, 360), new Vector2(50, 50));
        var e = UiFixture.Add<Image>(canvas.transform, "E", new Vector2(640, 360), new Vector2(100, 100));

        var items = new List<DrawItem>();
        CanvasWalk.Collect(canvas, items);
        Assert.Equal(new Graphic[] { under, d, a, c, e, over, b }, items.Select(i => i.graphic));
        // Depth is the index in the sorted list: under has 0 and b has 6.
        Assert.Equal(Enumerable.Range(0, items.Count), items.Select(i => i.graphic.depth));

        // The first Collect has already grown the list, so this measures a warmed-up walk, which
        // must replace the seven items and not append to them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        CanvasWalk.Collect(canvas, items);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Graphic[] { under, d, a, c, e, over, b }, items.Select(i => i.graphic));
    }
}
