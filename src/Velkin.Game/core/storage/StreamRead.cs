namespace Velkin.Game.Core;

/// <summary>Stream reads that do not trust one read call to fill the buffer.</summary>
internal static class StreamRead
{
    /// <summary>Reads until <paramref name="buffer"/> is full or the stream ends; returns the count read.</summary>
    public static int Fill(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var read = stream.Read(buffer[total..]);
            if (read <= 0) break;
            total += read;
        }
        return total;
    }

    /// <summary>Everything from the position to the end; sized from the length when the stream can tell it.</summary>
    public static byte[] ToEnd(Stream stream)
    {
        if (stream.CanSeek)
        {
            var remaining = stream.Length - stream.Position;
            if (remaining <= Array.MaxLength)
            {
                var bytes = new byte[remaining];
                var read = Fill(stream, bytes);
                if (read < bytes.Length) return bytes[..read];
                var next = stream.ReadByte();
                if (next < 0) return bytes;
                // The file grew while reading: keep everything.
                using var grown = new MemoryStream();
                grown.Write(bytes);
                grown.WriteByte((byte)next);
                stream.CopyTo(grown);
                return grown.ToArray();
            }
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
