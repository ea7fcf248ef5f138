/*
 * Saves and loads a replay as one byte container, leaving the content of header, body and footer
 * to overridable hooks. A save writes the hooks' output in order, then reads its own bytes back to
 * compute the trailer. A load takes the whole stream into one array and cuts it at fixed offsets,
 * passing the versions found in the header on to the footer and body hooks. Memory, path and
 * resource entry points wrap the stream methods and turn exceptions into false or null. Both
 * directions share one static key, so a container loads fully only under the key that saved it.
 */
using System.Security.Cryptography;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Replay;

/// <summary>
/// The signed container: header, Zstandard body, footer marker and an HMAC-SHA256 trailer over header to footer.
/// A load checks the length, the trailer and the footer before anything is decompressed, and caps the sizes.
/// </summary>
public partial class BaseReplay
{
    /// <summary>
    /// Loading slices by these sizes, so SaveHeader has to write exactly 24 bytes and SaveFooter
    /// exactly 4; the envelope is then 24 + 4 + 32 = 60 bytes.
    /// </summary>
    public const int HeaderSize = 24;
    public const int FooterSize = 4;
    public const int TrailerSize = 32;
    public const int EnvelopeSize = HeaderSize + FooterSize + TrailerSize;

    /// <summary>Largest container accepted by a load; a recorded run is far below it.</summary>
    public const int MaxContainerSize = 8 * 1024 * 1024;

    /// <summary>Largest uncompressed body a load allocates.</summary>
    public const int MaxBodySize = 32 * 1024 * 1024;

    /// <summary>
    /// Combined with keyMask by index, so both tables need 32 entries and changing either one
    /// changes the built-in key.
    /// </summary>
    private static readonly byte[] maskedKey =
    [
        0x5B, 0xC2, 0x19, 0x8E, 0x73, 0x04, 0xD1, 0x6A, 0xE8, 0x2F, 0x95, 0x40, 0xB7, 0x1C, 0x66, 0xFA,
        0x0D, 0x83, 0x3E, 0xC9, 0x54, 0xA1, 0x78, 0x12, 0xEF, 0x36, 0x8B, 0x60, 0xD4, 0x29, 0x9F, 0x47,
    ];

    private static readonly byte[] keyMask =
    [
        0xA4, 0x31, 0x7F, 0x02, 0xC8, 0x9D, 0x56, 0xE3, 0x1B, 0x60, 0x4A, 0xDF, 0x85, 0x37, 0xF0, 0x29,
        0x92, 0x6E, 0xB3, 0x05, 0xCA, 0x58, 0x1F, 0x8D, 0x74, 0xE1, 0x0B, 0xAF, 0x3C, 0xD6, 0x68, 0x93,
    ];

    /// <summary>
    /// Null selects the built-in key. Arrays are copied on the way in and out, so a caller changing
    /// its own array does not alter the key in use.
    /// </summary>
    private static byte[]? keySetting;

    /// <summary>The HMAC key setting: 32 bytes, or null for the built-in key.</summary>
    public static byte[]? cryptoKeySetting
    {
        get => keySetting is null ? null : (byte[])keySetting.Clone();
        set
        {
            // Checked before the assignment, so a rejected value leaves the previous key in place.
            if (value is not null && value.Length != 32)
                throw new ArgumentException("BaseReplay.cryptoKeySetting: the key is 32 bytes.", nameof(value));
            keySetting = value is null ? null : (byte[])value.Clone();
        }
    }

    /// <summary>
    /// Returns a new array on each call: the set key if there is one, otherwise the XOR of the two
    /// tables.
    /// </summary>
    public static byte[] GetCryptoKey()
    {
        if (keySetting is not null) return (byte[])keySetting.Clone();
        var key = new byte[32];
        for (int i = 0; i < 32; i++) key[i] = (byte)(maskedKey[i] ^ keyMask[i]);
        return key;
    }

    public Error GetError() => lastError;

    /// <summary>
    /// Appends the enum name to form the translation key, for example "onlinereplays.WrongVersion".
    /// </summary>
    public string GetErrorMsg() => Translation.Get("onlinereplays." + lastError);

    /// <summary>
    /// The hooks return false by default, which aborts the save or load, so a subclass has to
    /// override those it depends on.
    /// </summary>
    protected virtual bool SaveHeader(Stream stream) => false;

    protected virtual bool SaveFooter(Stream stream) => false;

    protected virtual bool SaveData(Stream stream) => false;

    protected virtual bool LoadHeader(BinaryReader reader, out int versionMajor, out int versionMinor)
    {
        versionMajor = 0;
        versionMinor = 0;
        return false;
    }

    protected virtual bool LoadFooter(BinaryReader reader, int versionMajor, int versionMinor) => false;

    protected virtual bool LoadData(BinaryReader reader, int versionMajor, int versionMinor) => false;

