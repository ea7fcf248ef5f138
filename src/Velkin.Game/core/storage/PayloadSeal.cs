using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Velkin.Game.Core;

/// <summary>
/// A digest written after a payload inside its file, so damage that still parses (a flipped bit that changes a
/// counter, a flag or an unlock) is found on load and the backup read instead. The payload's own bytes are left
/// as they are; a file written before the seal existed has none and is read as it stands.
/// </summary>
public static class PayloadSeal
{
    /// <summary>Marks the trailer: tag, version, reserved zero, then SHA-256 over the payload and those eight bytes.</summary>
    public const uint TAG = 0x5E41D167;
    public const ushort VERSION = 1;
    public const int TrailerSize = 8 + 32;

    /// <summary>The largest sealed file read whole into memory; the save record and the missions file stay far below.</summary>
    public const int MaxPayload = 16 * 1024 * 1024;

    public enum Kind
    {
        /// <summary>A trailer whose digest matches: the payload is whole.</summary>
        Sealed,
        /// <summary>No trailer: a file from before the seal, which the caller reads strictly.</summary>
        Unsealed,
        /// <summary>A trailer whose digest or version does not match, or a payload too large to be one.</summary>
        Damaged,
    }

    /// <summary>
    /// The record of the first of the encrypted files that reads, in the order and with the promotion of
    /// <see cref="Persist.LoadDataOrBackup"/>; null when none does. A file without a seal is taken for one written
    /// before the seal only while none of the three holds a sealed payload whose digest matches: once the game has
    /// written sealed saves, a file without a seal is damage (a record cut off before its seal), not an older save.
    /// </summary>
    public static T? LoadWithBackup<T>(string filePath, string tempPath, string backupPath, Func<Stream, T?> parse) where T : class
    {
        // Sealed files first: a failed pass has opened all three, so it also tells whether an older save may be read.
        bool anySealed = false;
        T? loaded = null;
        bool Attempt(Stream input, bool unsealedAllowed)
        {
            loaded = Read(input, parse, unsealedAllowed, out var kind);
            anySealed |= kind == Kind.Sealed;
            return loaded is not null;
        }
        if (Persist.LoadDataOrBackup(filePath, tempPath, backupPath, input => Attempt(input, false), encrypted: true)) return loaded;
        if (anySealed) return null;
        return Persist.LoadDataOrBackup(filePath, tempPath, backupPath, input => Attempt(input, true), encrypted: true) ? loaded : null;
    }

    /// <summary>Serialises now, seals, and queues the backed-up write of the encrypted files (<see cref="Persist.SaveDataWithBackup(string, string, string, Persist.SaveDataHandler, bool)"/>).</summary>
    public static bool SaveWithBackup(string filePath, string tempPath, string backupPath, Persist.SaveDataHandler write) =>
        Persist.SaveDataWithBackup(filePath, tempPath, backupPath, output => Write(output, write), encrypted: true);

    /// <summary>What <paramref name="write"/> writes, then its trailer.</summary>
    public static void Write(Stream output, Persist.SaveDataHandler write)
    {
        using var payload = new MemoryStream();
        write(payload);
        output.Write(Seal(payload.GetBuffer().AsSpan(0, (int)payload.Length)));
    }

    /// <summary>
    /// One file's record: what <paramref name="parse"/> makes of a payload whose digest matches, or, when
    /// <paramref name="unsealedAllowed"/>, of a file written before the seal; null for anything else, and for a
    /// parse that leaves bytes of the payload unread.
    /// </summary>
    public static T? Read<T>(Stream input, Func<Stream, T?> parse, bool unsealedAllowed = true) where T : class =>
        Read(input, parse, unsealedAllowed, out _);

    private static T? Read<T>(Stream input, Func<Stream, T?> parse, bool unsealedAllowed, out Kind kind) where T : class
    {
        kind = Open(input, out byte[] payload);
        if (kind == Kind.Damaged || (kind == Kind.Unsealed && !unsealedAllowed)) return null;
        using var body = new MemoryStream(payload, writable: false);
        return parse(body) is { } record && body.Position == body.Length ? record : null;
    }

    /// <summary>The payload followed by its trailer.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> payload)
    {
        var sealedBytes = new byte[payload.Length + TrailerSize];
        payload.CopyTo(sealedBytes);
        var trailer = sealedBytes.AsSpan(payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, TAG);
        BinaryPrimitives.WriteUInt16LittleEndian(trailer[4..], VERSION);
        SHA256.HashData(sealedBytes.AsSpan(0, payload.Length + 8), trailer[8..]);
        return sealedBytes;
    }

    /// <summary>Reads the whole stream and tells whether it is sealed; <paramref name="payload"/> is what the caller parses.</summary>
    public static Kind Open(Stream input, out byte[] payload)
    {
        payload = [];
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        for (int read; (read = input.Read(chunk)) > 0;)
        {
            if (copy.Length + read > MaxPayload + TrailerSize) return Kind.Damaged;
            copy.Write(chunk, 0, read);
        }
        var bytes = copy.GetBuffer().AsSpan(0, (int)copy.Length);
        var kind = Open(bytes, out int payloadLength);
        if (kind != Kind.Damaged) payload = bytes[..payloadLength].ToArray();
        return kind;
    }

    /// <summary>The kind of <paramref name="data"/> and how many of its bytes are the payload.</summary>
    public static Kind Open(ReadOnlySpan<byte> data, out int payloadLength)
    {
        payloadLength = data.Length;
        int start = data.Length - TrailerSize;
        if (start < 0 || BinaryPrimitives.ReadUInt32LittleEndian(data[start..]) != TAG) return Kind.Unsealed;
        payloadLength = 0;
        var trailer = data[start..];
        if (BinaryPrimitives.ReadUInt16LittleEndian(trailer[4..]) != VERSION || BinaryPrimitives.ReadUInt16LittleEndian(trailer[6..]) != 0) return Kind.Damaged;
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(data[..(start + 8)], digest);
        if (!CryptographicOperations.FixedTimeEquals(digest, trailer[8..])) return Kind.Damaged;
        payloadLength = start;
        return Kind.Sealed;
    }
}
