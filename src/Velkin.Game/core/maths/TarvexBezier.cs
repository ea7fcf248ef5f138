/*
 * Evaluates a quadratic Bezier in one to three dimensions: points, derivatives, arc length and an
 * unnormalised plane normal. The Length overloads reduce their points to three dot products and
 * share ArcLength, so the closed form stands in one place. Results depend on the arguments alone,
 * and t is not clamped.
 */
namespace Velkin.Game.Core;

/// <summary>One quadratic Bezier segment P0 → P1 (control) → P2 in one, two or three dimensions.</summary>
public static class TarvexBezier
{
    public static float Compute(float p0, float p1, float p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector2 Compute(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 Compute(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>
    /// The weights give 2(p1 - p0) at t = 0, p2 - p0 halfway and 2(p2 - p1) at t = 1.
    /// </summary>
    public static float Derivative(float p0, float p1, float p2, float t) => 2f * t * (p2 - p1) + (2f - 2f * t) * (p1 - p0);

    public static Vector2 Derivative(Vector2 p0, Vector2 p1, Vector2 p2, float t) => 2f * t * (p2 - p1) + (2f - 2f * t) * (p1 - p0);

    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) => 2f * t * (p2 - p1) + (2f - 2f * t) * (p1 - p0);

    /// <summary>The derivative from the differences p1 - p0 and p2 - p1.</summary>
    public static Vector3 DerivativePre(Vector3 v01, Vector3 v12, float t) => 2f * t * v12 + (2f - 2f * t) * v01;

    /// <summary>Closed-form arc length; not a number or infinite for a straight or degenerate segment.</summary>
    public static float Length(float p0, float p1, float p2)
    {
        float a = 2f * (p1 - p0), b = p0 - 2f * p1 + p2;
        return ArcLength(b * b, a * b, a * a);
    }

    public static float Length(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 a = 2f * (p1 - p0), b = p0 - 2f * p1 + p2;
        return ArcLength(Vector2.Dot(b, b), Vector2.Dot(a, b), Vector2.Dot(a, a));
    }

    public static float Length(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        Vector3 a = 2f * (p1 - p0), b = p0 - 2f * p1 + p2;
        return ArcLength(Vector3.Dot(b, b), Vector3.Dot(a, b), Vector3.Dot(a, a));
    }

    /// <summary>cross(p1 - p0, p2 - p0), not normalised.</summary>
    public static Vector3 Binormal(Vector3 p0, Vector3 p1, Vector3 p2) => Vector3.Cross(p1 - p0, p2 - p0);

    /// <summary>
    /// The squared speed along the curve is A t² + b t + c; this is the integral of its root over
    /// 0..1. Points (0,0), (1,0), (1,1) give A = 8, b = -8, c = 4, so the squared speed at t = 1 is
    /// 4.
    /// </summary>
    private static float ArcLength(float bb, float ab, float aa)
    {
        float A = 4f * bb, b = 4f * ab, c = aa;
        float S = 2f * MathF.Sqrt(A + b + c);
        float a2 = MathF.Sqrt(A);
        float a32 = 2f * A * a2;
        float c2 = 2f * MathF.Sqrt(c);
        // A control point exactly midway, as in 0, 1, 2, makes A and b zero, so this is 0 / 0.
        float ba = b / a2;
        return (a32 * S + a2 * b * (S - c2) + (4f * c * A - b * b) * MathF.Log((2f * a2 + ba + S) / (ba + c2))) / (4f * a32);
    }
}
