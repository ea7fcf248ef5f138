using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Road.Themes;

/// <summary>
/// A sky face's pixels as its JPEG decodes, kept in the cache folder: decoding the six 1024-pixel faces was most of
/// what the title's sky cost a start, and reading them back takes a fraction of it. A kept file names the digest of
/// the picture it came from and is sealed, so a changed picture or a damaged file is decoded again and never shown.
/// </summary>
internal static class SkyFacePixels
{
    internal const string CacheName = "skypixels";

    private const uint Magic = 0x504B5953; // "SYKP" read as little-endian bytes
    private const ushort Version = 1;
    private const int DigestSize = 32;
    private const int HeaderSize = 4 + 2 + 4 + 4 + DigestSize;
    private const int MaxSide = 4096;

    private static readonly CacheWrites Writes = new();

    static SkyFacePixels() => ProcessState.Register(typeof(SkyFacePixels), Writes.Forget);

    /// <summary>The last write of a decoded face, which runs on a worker.</summary>
    internal static Task pendingStore => Writes.pending;

    internal static string FileName(string name) => name + ".px";

    /// <summary>
    /// The pixels of <paramref name="jpeg"/>, bottom row first as a texture holds them, read from the cache when an
    /// earlier decode of the same picture under <paramref name="name"/> is kept there; else decoded and kept. Null
    /// when the bytes are not a picture.
    /// </summary>
    public static Color32[]? Decode(string name, byte[] jpeg, out int width, out int height)
    {
        byte[] digest = SHA256.HashData(jpeg);
        string folder = BuildCache.Folder(CacheName);
        if (Kept(folder, name, digest) is { } kept)
        {
            // The unpacking writes every pixel or the face is refused, so the 4 MB need not be cleared first.
            var pixels = GC.AllocateUninitializedArray<Color32>(kept.width * kept.height);
            if (kept.UnpackInto(pixels))
            {
                (width, height) = (kept.width, kept.height);
                return pixels;
            }
        }
        return DecodeAndKeep(folder, name, digest, jpeg, out width, out height);
    }

    /// <summary>
    /// Writes the pixels of <paramref name="jpeg"/> (bottom row first) into <paramref name="face"/> when the picture
    /// is a square of its size, from the cache as <see cref="Decode"/> reads them or decoded and kept: a kept face
    /// unpacks straight into the cube map, with no array of its own and no copy. False when the bytes are not a
    /// picture or the picture has another size; <paramref name="face"/> may then hold anything.
    /// </summary>
    public static bool DecodeInto(string name, byte[] jpeg, Span<Color32> face)
    {
        byte[] digest = SHA256.HashData(jpeg);
        string folder = BuildCache.Folder(CacheName);
        if (Kept(folder, name, digest) is { } kept)
        {
            if (kept.width != kept.height || kept.width * kept.height != face.Length) return false;
            if (kept.UnpackInto(face)) return true;
        }
        if (DecodeAndKeep(folder, name, digest, jpeg, out int width, out int height) is not { } pixels || width != height || pixels.Length != face.Length) return false;
        pixels.CopyTo(face);
        return true;
    }

    private static Color32[]? DecodeAndKeep(string folder, string name, byte[] digest, byte[] jpeg, out int width, out int height)
    {
        width = height = 0;
        var picture = new Texture2D(2, 2);
        try
        {
            if (!picture.LoadImage(jpeg)) return null;
            (width, height) = (picture.width, picture.height);
            var pixels = picture.GetPixels32();
            int w = width, h = height;
            Writes.Start(() => Store(folder, name, digest, pixels, w, h));
            return pixels;
        }
        finally
        {
            EngineObject.DestroyImmediate(picture);
        }
    }

    // A kept face whose header names this picture; its pixels are unpacked only where they go.
    private readonly record struct KeptFace(ReadOnlyMemory<byte> stored, int width, int height)
    {
        public bool UnpackInto(Span<Color32> pixels) => BuildCache.Unpack(stored.Span[HeaderSize..], MemoryMarshal.AsBytes(pixels));
    }

    private static KeptFace? Kept(string folder, string name, byte[] digest)
    {
        if (BuildCache.ReadPacked(folder, FileName(name)) is not { } stored || stored.Length < HeaderSize) return null;
        var data = stored.Span;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic || BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) != Version) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(data[6..]), h = BinaryPrimitives.ReadInt32LittleEndian(data[10..]);
        if (w is <= 0 or > MaxSide || h is <= 0 or > MaxSide || !data.Slice(14, DigestSize).SequenceEqual(digest)) return null;
        return new KeptFace(stored, w, h);
    }

    private static void Store(string folder, string name, byte[] digest, Color32[] pixels, int width, int height)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[6..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[10..], height);
        digest.CopyTo(header[14..]);
        BuildCache.StorePacked(folder, FileName(name), header, MemoryMarshal.AsBytes(pixels.AsSpan()));
    }
}
