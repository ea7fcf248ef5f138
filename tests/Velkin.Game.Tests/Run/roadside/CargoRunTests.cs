using Velkin.Game.Content;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Run;

/// <summary>The shopping cart's load thrown fast down the road in a run begun from the title.</summary>
[Collection("Runtime")]
public sealed class CargoRunTests : SeededRunFixture
{
    // Thrown at the cart's speed, tumbling, the parcels met the road one corner first, turned their other corners
    // into it and slid on sunk in, under the wall they were thrown at. Each seed scatters them differently.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_shopping_carts_load_thrown_against_a_wall_lands_on_the_road_and_stays_before_the_wall(int seed)
    {
        var vehicle = FlipJumpRunTests.DriveFromTitle("v.shoppingcart", seed);
        var body = vehicle.rBody!;
        Assert.True(StepUntil(() => body.velocity.Length() > 20f, 600), "the cart never came up to speed");
        var load = vehicle.GetComponentInChildren<PropEjector>(true)!.propRBs.Select(static b => b!).ToArray();
        var p = body.position;
        var wall = Block(new Vector3(p.X, p.Y + 1.5f, p.Z + 25f), new Vector3(30f, 3f, 1f));
        Assert.True(StepUntil(() => vehicle.crashed, 300), "the cart never crashed into the wall");
        var deepest = new float[load.Length];
        GameSeconds(5f, () =>
        {
            for (int i = 0; i < load.Length; i++)
            {
                var piece = load[i];
                Assert.True(piece.position.Z < wall.transform.position.Z, $"{piece.name} went past the wall, at {piece.position}");
                if (!Physics.Raycast(piece.position + Vector3.UnitY * 3f, -Vector3.UnitY, out var road, 10f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) continue;
                deepest[i] = MathF.Max(deepest[i], road.point.Y - LowestCorner(piece));
            }
        });
        for (int i = 0; i < load.Length; i++) Assert.True(deepest[i] < 0.02f, $"{load[i].name} sank {deepest[i]:F3} m into the road");
    }

    private static float LowestCorner(Rigidbody piece)
    {
        var box = piece.GetComponent<BoxCollider>()!;
        float lowest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = box.center + new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * box.size;
            lowest = MathF.Min(lowest, piece.transform.TransformPoint(corner).Y);
        }
        return lowest;
    }
}
