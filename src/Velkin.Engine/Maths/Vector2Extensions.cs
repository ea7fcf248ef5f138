/*
 * Adds named directions, a clamped lerp and length properties to Vector2 through two extension
 * blocks, the first for static members on the type and the second for members on a value.
 */
namespace Velkin.Engine.Maths;

/// <summary>2D vector shorthands over System.Numerics.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 left => new(-1f, 0f);
        public static Vector2 LerpClamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float length = v.Length();
                // Vectors of length 1e-5 or less give zero, so callers cannot assume a unit-length
                // result.
                return length > 1e-5f ? v / length : Vector2.Zero;
            }
        }
    }
}
