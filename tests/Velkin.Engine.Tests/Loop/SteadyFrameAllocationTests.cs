using Velkin.Engine.Simulation.Room;
using Velkin.Engine.Tests.Simulation;
using Velkin.Engine.Tests.UI;

namespace Velkin.Engine.Tests.Loop;

/// <summary>A settled frame allocates nothing, so a long session never wakes the collector for the loop's sake.</summary>
[Collection("Runtime")]
public sealed class SteadyFrameAllocationTests
{
    public SteadyFrameAllocationTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    // The least of three stretches: the runtime's own first calls (a method compiled again, a cache filled) may
    // land in one of them, a frame's own allocation lands in all.
    internal static long AllocatedOver(int frames)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.RunFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void An_empty_frame_allocates_nothing()
    {
        Runtime.RunFrames(30);
        Assert.Equal(0, AllocatedOver(60));
    }

    [Fact]
    public void Frames_of_rolling_bodies_on_a_mesh_road_allocate_nothing()
    {
        PhysicsKit.MeshRoad();
        for (int i = 0; i < 20; i++)
        {
            var ball = PhysicsKit.Ball(new Vector3(-10f + i, 1f, 0f));
            ball.velocity = new Vector3(0f, 0f, 5f);
            ball.interpolation = RigidbodyInterpolation.Interpolate;
        }
        PhysicsKit.Box(new Vector3(3f, 2f, 4f), Vector3.One);
        // Pools and lists inside the physics reach their high-water marks over the first seconds of rolling.
        Runtime.RunFrames(3000);
        Assert.Equal(0, AllocatedOver(600));
    }

    // The library spreads contact pairs over its dictionaries by a hash seeded per process; without the room made up
    // front the rolling bodies' frames above allocated in some processes only.
    [Fact]
    public void The_physics_library_still_has_the_pair_dictionaries_a_new_world_makes_room_in()
    {
        using var world = new Jitter2.World();
        Assert.True(ArbiterRoom.Reserve(world) > 0);
    }

    [Fact]
    public void Many_bodies_coming_to_rest_in_one_step_allocate_nothing_and_the_library_still_has_the_stack_given_room()
    {
        PhysicsKit.Ground(100f);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 64; i++) boxes.Add(PhysicsKit.Box(new Vector3(-35f + 10f * (i % 8), 0.5f, -35f + 10f * (i / 8)), Vector3.One));
        // Standing on the ground from the start, each an island of its own, they settle alike and fall asleep in one step.
        Runtime.RunFrames(20);
        Assert.DoesNotContain(boxes, b => b.IsSleeping());
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(boxes, b => Assert.True(b.IsSleeping()));
        Assert.Equal(0, allocated);

        using var world = new Jitter2.World();
        Assert.True(IslandRoom.Reserve(world) >= IslandRoom.Islands);
    }

    [Fact]
    public void Frames_of_a_settled_canvas_allocate_nothing()
    {
        var canvas = UiFixture.MakeCanvas();
        UiFixture.MakeEventSystem();
        UiFixture.Add<Image>(canvas.transform, "Panel", new Vector2(100f, 100f), new Vector2(80f, 40f));
        Runtime.RunFrames(30);
        Assert.Equal(0, AllocatedOver(60));
    }

    // A run's distance and score texts change every frame under their outline or shadow.
    [Theory]
    [InlineData(typeof(Outline))]
    [InlineData(typeof(Shadow))]
    public void A_changing_text_under_an_effect_rebuilds_without_allocating(Type effect)
    {
        var canvas = UiFixture.MakeCanvas();
        var text = UiFixture.Add<Text>(canvas.transform, "Distance", new Vector2(100f, 100f), new Vector2(300f, 60f));
        text.fontSize = 32;
        text.gameObject.AddComponent(effect);
        var readings = Enumerable.Range(0, 64).Select(i => (1000 + i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m").ToArray();
        for (int i = 0; i < 64; i++)
        {
            text.text = readings[i];
            text.Rebuild();
        }
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 64; i++)
            {
                text.text = readings[i];
                text.Rebuild();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(text.BuiltMesh().currentVertCount > 0);
        Assert.Equal(0, least);
    }
}
