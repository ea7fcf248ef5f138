/*
 * Packs single numbers, vectors and rotations into few bytes and unpacks them. Fixed-point scalars
 * are the base: vectors are scaled into a box and stored as unsigned fractions, while rotation
 * components use the signed form or plain floats. Neither the box nor the format flags are written
 * here, so the caller must give the reader the same ones as the writer.
 */
namespace Velkin.Game.Replay;

public static partial class ReplayFunctions
{
    /// <summary>u16 trunc(v × 65536), held to 0..65535 (never wrapped).</summary>
    public static void WriteUnsignedFixedPoint(BinaryWriter writer, float v) =>
        writer.Write((ushort)Truncate(v * 65536f, 0, ushort.MaxValue));

    /// <summary>
    /// The result is at most 65535 / 65536, so a stored 1.0 comes back as about 0.99998.
    /// </summary>
    public static float ReadUnsignedFixedPoint(BinaryReader reader) => reader.ReadUInt16() / 65536f;

    /// <summary>i16 trunc(v × 32768), held to −32768..32767 (never wrapped).</summary>
    public static void WriteFixedPoint(BinaryWriter writer, float v) =>
        writer.Write((short)Truncate(v * 32768f, short.MinValue, short.MaxValue));

    /// <summary>
    /// Covers −1 up to just below 1: −1 survives exactly, 1 does not.
    /// </summary>
    public static float ReadFixedPoint(BinaryReader reader) => reader.ReadInt16() / 32768f;

    /// <summary>Crushed: three unsigned fixed points (6 bytes); otherwise three f32 (12 bytes).</summary>
    public static void WriteVector3(BinaryWriter writer, Vector3 v, bool crushed)
    {
        // Crushed components must already lie in 0..1; anything outside is held to the nearest
        // end.
        if (crushed)
        {
            WriteUnsignedFixedPoint(writer, v.X);
            WriteUnsignedFixedPoint(writer, v.Y);
            WriteUnsignedFixedPoint(writer, v.Z);
        }
        else
        {
            writer.Write(v.X);
            writer.Write(v.Y);
            writer.Write(v.Z);
        }
    }

    /// <summary>
    /// The flag must match the writer's: a wrong one takes 6 bytes for 12, or the reverse, and
    /// shifts every later read.
    /// </summary>
    public static Vector3 ReadVector3(BinaryReader reader, bool crushed)
    {
        if (crushed)
        {
            float x = ReadUnsignedFixedPoint(reader);
            float y = ReadUnsignedFixedPoint(reader);
            float z = ReadUnsignedFixedPoint(reader);
            return new Vector3(x, y, z);
        }
        float fx = reader.ReadSingle();
        float fy = reader.ReadSingle();
        float fz = reader.ReadSingle();
        return new Vector3(fx, fy, fz);
    }

    /// <summary>Each component normalised into the box and written crushed; a flat axis stores 0.</summary>
    public static void WriteVector3(BinaryWriter writer, Vector3 v, Vector3 min, Vector3 max)
    {
        // In a box of 0 to 4, the value 3 becomes 0.75, is stored as 49152 and reads back as 3.
        // The upper edge 4 reads back as about 3.99994.
        var n = new Vector3(Normalise(v.X, min.X, max.X), Normalise(v.Y, min.Y, max.Y), Normalise(v.Z, min.Z, max.Z));
        WriteVector3(writer, n, crushed: true);
    }

    public static Vector3 ReadVector3(BinaryReader reader, Vector3 min, Vector3 max)
    {
        Vector3 n = ReadVector3(reader, crushed: true);
        // On a flat axis the width is 0, so the result is min whatever code was stored.
        return new Vector3(
            min.X + n.X * (max.X - min.X),
            min.Y + n.Y * (max.Y - min.Y),
            min.Z + n.Z * (max.Z - min.Z));
    }

    /// <summary>
    /// The equality test avoids 0 / 0, which would give NaN.
    /// </summary>
    private static float Normalise(float v, float min, float max) =>
        max == min ? 0f : (v - min) / (max - min);

    /// <summary>Widens the box [min, max] to hold <paramref name="v"/>.</summary>
    public static void MinMax(ref Vector3 min, ref Vector3 max, Vector3 v)
    {
        // The caller's starting values count as part of the box. A NaN component makes both bounds
        // of its axis NaN.
        min = new Vector3(MathF.Min(min.X, v.X), MathF.Min(min.Y, v.Y), MathF.Min(min.Z, v.Z));
        max = new Vector3(MathF.Max(max.X, v.X), MathF.Max(max.Y, v.Y), MathF.Max(max.Z, v.Z));
    }

    /// <summary>(x, y, z) of the rotation with w made non-negative (q and −q are the same rotation).</summary>
    public static Vector3 QuaternionToFixed(Quaternion q) =>
        q.W < 0f ? new Vector3(-q.X, -q.Y, -q.Z) : new Vector3(q.X, q.Y, q.Z);

    /// <summary>Rebuilds w from x, y, z; it is not renormalised, and a sum above 1 gives w 0.</summary>
    public static Quaternion FixedToQuaternion(Vector3 v)
    {
        // For a unit rotation the squares sum to 1: (0.6, 0, 0) leaves 0.64, so w is 0.8. Rounding
        // can push the sum slightly above 1, where the square root would give NaN.
        float ww = 1f - v.X * v.X - v.Y * v.Y - v.Z * v.Z;
        return new Quaternion(v.X, v.Y, v.Z, ww >= 0f ? MathF.Sqrt(ww) : 0f);
    }

    public static void WriteQuaternion(BinaryWriter writer, Quaternion q, bool bFixedPoint, bool compress)
    {
        // Dropping w works only for unit rotations, since the reader rebuilds it from the other
        // three. It takes 6 bytes in fixed point or 12 as floats, against 8 or 16 with w.
        if (compress)
        {
            Vector3 v = QuaternionToFixed(q);
            WriteComponent(writer, v.X, bFixedPoint);
            WriteComponent(writer, v.Y, bFixedPoint);
            WriteComponent(writer, v.Z, bFixedPoint);
            return;
        }
        WriteComponent(writer, q.X, bFixedPoint);
        WriteComponent(writer, q.Y, bFixedPoint);
        WriteComponent(writer, q.Z, bFixedPoint);
        WriteComponent(writer, q.W, bFixedPoint);
    }

    public static Quaternion ReadQuaternion(BinaryReader reader, bool bFixedPoint, bool compress)
    {
        float x = ReadComponent(reader, bFixedPoint);
        float y = ReadComponent(reader, bFixedPoint);
        float z = ReadComponent(reader, bFixedPoint);
        // Must return before the fourth read, because the compressed form holds no w.
        if (compress) return FixedToQuaternion(new Vector3(x, y, z));
        float w = ReadComponent(reader, bFixedPoint);
        return new Quaternion(x, y, z, w);
    }

    /// <summary>
    /// Fixed point suits rotation components because they lie in −1..1; a component of exactly 1
    /// loses one step, 1/32768.
    /// </summary>
    private static void WriteComponent(BinaryWriter writer, float v, bool bFixedPoint)
    {
        if (bFixedPoint) WriteFixedPoint(writer, v);
        else writer.Write(v);
    }

    private static float ReadComponent(BinaryReader reader, bool bFixedPoint) =>
        bFixedPoint ? ReadFixedPoint(reader) : reader.ReadSingle();
}
