using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Velkin.SaveCrashChild;

/// <summary>
/// A self-checking payload: sequence number, content derived from it, and a SHA-256 of both, so a reader can tell
/// a whole payload from a torn or garbled one and know exactly which save it was.
/// </summary>
public static class CrashPayload
{
    private const int HashSize = 32;

    public static byte[] Build(long sequence)
    {
        var content = Content(sequence);
        var payload = new byte[8 + content.Length + HashSize];
        BinaryPrimitives.WriteInt64LittleEndian(payload, sequence);
        content.CopyTo(payload, 8);
        SHA256.HashData(payload.AsSpan(0, 8 + content.Length), payload.AsSpan(8 + content.Length));
        return payload;
    }

    /// <summary>The sequence number of a whole, exact payload; null for anything else.</summary>
    public static long? Read(byte[] payload)
    {
        if (payload.Length < 8 + HashSize) return null;
        var sequence = BinaryPrimitives.ReadInt64LittleEndian(payload);
        if (sequence <= 0) return null;
        return payload.AsSpan().SequenceEqual(Build(sequence)) ? sequence : null;
    }

    private static byte[] Content(long sequence)
    {
        // Sizes from a few bytes to tens of kilobytes, so kills land inside writes of every length.
        var random = new System.Random((int)(sequence * 7919 % int.MaxValue));
        var bytes = new byte[random.Next(1, 48 * 1024)];
        random.NextBytes(bytes);
        return bytes;
    }
}
