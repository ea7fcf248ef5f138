namespace Velkin.Engine.Tests.Simulation;

/// <summary>Bodies at rest go to sleep, also when they rest on each other, and wake when pushed.</summary>
[Collection("Runtime")]
public sealed class SleepTests
{
    public SleepTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private static List<Rigidbody> Stacks(int stacks, int height, bool onMesh)
    {
        if (onMesh) PhysicsKit.MeshSection(-20f, 40f, 40f, 10f);
        else PhysicsKit.Ground();
        var boxes = new List<Rigidbody>();
        for (int s = 0; s < stacks; s++)
            for (int k = 0; k < height; k++)
                boxes.Add(PhysicsKit.Box(new Vector3((s % 3) * 3f - 3f, 0.5f + k * 1.001f, (s / 3) * 3f - 3f), Vector3.One, 5f, $"Box{s}.{k}"));
        return boxes;
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(9, 2, false)]
    [InlineData(4, 4, false)]
    [InlineData(9, 2, true)]
    public void Stacked_boxes_fall_asleep_once_still(int stacks, int height, bool onMesh)
    {
        var boxes = Stacks(stacks, height, onMesh);
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 600),
            "awake after 600 steps: " + string.Join(", ", boxes.Where(b => !b.IsSleeping()).Select(b => b.name)));
    }

    [Fact]
    public void A_sleeping_stack_wakes_when_its_top_is_pushed_and_settles_again()
    {
        var boxes = Stacks(1, 3, onMesh: false);
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 600), "the stack never slept");
        var top = boxes[^1];
        top.AddForce(new Vector3(300f, 0f, 0f));
        PhysicsKit.Steps(1);
        Assert.False(top.IsSleeping(), "the push left the top asleep");
        Assert.True(top.velocity.X > 0.5f, $"the top moves at {top.velocity}");
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 900), "the stack never slept again");
    }
}
