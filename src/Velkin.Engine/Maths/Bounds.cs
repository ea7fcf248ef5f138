/*
 * Stores a box as centre and half-size; size, min and max are computed from those two fields on
 * each read. Setting a corner and growing to take in a point both go through SetMinMax, which
 * rebuilds both fields. IntersectRay narrows the whole-line answer of IntersectLine to the part
 * ahead of the origin. A default value is a zero-size box at the origin, so encapsulating into it
 * keeps the origin inside.
 */
namespace Velkin.Engine.Maths;

/// <summary>An axis-aligned box by centre and extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// The opposite corner stays put, so centre and extents both change: a 0 to 2 axis given min 1
    /// gets centre 1.5, extents 0.5.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Corners are not sorted: a min above max gives negative extents, and Contains then fails for
    /// every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds.min);
        Encapsulate(bounds.max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: size 4 expanded by 2 becomes 6.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    public readonly bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y && min.Z <= other.max.Z && max.Z >= other.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>
    /// Whether the ray meets the box, and how far along it does (0 when it starts inside).
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // A negative leave means the whole box lies behind the origin; a negative enter alone
        // means the ray starts inside.
        bool meets = IntersectLine(ray.origin, ray.direction, out float enter, out float leave) && leave >= 0f;
        distance = meets ? MathF.Max(0f, enter) : 0f;
        return meets;
    }

    /// <summary>
    /// Where the whole line through <paramref name="origin"/> along <paramref name="direction"/> (of any length)
    /// enters and leaves the box, in multiples of the direction; false when it misses. The slab test, one axis at a
    /// time.
    /// </summary>
    public readonly bool IntersectLine(Vector3 origin, Vector3 direction, out float enter, out float leave)
    {
        enter = float.NegativeInfinity;
        leave = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = origin[axis], da = direction[axis], lo = min[axis], hi = max[axis];
            // Nearly parallel to this slab, dividing would give huge, infinite or NaN values, so
            // only the origin's position decides.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            // A negative direction reaches the high face first: slab 1 to 3, origin 5, direction
            // -1 gives 4 and 2, swapped to 2 and 4.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
