/*
 * Steps a car's physics in its own Jitter2 world, with suspension, tyres and driver worked out by
 * hand as forces on one rigid hull. The constructor lays five road sections and sets the hull
 * moving; from then on each Frame call may swap a section, has Wheels add its forces, and then
 * steps the world that consumes them. State carries over between frames in the speed loop's
 * integral, each wheel's last compression and the position of the next section, so frames must run
 * in order.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkin.Bench.Physics;

/// <summary>
/// The benchmark's car written on Jitter2 alone, for a fair baseline: the same 1,200 kg hull, four ray-cast wheels
/// with a spring and damper, grip and drive limited by load, the same cruise and steering loops, on the same road
/// streamed in the same sections (each a static body of Jitter2's triangle shapes, asleep as static bodies are).
/// </summary>
internal sealed class RawCar
{
    private const float Radius = 0.35f, Travel = 0.3f, Spring = 35000f, Damper = 4500f, Grip = 1f;
    private static readonly JVector[] Spots =
    {
        new(-0.8f, 0.1f, 1.3f), new(0.8f, 0.1f, 1.3f), new(-0.8f, 0.1f, -1.3f), new(0.8f, 0.1f, -1.3f),
    };

    private readonly World world;
    private readonly RigidBody hull;
    private readonly Queue<RigidBody> sections = new();
    /// <summary>
    /// Spring compression of each wheel in the previous frame, in metres; -1 marks a wheel that was
    /// off the ground.
    /// </summary>
    private readonly float[] lastCompression = { -1f, -1f, -1f, -1f };
    private readonly DynamicTree.RayCastFilterPre notSelf;
    private readonly int triangles;
    private readonly float targetSpeed;
    /// <summary>
    /// Starting one section behind zero, the five initial calls leave this at four section lengths.
    /// </summary>
    private float next = -RunScenes.SectionLength;
    private float integral;

    public RawCar(int triangles, float speed)
    {
        this.triangles = triangles;
        targetSpeed = speed;
        world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 1 };
        for (int i = 0; i < 5; i++) AddSection();
        hull = world.CreateRigidBody();
        // The body's origin is its centre of mass, 0.3 m below the middle of the box.
        hull.AddShape(new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), new JVector(0f, 0.3f, 0f)));
        // Set after the shape is added, because adding a shape recomputes the mass from its
        // volume.
        hull.SetMassInertia(1200f);
        hull.Position = new JVector(0f, 1.2f - 0.3f, 0f);
        hull.Velocity = new JVector(0f, 0f, speed);
        hull.Friction = 0.6f;
        // The wheel rays start inside the hull's box (0.1 m up, where the box spans 0 to 0.6 m),
        // so without this filter they would hit the car itself.
        notSelf = proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, hull);
    }

    public float z => hull.Position.Z;

    public float x => hull.Position.X;

    public float speed => hull.Velocity.Length();

    public void Dispose() => world.Dispose();

    /// <summary>One frame: stream the road, run the wheels, step the world.</summary>
    public bool Frame(float dt)
    {
        bool streamed = false;
        // The first swap comes once z passes one section length. One section in and the oldest out
        // keeps the queue at five, with at most one swap a frame.
        if (z > next - 3f * RunScenes.SectionLength)
        {
            AddSection();
            world.Remove(sections.Dequeue());
            streamed = true;
        }
        Wheels(dt);
        world.Step(dt, false);
        return streamed;
    }

    private void AddSection()
    {
        var (vertices, indices) = RunScenes.SectionMesh(next, triangles);
        var soup = new JTriangle[indices.Length / 3];
        for (int t = 0; t < soup.Length; t++)
            soup[t] = new JTriangle(J(vertices[indices[3 * t]]), J(vertices[indices[3 * t + 1]]), J(vertices[indices[3 * t + 2]]));
        var mesh = new TriangleMesh(soup, true);
        var body = world.CreateRigidBody();
        // Preserve skips recomputing mass for each triangle, which a static body has no use for.
        for (int t = 0; t < mesh.Indices.Length; t++) body.AddShape(new TriangleShape(mesh, t), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        sections.Enqueue(body);
        next += RunScenes.SectionLength;
    }

    private void Wheels(float dt)
    {
        var q = hull.Orientation;
        var up = JVector.Transform(JVector.UnitY, q);
        var forward = JVector.Transform(JVector.UnitZ, q);
        float speed = JVector.Dot(hull.Velocity, forward);
        float error = targetSpeed - speed;
        // The clamp bounds windup: at 20 the integral term alone asks for 4000, already twice the
        // torque limit.
        integral = Math.Clamp(integral + error * dt, -20f, 20f);
        float torque = Math.Clamp(800f * error + 200f * integral, -2000f, 2000f);
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Steers back to x = 0 and a straight heading: 1 m to the right with no heading error
        // gives -4 degrees.
        float steer = Math.Clamp(-4f * hull.Position.X - 1.5f * heading, -10f, 10f) * MathF.PI / 180f;
        float share = hull.Mass / 4f;
        for (int i = 0; i < 4; i++)
        {
            var top = hull.Position + JVector.Transform(Spots[i], q);
            if (!world.DynamicTree.RayCast(top, -up, Travel + Radius, notSelf, null, out _, out var normal, out float lambda))
            {
                lastCompression[i] = -1f;
                continue;
            }
            // A hit at 0.5 m leaves the spring extended 0.15 m, so compression is 0.15 m and the
            // spring gives 5250 N.
            float compression = Travel - Math.Clamp(lambda - Radius, 0f, Travel);
            // On the first frame of contact there is no earlier compression to compare with, so
            // the damper stays out rather than reacting to the -1 marker.
            float compressionSpeed = lastCompression[i] < 0f ? 0f : (compression - lastCompression[i]) / dt;
            lastCompression[i] = compression;
            float load = MathF.Max(Spring * compression + Damper * compressionSpeed, 0f);

            var n = JVector.Normalize(normal);
            if (JVector.Dot(n, up) < 0f) n = -n;
            var point = top - up * lambda;
            var wheelForward = i < 2 ? JVector.Transform(new JVector(MathF.Sin(steer), 0f, MathF.Cos(steer)), q) : forward;
            wheelForward -= n * JVector.Dot(wheelForward, n);
            wheelForward = JVector.Normalize(wheelForward);
            var side = JVector.Cross(n, wheelForward);
            var velocity = hull.Velocity + JVector.Cross(hull.AngularVelocity, point - hull.Position);
            float limit = Grip * load;
            // Aims to cancel half the sideways speed of a quarter of the car's mass in one step,
            // up to the grip limit; dt must not be zero.
            float lateral = Math.Clamp(-JVector.Dot(velocity, side) * share / dt * 0.5f, -limit, limit);
            // Only the rear pair drives, each wheel taking half the torque, at most about 2857 N
            // before the grip limit.
            float drive = i >= 2 ? Math.Clamp(torque / 2f / Radius, -limit, limit) : 0f;
            var force = up * load + wheelForward * drive + side * lateral;
            hull.AddForce(force, point, true);
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