    /// <summary>Writes the container at the stream's position and cuts anything after it; failures pass to the caller.</summary>
    public bool SaveDataToStream(Stream stream)
    {
        if (!stream.CanWrite || !stream.CanRead || !stream.CanSeek) return false;
        // The container may begin past position 0; bytes before start are neither signed nor
        // changed.
        long start = stream.Position;
        if (!SaveHeader(stream)) return false;
        byte[]? compressed;
        using (var body = new MemoryStream())
        {
            if (!SaveData(body)) return false;
            // GetBuffer can be longer than what was written, so the body's length is passed along
            // with it.
            compressed = TarvexCompression.Compress(body.GetBuffer(), 0, (int)body.Length);
        }
        if (compressed is null) return false;
        stream.Write(compressed);
        if (!SaveFooter(stream)) return false;
        long end = stream.Position;
        // With start 0 and 100 compressed bytes, end is 128, so 128 bytes are signed and the
        // finished container is 160 bytes long.
        byte[] signed = new byte[end - start];
        stream.Position = start;
        stream.ReadExactly(signed);
        byte[] digest = HMACSHA256.HashData(GetCryptoKey(), signed);
        stream.Position = end;
        stream.Write(digest);
        // A longer stream's leftovers would otherwise trail the container.
        stream.SetLength(stream.Position);
        return true;
    }

    public byte[]? SaveDataToMemory()
    {
        try
        {
            using var stream = new MemoryStream();
            return SaveDataToStream(stream) ? stream.ToArray() : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public bool SaveDataToPath(string path)
    {
        try
        {
            // The container is completed in memory first, so a failing hook leaves an existing
            // file at the path untouched.
            byte[]? bytes = SaveDataToMemory();
            if (bytes is null) return false;
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Loads a container that fills the whole stream; failures pass to the caller.</summary>
    public bool LoadData(Stream stream, bool loadHeaderOnly)
    {
        // Clears the result of an earlier load. The length and trailer checks below return false
        // without setting it, so callers go by the return value.
        lastError = Error.None;
        long length = stream.Length;
        // Tested before the array is allocated. The minimum is the header alone, because a
        // header-only load needs nothing more.
        if (length < HeaderSize || length > MaxContainerSize) return false;
        stream.Position = 0;
        byte[] all = new byte[length];
        stream.ReadExactly(all);
        using var headerReader = new BinaryReader(new MemoryStream(all, 0, HeaderSize, writable: false));
        if (!LoadHeader(headerReader, out int major, out int minor)) return false;
        // A header-only load ends here, before the trailer is computed.
        if (loadHeaderOnly)
        {
            IsHeaderOnly = true;
            return true;
        }
        IsHeaderOnly = false;
        // Exactly 60 bytes would leave no compressed body, so at least 61 are needed.
        if (length <= EnvelopeSize) return false;
        // For 160 bytes this is 128: the footer is then bytes 124 to 127 and the compressed body
        // bytes 24 to 123.
        int signedLength = (int)length - TrailerSize;
        byte[] digest = HMACSHA256.HashData(GetCryptoKey(), all.AsSpan(0, signedLength));
        if (!CryptographicOperations.FixedTimeEquals(digest, all.AsSpan(signedLength, TrailerSize))) return false;
        using (var footerReader = new BinaryReader(new MemoryStream(all, signedLength - FooterSize, FooterSize, writable: false)))
            if (!LoadFooter(footerReader, major, minor)) return false;
        byte[] compressed = all[HeaderSize..(signedLength - FooterSize)];
        ulong claimed;
        try
        {
            claimed = ZstdSharp.Decompressor.GetDecompressedSize(compressed);
        }
        catch (ZstdSharp.ZstdException)
        {
            return false;
        }
        // Compared as ulong before decompression; a body of exactly 32 MiB still passes.
        if (claimed > MaxBodySize) return false;
        using var bodyReader = new BinaryReader(TarvexCompression.Decompress(compressed));
        return LoadData(bodyReader, major, minor);
    }

    public bool LoadDataFromPath(string path, bool loadHeaderOnly)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var stream = File.OpenRead(path);
            return LoadData(stream, loadHeaderOnly);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public bool LoadDataFromMemory(byte[] bytes, bool loadHeaderOnly)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return LoadData(stream, loadHeaderOnly);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A missing asset fails the pattern match and gives false.
    /// </summary>
    public bool LoadDataFromResources(string path, bool loadHeaderOnly)
    {
        try
        {
            return Resources.Load<TextAsset>(path) is { } raw && LoadDataFromMemory(raw.bytes, loadHeaderOnly);
        }
        catch (Exception)
        {
            return false;
        }
    }

    static BaseReplay() => ProcessState.Register(typeof(BaseReplay), ResetStatics);

    /// <summary>
    /// Dropping the set key makes GetCryptoKey return the built-in one again.
    /// </summary>
    private static void ResetStatics()
    {
        keySetting = null;
    }
}
