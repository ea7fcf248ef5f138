using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Drops one body of each shape the engine makes onto a static box and a triangle of a mesh, in a world of its own,
/// for a second of steps: the physics library's contact code is generic, so compiling its methods ahead does not
/// reach it, and the first contacts of a run (the first smash of a prop and its debris) would compile it in play.
/// Touches no scene and no other world, so a worker may run it.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>
    /// Compiles the physics library's generic contact code over the engine's mesh triangle (a value type, so not shared
    /// with the code the throwaway world runs): a loose body's first touch of a road mesh, such as a smashed prop's
    /// debris, compiled it in play. Meant for a worker; how many methods.
    /// </summary>
    public static int CompileMeshContacts()
    {
        // A body's bag of contacts compares their handles through the default comparer as it lets one go (a body
        // leaving the world while it touches another): reached only through that virtual call, which nothing compiled
        // ahead, so a section torn down in play compiled it in its frame. A call compiles it here.
        _ = EqualityComparer<JHandle<ContactData>>.Default.Equals(default, default);
        // A contact's end reaches its listeners with no points, through the shared empty array of the point type: made at
        // the first end a behaviour listens to (a car leaving a face of the ground), so in a run's frame unless made here.
        _ = Array.Empty<ContactPoint>();
        return CodeWarmUp.CompileGenericMethods(
            CodeWarmUp.TypesIn(typeof(World).Assembly, "Jitter2.Collision").Concat(CodeWarmUp.TypesIn(typeof(PhysicsWarmUp).Assembly, "Velkin.Engine.Simulation")),
            [typeof(RigidBodyShape), typeof(TriangleSupport)]) + 1;
    }

    public static void Run()
    {
        var world = new World();
        try
        {
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(20f, 1f, 20f), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            var mesh = new TriangleMesh([new JTriangle(new JVector(-10f, 0.6f, -10f), new JVector(10f, 0.6f, -10f), new JVector(0f, 0.6f, 10f))]);
            var floor = world.CreateRigidBody();
            floor.AddShape(new TriangleShape(mesh, 0), MassInertiaUpdateMode.Preserve);
            floor.MotionType = MotionType.Static;
            RigidBodyShape[] shapes =
            [
                new BoxShape(1f),
                new SphereShape(0.5f),
                new CapsuleShape(0.3f, 0.8f),
                new PointCloudShape((ReadOnlySpan<JVector>)[new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0f, 0f, 0.5f), new(0f, 0.8f, 0f)]),
            ];
            var bodies = new RigidBody[shapes.Length];
            for (int i = 0; i < shapes.Length; i++)
            {
                bodies[i] = world.CreateRigidBody();
                bodies[i].AddShape(shapes[i]);
                bodies[i].Position = new JVector(0.2f * i, 1.5f + 1.1f * i, 0.1f * i);
            }
            for (int step = 0; step < 60; step++) world.Step(1f / 60f, false);
            // Bodies going to sleep and woken again, as debris settles and the next car hits it.
            foreach (var body in bodies) body.SetActivationState(false);
            world.Step(1f / 60f, false);
            foreach (var body in bodies) body.SetActivationState(true);
            for (int step = 0; step < 5; step++) world.Step(1f / 60f, false);
        }
        finally
        {
            world.Dispose();
        }
    }
}
