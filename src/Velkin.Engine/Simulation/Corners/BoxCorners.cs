using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation.Corners;

/// <summary>
/// The world corners, axes and half sizes of a box shape, placed in its body or a plain box at its centre; and when a
/// box needs its corners as contacts. The library drops a contact point once its two sides have moved 2 cm apart, so a
/// box sliding or tumbling faster than that a step starts each step from the one or two points its detection finds:
/// under a heavy load a sliding box rocks on them and sinks in, and a tumbling one turns its other corners through
/// the face within the step. Its corners over the face, touching or within what they close on it this step, hold it
/// (speculative contacts while apart).
/// </summary>
internal sealed class BoxCorners
{
    /// <summary>
    /// How far into the face a corner may be and still be pushed out along it: beside the detection's own points only
    /// a little (on a curved deck or wall a corner over the next row lies deeper behind its plane than that, and
    /// pushed out along it the box is stopped as by a kerb), over a hollow between two faces more.
    /// </summary>
    public const float CornerDepth = 0.03f, HollowCornerDepth = 0.1f;

    /// <summary>How near a box's side faces the face (the cosine between them) for it to lie on it; and to lie flush with it.</summary>
    public const float LyingFlat = 0.98f, LyingFlush = 0.995f;

    /// <summary>How fast (m/s) a box lying on a face must slide along it for the corners over a hollow.</summary>
    public const float HollowSlideSpeed = 3f;

    /// <summary>Slower than this (m/s), a box's contacts outlast a step (they go after 2 cm, 0.6 m/s at 1/30 s) and need no help.</summary>
    public const float SlideSpeed = 0.5f;

    public readonly JVector[] corners = new JVector[8];
    public readonly JVector[] axes = new JVector[3];
    public JVector half;
    public JVector centre;

    /// <summary>Takes the box's corners at the given pose; false for any other shape.</summary>
    public bool Take(RigidBodyShape shape, in JQuaternion q, in JVector position)
    {
        var placed = shape as TransformedShape;
        if ((placed?.OriginalShape ?? shape) is not BoxShape box) return false;
        half = box.Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new JVector((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = position + JVector.Transform(InBody(placed, local), q);
        }
        var origin = InBody(placed, JVector.Zero);
        centre = position + JVector.Transform(origin, q);
        axes[0] = JVector.Normalize(JVector.Transform(InBody(placed, JVector.UnitX) - origin, q));
        axes[1] = JVector.Normalize(JVector.Transform(InBody(placed, JVector.UnitY) - origin, q));
        axes[2] = JVector.Normalize(JVector.Transform(InBody(placed, JVector.UnitZ) - origin, q));
        return true;
    }

    /// <summary>
    /// Whether the box's corners move along the face at least <paramref name="speed"/>, sliding or spinning, with
    /// <paramref name="spin"/> the speed its turning gives its farthest point, and it slides along the face at least
    /// as fast as it closes on it. A box driven into the face faster than along it (meeting a wall or a post head on)
    /// is the library's search to push out, along whichever face it finds shallowest: pushed back off the face it met,
    /// a box scraping past a post's end stopped dead.
    /// </summary>
    public static bool Moving(RigidBody rb, in JVector face, float speed, float spin = 0f)
    {
        float into = JVector.Dot(rb.Velocity, face);
        float along = (rb.Velocity - face * into).LengthSquared();
        return along + spin * spin >= speed * speed && along >= into * into;
    }

    /// <summary>
    /// How far off the face corner <paramref name="i"/> is taken: what its own motion, the box's travel and turning
    /// together, closes on the face this step, and a slop. Not the box's travel alone: over a curved deck a vehicle's
    /// nose travels at the rising rows ahead while its turning along the curve keeps it off them, and held back from
    /// them it lost its speed on a loop's climb.
    /// </summary>
    public float Reach(RigidBody rb, int i, in JVector face, float dt, float slop)
    {
        var point = rb.Velocity + JVector.Cross(rb.AngularVelocity, corners[i] - rb.Position);
        return MathF.Max(-JVector.Dot(point, face), 0f) * dt + slop;
    }

    /// <summary>Whether one of the box's sides lies on a face of this normal, within <paramref name="flat"/> (a cosine).</summary>
    public bool LiesOn(in JVector face, float flat = LyingFlat) =>
        MathF.Abs(JVector.Dot(axes[0], face)) >= flat || MathF.Abs(JVector.Dot(axes[1], face)) >= flat
        || MathF.Abs(JVector.Dot(axes[2], face)) >= flat;

    /// <summary>
    /// Whether corner <paramref name="i"/> lies on the face's side of the box's middle. A thin box pressed into the face
    /// has its far corners nearer the face than its near ones are deep: held by those, it would slide on inside it.
    /// </summary>
    public bool Facing(int i, in JVector face) => JVector.Dot(corners[i] - centre, face) < 0f;

    private static JVector InBody(TransformedShape? placed, in JVector local) =>
        placed is null ? local : JVector.Transform(local, placed.Transformation) + placed.Translation;
}
