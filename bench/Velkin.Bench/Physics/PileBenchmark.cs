using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// One physics step over a pile of 384 boxes in stacks of four on a flat ground, through the engine against the
/// same world stepped through Jitter2 directly, with the same friction and sleep thresholds. Settled: both piles have gone to
/// sleep, so the figure is what the engine spends on bodies that do nothing. Awake: sleeping is off on both sides,
/// so the figure is the engine's own cost over a busy step.
/// </summary>
[MemoryDiagnoser]
public class PileBenchmark : RawJitterComparison
{
    private const int Stacks = 96, Height = 4;
    private readonly List<RigidBody> rawBoxes = new();
    private readonly List<Rigidbody> boxes = new();

    [Params(true, false)]
    public bool settled;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        for (int i = 0; i < Stacks * Height; i++)
        {
            var go = new GameObject("Box" + i);
            go.transform.position = Spot(i);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 5f;
            boxes.Add(rb);
        }
        Runtime.Frame(Step);
        PhysicsWorld.Instance.currentWorld!.AllowDeactivation = settled;

        // The engine's threshold for its default sleep energy of 0.005 per unit mass: a speed of 0.1.
        float threshold = MathF.Sqrt(2f * 0.005f);
        direct = new World { AllowDeactivation = settled, Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = direct.CreateRigidBody();
        floor.AddShape(new BoxShape(80f, 1f, 80f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        // The engine gives every body its default friction; the library's own is a third of it, and a pile held by less
        // friction is another pile, with other contacts to solve.
        floor.Friction = Velkin.Engine.Simulation.Physics.defaultFriction;
        for (int i = 0; i < Stacks * Height; i++)
        {
            var body = direct.CreateRigidBody();
            body.AddShape(new BoxShape(1f, 1f, 1f));
            body.SetMassInertia(5f);
            body.DeactivationThreshold = (threshold, threshold);
            body.Friction = Velkin.Engine.Simulation.Physics.defaultFriction;
            var at = Spot(i);
            body.Position = new JVector(at.X, at.Y, at.Z);
            rawBoxes.Add(body);
        }

        StepBoth(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// asleep after settling: engine {boxes.Count(b => b.IsSleeping())} of {boxes.Count}, raw {rawBoxes.Count(b => !b.IsActive)} of {rawBoxes.Count}");
        Release();
    }

    private static Vector3 Spot(int i)
    {
        int stack = i / Height, level = i % Height;
        return new Vector3(-28.5f + (stack % 12) * 5f, 0.5f + level * 1.001f, -17.5f + (stack / 12) * 5f);
    }
}
