namespace Velkin.Game.Replay;

/// <summary>
/// Series of frame values. Times and positions are stored as 16-bit deviations from the straight
/// line between the first and the last value; velocities against their common bounding box.
/// No count is written: the caller stores it (or the times it was sampled at).
/// </summary>
public static partial class ReplayFunctions
{
    /// <summary>One value: a single f32. More: f32 base, span and range, then a u16 code per value.</summary>
    public static void EncodeTimestamps(BinaryWriter writer, IReadOnlyList<float> timestamps)
    {
        int n = timestamps.Count;
        if (n == 0)
            throw new ArgumentOutOfRangeException(nameof(timestamps), "ReplayFunctions.EncodeTimestamps needs at least one value.");
        float t0 = timestamps[0];
        if (n == 1)
        {
            writer.Write(t0);
            return;
        }
        float span = timestamps[n - 1] - t0;
        float last = n - 1;
        float lo = 0f, hi = 0f;
        for (int i = 0; i < n; i++)
        {
            float d = timestamps[i] - (t0 + span * (i / last));
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        float range = hi - lo;
        writer.Write(t0 + lo);
        writer.Write(span);
        writer.Write(range);
        for (int i = 0; i < n; i++)
            writer.Write(Quantise16(range, timestamps[i] - (t0 + lo + span * (i / last))));
    }

    /// <summary>Reads <paramref name="count"/> values; a count of 0 still reads the three header floats.</summary>
    public static float[] DecodeTimestamps(BinaryReader reader, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 1) return [reader.ReadSingle()];
        float start = reader.ReadSingle();
        float span = reader.ReadSingle();
        float range = reader.ReadSingle();
        BinaryReader data = ArrayBytes(reader, 2L * count);
        float last = count - 1;
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = Dequantise16(start + span * (i / last), range, data.ReadUInt16());
        return values;
    }

    public static void EncodeFloatArray(BinaryWriter writer, IReadOnlyList<float> values) => EncodeTimestamps(writer, values);

    public static float[] DecodeFloatArray(BinaryReader reader, int count) => DecodeTimestamps(reader, count);

