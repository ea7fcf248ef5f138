namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// Boxes moving fast on static ground, a box slab or a triangle mesh, at the coarse step (1/30 s, two substeps) and the
/// fine one (1/60 s): their contacts go once they have moved 2 cm past them, so each step began from the one or two
/// points its detection found.
/// </summary>
[Collection("Runtime")]
public sealed class SlidingBoxTests : IDisposable
{
    public SlidingBoxTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    public void Dispose() => Runtime.Reset();

    private static void Ground(bool mesh)
    {
        if (mesh) PhysicsKit.MeshRoad(400f, 2000f, 10f);
        else PhysicsKit.Ground(4000f);
    }

    private static void StepRate(bool coarse)
    {
        Time.fixedDeltaTime = coarse ? 1f / 30f : 1f / 60f;
        Physics.substeps = coarse ? 2 : 1;
    }

    // A parcel and a go-kart's thin bottom, pressed onto the ground by several times their weight (a loop's climb, a
    // bank) while sliding fast: they rocked on one or two points and sank, and on a slab fell through it.
    public static TheoryData<bool, bool, float, float> loads => new()
    {
        { false, true, 3f, 20f },
        { false, true, 4f, 10f },
        { false, true, 4f, 40f },
        { true, true, 3f, 10f },
        { true, true, 4f, 30f },
        { false, false, 4f, 20f },
        { true, false, 3f, 40f },
    };

    [Theory]
    [MemberData(nameof(loads))]
    public void A_box_sliding_fast_under_a_heavy_load_rides_on_the_ground(bool mesh, bool coarse, float g, float speed)
    {
        foreach (var size in new[] { new Vector3(0.3f, 0.12f, 0.4f), new Vector3(1.2f, 0.2f, 2f) })
        {
            Runtime.Reset();
            StepRate(coarse);
            Physics.gravity = new Vector3(0f, -g * 9.81f, 0f);
            Ground(mesh);
            var box = PhysicsKit.Box(new Vector3(0f, size.Y / 2f, 0f), size, 2f);
            box.velocity = new Vector3(0f, 0f, speed);
            float lowest = 0f;
            for (float t = 0f; t < 3f; t += Time.fixedDeltaTime)
            {
                Runtime.Frame(Time.fixedDeltaTime);
                lowest = MathF.Min(lowest, box.position.Y - size.Y / 2f);
            }
            Assert.True(lowest > -0.02f, $"a {size} box sank {-lowest:F2} m into the ground");
            Assert.True(box.velocity.Length() < 0.1f, $"a {size} box still slides at {box.velocity}");
        }
    }

    // Parcels thrown tumbling onto the road: a corner that met the ground turned the others through it within the
    // step, and the box lay inside the road held by its far face, or at the coarse step fell through a mesh. At the
    // coarse step a corner still goes up to 15 cm in before it is pushed out.
    [Theory]
    [InlineData(true, true, 0.2f)]
    [InlineData(true, false, 0.05f)]
    [InlineData(false, false, 0.08f)]
    public void Parcels_thrown_tumbling_onto_the_ground_land_on_it(bool mesh, bool coarse, float depth)
    {
        StepRate(coarse);
        Random.InitState(5);
        Ground(mesh);
        var half = new Vector3(0.15f, 0.2f, 0.06f);
        var parcels = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var b = PhysicsKit.Box(new Vector3(i * 4f - 120f, 0.8f, 0f), half * 2f, 1.7f);
            b.rotation = Random.rotation;
            b.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            b.velocity = new Vector3(Random.Range(-2f, 2f), Random.Range(-4f, 1f), 20f + Random.Range(-2f, 2f));
            b.angularVelocity = Random.onUnitSphere * Random.Range(4f, 8f);
            parcels.Add(b);
        }
        float deepest = 0f;
        for (float t = 0f; t < 5f; t += Time.fixedDeltaTime)
        {
            Runtime.Frame(Time.fixedDeltaTime);
            foreach (var b in parcels)
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                    deepest = MathF.Max(deepest, -(b.position + Vector3.Transform(corner, b.rotation)).Y);
                }
        }
        Assert.True(deepest < depth, $"a parcel's corner went {deepest:F3} m into the ground");
    }
}
