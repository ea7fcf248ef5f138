/*
 * Builds small scenes, destroys an object in them and uses a WeakReference to see whether the
 * garbage collector can then reclaim it. One test keeps alive something that touched the destroyed
 * object; the other has a physics query find the object first. Helpers do the work on the doomed
 * object and hand back the weak reference, plus the survivor where there is one. Steps run after
 * the destruction and before the collection, so what is still reachable by then counts as a leak.
 */
using System.Runtime.CompilerServices;

namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// A collider destroyed while something it touched lives on (a car kept in a pool, a body, a neighbouring
/// mesh) is let go of by the physics: nothing keeps it, and with it its scene, reachable.
/// </summary>
[Collection("Runtime")]
public sealed class DestroyedColliderReleaseTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case starts from a reset
    /// runtime.
    /// </summary>
    public DestroyedColliderReleaseTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    public enum Toucher { WheelsOfAParkedCar, FloorUnderABody, AdjoiningMesh }

    [Theory]
    [InlineData(Toucher.WheelsOfAParkedCar)]
    [InlineData(Toucher.FloorUnderABody)]
    [InlineData(Toucher.AdjoiningMesh)]
    public void A_destroyed_collider_is_collected_while_what_touched_it_lives_on(Toucher toucher)
    {
        var (kept, weak) = BuildAndDestroy(toucher);
        // Several rounds, because the memory of an object with a finalizer is freed only by a
        // collection that comes after the finalizer has run.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.IsAlive, $"the destroyed collider is still reachable ({toucher})");
        // Keeps the survivor rooted past the assertion. Without this the JIT may treat it as dead
        // earlier, and the destroyed object could be collected along with it, passing the test for
        // the wrong reason.
        GC.KeepAlive(kept);
    }

    public enum Query { RaycastAll, SphereCastAll, OverlapSphere }

    /// <summary>The queries' own scratch lists let go of what the last query found.</summary>
    [Theory]
    [InlineData(Query.RaycastAll)]
    [InlineData(Query.SphereCastAll)]
    [InlineData(Query.OverlapSphere)]
    public void A_collider_the_last_query_found_is_collected_once_destroyed(Query query)
    {
        var weak = FindAndDestroy(query);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.IsAlive, $"the collider {query} found is still reachable");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FindAndDestroy(Query query)
    {
        var ball = PhysicsKit.Ball(new Vector3(0f, 2f, 0f)).gameObject;
        // Kinematic, so gravity does not pull the ball away from y = 2, where the queries look for
        // it.
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        PhysicsKit.Steps(1);
        int found = query switch
        {
            Query.RaycastAll => Physics.RaycastAll(new Vector3(0f, 5f, 0f), Vector3.down).Length,
            Query.SphereCastAll => Physics.SphereCastAll(new Vector3(0f, 5f, 0f), 0.2f, Vector3.down).Length,
            _ => Physics.OverlapSphere(new Vector3(0f, 2f, 0f), 1f).Length,
        };
        // A query that missed would leave nothing behind to leak, and the test would show nothing.
        // The test makes no further query, so nothing it does overwrites what this one found.
        Assert.Equal(1, found);
        EngineObject.Destroy(ball);
        PhysicsKit.Steps(3);
        return new WeakReference(ball);
    }

    // Out of line, so no local of the test keeps the destroyed object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameObject kept, WeakReference gone) BuildAndDestroy(Toucher toucher)
    {
        var (kept, gone) = Build(toucher);
        PhysicsKit.Steps(60);
        EngineObject.Destroy(gone);
        PhysicsKit.Steps(3);
        // Parked: switched off where it stood, as a pool keeps it.
        if (toucher == Toucher.WheelsOfAParkedCar) kept.SetActive(false);
        PhysicsKit.Steps(3);
        return (kept, new WeakReference(gone));
    }

    /// <summary>
    /// The first object returned survives and the second is destroyed: the car outlives its ground,
    /// the floor outlives the box on it, and the near section outlives the far one.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameObject kept, GameObject gone) Build(Toucher toucher)
    {
        switch (toucher)
        {
            case Toucher.WheelsOfAParkedCar:
            {
                var ground = PhysicsKit.Ground();
                var car = new GameObject("Car");
                // The wheels start at 0.6 - 0.1 = 0.5 above the ground, within the 0.65 of their
                // radius plus suspension distance.
                car.transform.position = new Vector3(0f, 0.6f, 0f);
                new GameObject("Hull", car.transform).AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.4f, 4f);
                car.AddComponent<Rigidbody>().mass = 1200f;
                foreach (var spot in new[] { new Vector3(-0.8f, -0.1f, 1.3f), new Vector3(0.8f, -0.1f, 1.3f), new Vector3(-0.8f, -0.1f, -1.3f), new Vector3(0.8f, -0.1f, -1.3f) })
                {
                    var wheel = new GameObject("Wheel", car.transform);
                    wheel.transform.localPosition = spot;
                    var collider = wheel.AddComponent<WheelCollider>();
                    collider.radius = 0.35f;
                    collider.suspensionDistance = 0.3f;
                }
                return (car, ground);
            }
            case Toucher.FloorUnderABody:
            {
                var floor = PhysicsKit.Ground();
                var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
                return (floor, box.gameObject);
            }
            default:
            {
                var near = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "Near");
                // Starts at z = 100, where the near section ends, so the two have their border
                // vertices in common.
                var far = PhysicsKit.MeshSection(100f, 20f, 100f, 10f, "Far");
                return (near, far);
            }
        }
    }
}
