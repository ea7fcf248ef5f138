/*
 * Replays the prefix through a forward-only cursor and turns to the inner stream once that is used
 * up, so bytes consumed early can still be read in order.
 */
namespace Velkin.Game.Core;

/// <summary>A read-only stream that yields bytes already taken from a stream, then the rest of that stream; disposing it disposes the inner stream.</summary>
internal sealed class PrefixedReadStream(byte[] prefix, Stream rest) : Stream
{
    private int prefixPosition;

    public override bool CanRead => true;
    /// <summary>
    /// False sends StreamRead.ToEnd down its copying branch, which never asks for Length or
    /// Position.
    /// </summary>
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (prefixPosition < prefix.Length)
        {
            // One call never spans both sources: with a 4-byte prefix, a 10-byte buffer gets 4 and
            // the next call reads the inner stream, so callers must loop as StreamRead.Fill does.
            var count = Math.Min(buffer.Length, prefix.Length - prefixPosition);
            prefix.AsSpan(prefixPosition, count).CopyTo(buffer);
            prefixPosition += count;
            return count;
        }
        return rest.Read(buffer);
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) rest.Dispose();
        base.Dispose(disposing);
    }
}
