using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// Cost of one physics step with 200 dynamic bodies on a triangle-mesh ground: through the engine
/// (transform sync, write-back, contact pass) against the same world stepped through Jitter2 directly.
/// The ratio of the two is the figure. Sleeping is off for the bodies in both, so neither pile goes idle; the
/// ground sleeps in both, as the engine's static meshes always do, so neither side recomputes its triangles'
/// boxes each step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark : RawJitterComparison
{
    private const int Bodies = 200;
    private RigidBody groundBody = null!;

    [GlobalSetup]
    public void Setup()
    {
        var (vertices, triangles) = Ground();

        Runtime.Reset();
        var road = new GameObject("Road");
        road.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            go.transform.position = Spot(i);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.6f, 1.4f);
            else go.AddComponent<SphereCollider>().radius = 0.4f;
            go.AddComponent<Rigidbody>();
        }
        Runtime.Frame(Step);
        PhysicsWorld.Instance.currentWorld!.AllowDeactivation = false;

        // Sleeping on, so the static ground goes to sleep; the bodies are kept from it by a day-long wait.
        direct = new World { AllowDeactivation = true, Gravity = new JVector(0f, -9.81f, 0f) };
        var soup = new JTriangle[triangles.Length / 3];
        for (int t = 0; t < soup.Length; t++)
            soup[t] = new JTriangle(ToJ(vertices[triangles[3 * t]]), ToJ(vertices[triangles[3 * t + 1]]), ToJ(vertices[triangles[3 * t + 2]]));
        var mesh = new TriangleMesh(soup, true);
        var ground = groundBody = direct.CreateRigidBody();
        for (int t = 0; t < mesh.Indices.Length; t++) ground.AddShape(new TriangleShape(mesh, t), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Bodies; i++)
        {
            var body = direct.CreateRigidBody();
            body.AddShape(i % 2 == 0 ? new BoxShape(1f, 0.6f, 1.4f) : new SphereShape(0.4f));
            body.SetMassInertia(1f);
            body.DeactivationTime = TimeSpan.FromDays(1);
            body.Position = ToJ(Spot(i));
        }
        direct.Step(Step, false);

        // Let both piles land and start rolling before measuring.
        StepBoth(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// raw ground asleep: {rawGroundAsleep}");
        Release();
    }

    /// <summary>Whether the raw world's ground is still asleep (printed after the runs, so a regression shows).</summary>
    public bool rawGroundAsleep => !groundBody.IsActive;

    private static Vector3 Spot(int i) => new(-9f + (i % 10) * 2f, 1f + (i / 100) * 1.5f, -19f + (i / 10 % 10) * 4f);

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>A gently rolling 60 m square of 2 m cells, so bodies keep moving over triangle edges.</summary>
    private static (Vector3[] vertices, int[] triangles) Ground()
    {
        const int n = 30;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(-30f + 2f * x, 0.4f * MathF.Sin(x * 0.5f) * MathF.Cos(z * 0.4f), -30f + 2f * z);
        var triangles = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                triangles.AddRange(new[] { i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2 });
            }
        return (vertices, triangles.ToArray());
    }
}