    /// <summary>
    /// Vectors as deviations from the line between the first and the last, by time: A, B and R
    /// (three f32 each), then three u16 codes per vector. One frame, or equal first and last
    /// times, has no time fraction: every vector then sits at fraction 0.
    /// </summary>
    public static void EncodePositions(BinaryWriter writer, IReadOnlyList<float> timestamps, IReadOnlyList<Vector3> positions)
    {
        int n = positions.Count;
        if (n == 0)
            throw new ArgumentOutOfRangeException(nameof(positions), "ReplayFunctions.EncodePositions needs at least one value.");
        if (timestamps.Count != n)
            throw new ArgumentException($"ReplayFunctions.EncodePositions: {timestamps.Count} times for {n} positions.", nameof(timestamps));
        Vector3 p0 = positions[0];
        Vector3 pn = positions[n - 1];
        Vector3 lo = Vector3.Zero, hi = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 d = positions[i] - (p0 + (pn - p0) * TimeFraction(timestamps, i));
            lo = Vector3.Min(lo, d);
            hi = Vector3.Max(hi, d);
        }
        Vector3 a = p0 + lo;
        Vector3 b = pn + lo;
        Vector3 r = hi - lo;
        WriteVector3(writer, a, crushed: false);
        WriteVector3(writer, b, crushed: false);
        WriteVector3(writer, r, crushed: false);
        for (int i = 0; i < n; i++)
        {
            Vector3 offset = positions[i] - (a + (b - a) * TimeFraction(timestamps, i));
            writer.Write(Quantise16(r.X, offset.X));
            writer.Write(Quantise16(r.Y, offset.Y));
            writer.Write(Quantise16(r.Z, offset.Z));
        }
    }

    /// <summary>Reads as many vectors as there are times.</summary>
    public static Vector3[] DecodePositions(BinaryReader reader, IReadOnlyList<float> timestamps)
    {
        Vector3 a = ReadVector3(reader, crushed: false);
        Vector3 b = ReadVector3(reader, crushed: false);
        Vector3 r = ReadVector3(reader, crushed: false);
        int n = timestamps.Count;
        BinaryReader data = ArrayBytes(reader, 6L * n);
        var values = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 line = a + (b - a) * TimeFraction(timestamps, i);
            ushort cx = data.ReadUInt16(), cy = data.ReadUInt16(), cz = data.ReadUInt16();
            values[i] = new Vector3(Dequantise16(line.X, r.X, cx), Dequantise16(line.Y, r.Y, cy), Dequantise16(line.Z, r.Z, cz));
        }
        return values;
    }

    /// <summary>Lower and upper corner of the box (three f32 each), then three u16 codes per vector.</summary>
    public static void EncodeVelocities(BinaryWriter writer, IReadOnlyList<Vector3> velocities)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(-float.MaxValue);
        foreach (Vector3 v in velocities)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        WriteVector3(writer, lo, crushed: false);
        WriteVector3(writer, hi, crushed: false);
        Vector3 width = hi - lo;
        foreach (Vector3 v in velocities)
        {
            Vector3 offset = v - lo;
            writer.Write(Quantise16(width.X, offset.X));
            writer.Write(Quantise16(width.Y, offset.Y));
            writer.Write(Quantise16(width.Z, offset.Z));
        }
    }

    public static Vector3[] DecodeVelocities(BinaryReader reader, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Vector3 lo = ReadVector3(reader, crushed: false);
        Vector3 hi = ReadVector3(reader, crushed: false);
        BinaryReader data = ArrayBytes(reader, 6L * count);
        Vector3 width = hi - lo;
        var values = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            ushort cx = data.ReadUInt16(), cy = data.ReadUInt16(), cz = data.ReadUInt16();
            values[i] = new Vector3(Dequantise16(lo.X, width.X, cx), Dequantise16(lo.Y, width.Y, cy), Dequantise16(lo.Z, width.Z, cz));
        }
        return values;
    }

    public static void EncodePositions(BinaryWriter writer, IReadOnlyList<Vector3> positions) => EncodeVelocities(writer, positions);

    public static Vector3[] DecodePositions(BinaryReader reader, int count) => DecodeVelocities(reader, count);

    public static void EncodeRotations(BinaryWriter writer, IReadOnlyList<float> timestamps, IReadOnlyList<Quaternion> rotations) =>
        EncodePositions(writer, timestamps, ToFixed(rotations));

    public static Quaternion[] DecodeRotations(BinaryReader reader, IReadOnlyList<float> timestamps) =>
        FromFixed(DecodePositions(reader, timestamps));

    public static void EncodeRotations(BinaryWriter writer, IReadOnlyList<Quaternion> rotations) =>
        EncodeVelocities(writer, ToFixed(rotations));

    public static Quaternion[] DecodeRotations(BinaryReader reader, int count) =>
        FromFixed(DecodeVelocities(reader, count));

    /// <summary>clamp((t(i) − t(0)) / (t(n−1) − t(0)), 0, 1), or 0 where that span is empty.</summary>
    private static float TimeFraction(IReadOnlyList<float> timestamps, int i)
    {
        float t0 = timestamps[0];
        float span = timestamps[timestamps.Count - 1] - t0;
        if (span == 0f) return 0f;
        float s = (timestamps[i] - t0) / span;
        if (float.IsNaN(s)) return 0f;
        return Math.Clamp(s, 0f, 1f);
    }

    private static Vector3[] ToFixed(IReadOnlyList<Quaternion> rotations)
    {
        var values = new Vector3[rotations.Count];
        for (int i = 0; i < values.Length; i++) values[i] = QuaternionToFixed(rotations[i]);
        return values;
    }

    private static Quaternion[] FromFixed(Vector3[] values)
    {
        var rotations = new Quaternion[values.Length];
        for (int i = 0; i < values.Length; i++) rotations[i] = FixedToQuaternion(values[i]);
        return rotations;
    }
}
