/*
 * Converts between encoded image bytes and pixel arrays, wholly in memory. Decode and the two
 * Color32 encoders reverse the row order, because those arrays start at the bottom row;
 * EncodeTopDownRgba takes rows already in file order and leaves them there. JPEG output is packed
 * to three bytes a pixel first, PNG keeps four. No state is held between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>
/// PNG and JPEG through the Stb ports (Raylib's own build has no JPEG). Pixels here run bottom row first,
/// as textures store them; files run top row first.
/// </summary>
internal static class ImageCodec
{
    /// <summary>Decodes a PNG, JPEG, BMP or TGA; null when the bytes are not an image it can read.</summary>
    public static Color32[]? Decode(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        // Set before any early return, so a failed decode reports 0×0.
        width = height = 0;
        if (bytes.IsEmpty) return null;
        ImageResult image;
        try
        {
            // Four channels are requested whatever the file holds, so the loop below can step four
            // bytes a pixel.
            image = ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // Whatever the decoder throws on bad bytes becomes null, which Texture2D.LoadImage
            // reports as false.
            return null;
        }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0) return null;
        width = image.Width;
        height = image.Height;
        var pixels = new Color32[width * height];
        var data = image.Data;
        for (int y = 0; y < height; y++)
        {
            // Reverses the rows: in a 2×3 image, output row 0 reads from byte (3 - 1 - 0) * 2 * 4
            // = 16, the last row of the file.
            int src = (height - 1 - y) * width * 4, dst = y * width;
            for (int x = 0; x < width; x++, src += 4)
                pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        return pixels;
    }

    public static byte[] EncodePng(Color32[] pixels, int width, int height) =>
        Encode(pixels, width, height, (writer, data, stream) =>
            writer.WritePng(data, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream));

    /// <summary>JPEG has no alpha: it is dropped.</summary>
    public static byte[] EncodeJpg(Color32[] pixels, int width, int height, int quality)
    {
        // A quality out of range is moved to the nearest end, so 0 encodes as 1.
        quality = Math.Clamp(quality, 1, 100);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Here src counts pixels and dst counts bytes, three to a pixel.
            int src = (height - 1 - y) * width, dst = y * width * 3;
            for (int x = 0; x < width; x++, dst += 3)
            {
                var c = pixels[src + x];
                rgb[dst] = c.r; rgb[dst + 1] = c.g; rgb[dst + 2] = c.b;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    /// <summary>Encodes top-row-first RGBA bytes (a screen read-back) by the file's extension.</summary>
    public static byte[] EncodeTopDownRgba(byte[] rgba, int width, int height, string path, int jpegQuality = 90)
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        // Lower case makes ".JPG" match too; any other extension, or none, falls through to PNG.
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is ".jpg" or ".jpeg")
        {
            var rgb = new byte[width * height * 3];
            // i steps over RGB and j over RGBA: the third pixel goes from byte 8 to byte 6. Rows
            // are not reversed, since the input is already top row first.
            for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
            {
                rgb[i] = rgba[j]; rgb[i + 1] = rgba[j + 1]; rgb[i + 2] = rgba[j + 2];
            }
            writer.WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, jpegQuality);
        }
        else
        {
            writer.WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Flips the rows into RGBA bytes, then lets the callback choose the file format and write to
    /// the stream.
    /// </summary>
    private static byte[] Encode(Color32[] pixels, int width, int height, Action<ImageWriter, byte[], Stream> write)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width, dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                var c = pixels[src + x];
                data[dst] = c.r; data[dst + 1] = c.g; data[dst + 2] = c.b; data[dst + 3] = c.a;
            }
        }
        using var stream = new MemoryStream();
        write(new ImageWriter(), data, stream);
        return stream.ToArray();
    }
}
