namespace Velkin.Game.Replay;

public static partial class ReplayFunctions
{
    /// <summary>Bytes of one packed rotation and angular velocity.</summary>
    public const int RotAndAngVelSize = 9;

    private const int Code12Max = 0xFFF;

    /// <summary>
    /// Six 12-bit codes in three 24-bit little-endian words: W0 = qx | qy &lt;&lt; 12,
    /// W1 = qz | ax &lt;&lt; 12, W2 = ay | az &lt;&lt; 12. Codes are held to 0..4095, so a value outside
    /// its box, or a rotation that is not unit length, saturates instead of spilling into the
    /// neighbouring code. A flat axis of the angular-velocity box stores 0.
    /// </summary>
    public static void EncodeRotAndAngVel(BinaryWriter writer, Quaternion rot, Vector3 angVel, Vector3 minAngVel, Vector3 maxAngVel)
    {
        Vector3 q = QuaternionToFixed(rot);
        int qx = RotationCode(q.X), qy = RotationCode(q.Y), qz = RotationCode(q.Z);
        int ax = AngularCode(angVel.X, minAngVel.X, maxAngVel.X);
        int ay = AngularCode(angVel.Y, minAngVel.Y, maxAngVel.Y);
        int az = AngularCode(angVel.Z, minAngVel.Z, maxAngVel.Z);
        Write24(writer, qx | qy << 12);
        Write24(writer, qz | ax << 12);
        Write24(writer, ay | az << 12);
    }

    /// <summary>The rotation comes back as decoded (w rebuilt, not renormalised).</summary>
    public static (Quaternion rot, Vector3 angVel) DecodeRotAndAngVel(BinaryReader reader, Vector3 minAngVel, Vector3 maxAngVel)
    {
        int w0 = Read24(reader), w1 = Read24(reader), w2 = Read24(reader);
        float x = ((w0 & Code12Max) - 2048) / 2047f;
        float y = ((w0 >> 12 & Code12Max) - 2048) / 2047f;
        float z = ((w1 & Code12Max) - 2048) / 2047f;
        float ax = (w1 >> 12 & Code12Max) / 4095f;
        float ay = (w2 & Code12Max) / 4095f;
        float az = (w2 >> 12 & Code12Max) / 4095f;
        var angVel = new Vector3(
            minAngVel.X + (maxAngVel.X - minAngVel.X) * ax,
            minAngVel.Y + (maxAngVel.Y - minAngVel.Y) * ay,
            minAngVel.Z + (maxAngVel.Z - minAngVel.Z) * az);
        return (FixedToQuaternion(new Vector3(x, y, z)), angVel);
    }

    private static int RotationCode(float c) => Truncate(c * 2047f + 2048f, 0, Code12Max);

    private static int AngularCode(float v, float min, float max) =>
        max == min ? 0 : Truncate((v - min) / (max - min) * 4095f, 0, Code12Max);

    private static void Write24(BinaryWriter writer, int word)
    {
        writer.Write((byte)word);
        writer.Write((byte)(word >> 8));
        writer.Write((byte)(word >> 16));
    }

    private static int Read24(BinaryReader reader)
    {
        int b0 = reader.ReadByte(), b1 = reader.ReadByte(), b2 = reader.ReadByte();
        return b0 | b1 << 8 | b2 << 16;
    }
}
