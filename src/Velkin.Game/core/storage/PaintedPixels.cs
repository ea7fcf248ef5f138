using System.Buffers.Binary;
using System.Runtime.InteropServices;

using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// Pictures a build paints alike at every start (the theme menu's, the title's badge), kept in the cache folder: painting them cost a
/// warm start's title about a tenth of a second, and reading one back takes well under a millisecond. The folder is
/// the build's own, so a kept picture is always this painter's; a damaged or cut file is painted again.
/// </summary>
internal static class PaintedPixels
{
    private const uint Magic = 0x58505450; // "PTPX" read as little-endian bytes
    private const ushort Version = 1;
    private const int HeaderSize = 4 + 2 + 4;

    private static readonly CacheWrites Writes = new();

    static PaintedPixels() => ProcessState.Register(typeof(PaintedPixels), Writes.Forget);

    /// <summary>The last write of a painted picture, which runs on a worker.</summary>
    internal static Task pendingStore => Writes.pending;

    internal static string FileName(string name) => name + ".px";

    /// <summary>
    /// The <paramref name="count"/> pixels of the picture <paramref name="name"/> of <paramref name="cacheName"/>: read
    /// back when a start before kept them, else painted by <paramref name="paint"/> and kept.
    /// </summary>
    public static Color32[] Get(string cacheName, string name, int count, Func<Color32[]> paint)
    {
        string folder = BuildCache.Folder(cacheName);
        if (Read(folder, name, count) is { } kept) return kept;
        var pixels = paint();
        if (pixels.Length == count) Writes.Start(() => Store(folder, name, pixels));
        return pixels;
    }

    /// <summary>
    /// A square sprite of <paramref name="size"/> texels named <paramref name="name"/>, its pixels from
    /// <see cref="Get"/>: read back when a start before kept them, else painted by <paramref name="paint"/>.
    /// </summary>
    public static Sprite KeptSprite(string cacheName, string name, string textureName, int size, Func<Color32[]> paint)
    {
        var texture = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, name = textureName };
        texture.SetPixels32(Get(cacheName, name, size * size, paint));
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    private static Color32[]? Read(string folder, string name, int count)
    {
        if (BuildCache.ReadPacked(folder, FileName(name)) is not { } stored || stored.Length < HeaderSize) return null;
        var data = stored.Span;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic || BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) != Version
            || BinaryPrimitives.ReadInt32LittleEndian(data[6..]) != count) return null;
        // The unpacking fills every pixel or the picture is refused.
        var pixels = GC.AllocateUninitializedArray<Color32>(count);
        return BuildCache.Unpack(data[HeaderSize..], MemoryMarshal.AsBytes(pixels.AsSpan())) ? pixels : null;
    }

    private static void Store(string folder, string name, Color32[] pixels)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[6..], pixels.Length);
        BuildCache.StorePacked(folder, FileName(name), header, MemoryMarshal.AsBytes(pixels.AsSpan()));
    }
}
