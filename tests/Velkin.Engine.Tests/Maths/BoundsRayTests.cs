namespace Velkin.Engine.Tests.Maths;

public sealed class BoundsRayTests
{
    // A 2 m box about (0, 0, 10).
    private static readonly Bounds Box = new(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));

    [Theory]
    // Straight in, along a slant into the top face, from inside, parallel beside it, pointing away, grazing an edge.
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 9f)]
    [InlineData(0f, 3f, 7f, 0f, -1f, 1f, true, 2.8284f)]
    [InlineData(0.5f, 0f, 10f, 1f, 0f, 0f, true, 0f)]
    [InlineData(1.5f, 0f, 0f, 0f, 0f, 1f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, false, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 1f, true, 9f)]
    public void A_ray_meets_the_box_where_it_enters_it(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float at)
    {
        bool hit = Box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float distance);
        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(at, distance, 3);
    }
}
