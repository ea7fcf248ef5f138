/*
 * Adds directions, projection, angle and stepping helpers to Vector3, as static members on the
 * type and as properties on a value. Angles are in degrees, and near-zero vectors get a defined
 * result in place of a division by zero. SmoothDamp hands each component to Mathf.SmoothDamp, with
 * the velocity kept by the caller.
 */
namespace Velkin.Engine.Maths;

/// <summary>
/// Vector shorthands over System.Numerics. The world is y-up with the road along +z; x is to the right.
/// Note: Vector3.Lerp is System.Numerics' unclamped form; LerpClamped is the clamped one.
/// </summary>
public static class Vector3Extensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 delta = target - current;
            float distance = delta.Length();
            // Snapping to target stops the last step overshooting. The zero test still matters for
            // a negative step, where 0 / 0 would give NaN.
            if (distance <= maxDistanceDelta || distance == 0f) return target;
            return current + delta / distance * maxDistanceDelta;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sqr = planeNormal.LengthSquared();
            if (sqr < 1e-12f) return vector;
            // Dividing by the squared length means the normal need not be unit length: (3, 4, 0)
            // with normal (0, 2, 0) removes 8 / 4 = 2 normals and leaves (3, 0, 0).
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sqr);
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            float sqr = onNormal.LengthSquared();
            // Zero here matches ProjectOnPlane returning the whole vector, so the two parts still
            // add up to the input.
            if (sqr < 1e-12f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / sqr);
        }

        /// <summary>Unsigned angle in degrees.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, for which Acos returns
            // NaN.
            float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        // Positive when the turn follows the right-hand rule about axis: from +z to +x about +y is
        // +90.
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // The sign is 0 for parallel or opposite vectors; using 1 keeps an opposite pair at
            // 180 instead of 0.
            return angle * (sign == 0 ? 1f : sign);
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float sqr = vector.LengthSquared();
            // Comparing squares avoids a root for vectors already short enough, and a zero vector
            // returns here before the division.
            if (sqr <= maxLength * maxLength) return vector;
            return vector / MathF.Sqrt(sqr) * maxLength;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        // The axes are damped independently, so maxSpeed and the overshoot stop apply to each
        // component, not to the overall length.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var result = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return result;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float length = v.Length();
                return length > 1e-5f ? v / length : Vector3.Zero;
            }
        }
    }
}
