/*
 * Keeps an origin and a direction that is normalised on construction and on assignment, so
 * distances in GetPoint and IntersectTriangle are world units. A direction too short to normalise
 * becomes zero; GetPoint then returns the origin and triangles are missed.
 */
namespace Velkin.Engine.Maths;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalized(direction);
    }

    public Vector3 origin { get; set; }

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    /// <summary>How far along the ray it meets the triangle, either face, or null (Moeller and Trumbore).</summary>
    public readonly float? IntersectTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(dir, ac);
        float det = Vector3.Dot(ab, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area. Its sign is otherwise ignored, which lets both faces count.
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        // u and w are the hit point's weights for b and c, leaving 1 - u - w for a; points on an
        // edge count as hits.
        if (u is < 0f or > 1f) return null;
        var q = Vector3.Cross(s, ab);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0f || u + w > 1f) return null;
        float t = Vector3.Dot(ac, q) / det;
        // A negative t lies behind the origin.
        return t >= 0f ? t : null;
    }

    public readonly bool Equals(Ray other) => origin == other.origin && dir == other.dir;
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(origin, dir);
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);
    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
