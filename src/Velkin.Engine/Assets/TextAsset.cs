using System.Text;

namespace Velkin.Engine.Assets;

/// <summary>
/// A data file as the game reads it: its text (UTF-8, byte-order mark dropped) and its raw bytes.
/// Files nobody registered a decoder for (and the raw bytes of those somebody did) come as text assets.
/// </summary>
public sealed class TextAsset
{
    private readonly byte[] content;
    private string? decoded;

    public TextAsset(string text)
    {
        decoded = text ?? "";
        content = Encoding.UTF8.GetBytes(decoded);
    }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name ?? "";
        content = bytes ?? Array.Empty<byte>();
    }

    public string name { get; set; } = "";

    /// <summary>Decoded once, on first use, so image and sound bytes never pay for it.</summary>
    public string text => decoded ??= Decode(content);

    /// <summary>A copy of the bytes; read <see cref="data"/> to avoid the copy.</summary>
    public byte[] bytes => (byte[])content.Clone();

    public ReadOnlyMemory<byte> data => content;

    public long dataSize => content.LongLength;

    public override string ToString() => text;

    private static string Decode(byte[] raw)
    {
        ReadOnlySpan<byte> span = raw;
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
