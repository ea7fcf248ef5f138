namespace Velkin.Engine.Maths;

/// <summary>
/// Rotation shorthands. Euler angles are degrees applied in the order Z, then X, then Y;
/// angles read back lie in 0..360.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        public static Quaternion AngleAxis(float angle, Vector3 axis)
        {
            float length = axis.Length();
            if (length < 1e-9f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(axis / length, angle * Mathf.Deg2Rad);
        }

        /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            float length = forward.Length();
            if (length < 1e-9f) return Quaternion.Identity;
            Vector3 f = forward / length;
            Vector3 r = Vector3.Cross(up, f);
            if (r.LengthSquared() < 1e-12f)
            {
                // Up parallel to forward: pick any perpendicular right.
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            r = Vector3.Normalize(r);
            Vector3 u = Vector3.Cross(f, r);
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0f,
                u.X, u.Y, u.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            // A zero vector has no direction; normalising it would give a NaN rotation.
            if (from.LengthSquared() < 1e-18f || to.LengthSquared() < 1e-18f) return Quaternion.Identity;
            Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
            float dot = Vector3.Dot(a, b);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(a, b);
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles (Z, X, Y order) in degrees, each in 0..360.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                // Read through the half-angle sums a = (y + z) / 2 and b = (y - z) / 2, which stay
                // well-conditioned right up to the poles, where a split read from axis vectors is not.
                float p = (q.W + q.X) * (q.W + q.X) + (q.Y - q.Z) * (q.Y - q.Z); // scales with 1 + sin x
                float m = (q.W - q.X) * (q.W - q.X) + (q.Y + q.Z) * (q.Y + q.Z); // scales with 1 - sin x
                float x = MathF.Atan2(p - m, 2f * MathF.Sqrt(p * m));
                float a = MathF.Atan2(q.Y + q.Z, q.W - q.X);
                float b = MathF.Atan2(q.Y - q.Z, q.W + q.X);
                // At a pole only one of them is defined; z then reads 0.
                if (m < 1e-12f) a = b;
                else if (p < 1e-12f) b = a;
                float y = a + b, z = a - b;
                return new Vector3(Normalise(x * Mathf.Rad2Deg), Normalise(y * Mathf.Rad2Deg), Normalise(z * Mathf.Rad2Deg));
            }
        }
    }

    private static float Normalise(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f - 1e-4f ? 0f : d;
    }
}
