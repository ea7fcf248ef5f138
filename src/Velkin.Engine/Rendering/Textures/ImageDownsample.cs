namespace Velkin.Engine.Rendering.Textures;

/// <summary>
/// Shrinks an image by a whole factor, each output pixel the mean of its factor × factor block. Colour is
/// averaged in linear light, as the eye mixes it, so a half-covered edge pixel is as bright as its two sides
/// on average; averaging the stored values would darken every antialiased edge. Alpha is averaged as stored.
/// </summary>
internal static class ImageDownsample
{
    private const int LinearMax = 65535;

    private static readonly Lazy<(ushort[] toLinear, byte[] toStored)> Tables = new(BuildTables);

    /// <summary>The reduced image, rows in the same order as the source.</summary>
    public static Color32[] Box(ReadOnlySpan<Color32> source, int width, int height, int factor)
    {
        Check(source.Length, width, height, factor);
        if (factor == 1) return source.ToArray();
        var (toLinear, toStored) = Tables.Value;
        int outW = width / factor, outH = height / factor, count = factor * factor, half = count / 2;
        var result = new Color32[outW * outH];
        for (int oy = 0; oy < outH; oy++)
        {
            for (int ox = 0; ox < outW; ox++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int y = oy * factor, yEnd = y + factor; y < yEnd; y++)
                {
                    var row = source.Slice(y * width + ox * factor, factor);
                    foreach (var c in row)
                    {
                        r += toLinear[c.r];
                        g += toLinear[c.g];
                        b += toLinear[c.b];
                        a += c.a;
                    }
                }
                result[oy * outW + ox] = new Color32(
                    toStored[(r + half) / count], toStored[(g + half) / count], toStored[(b + half) / count], (byte)((a + half) / count));
            }
        }
        return result;
    }

    private static void Check(int length, int width, int height, int factor)
    {
        if (factor < 1 || factor > 16)
            throw new ArgumentOutOfRangeException(nameof(factor), $"Downsample: factor {factor} is not between 1 and 16");
        if (width <= 0 || height <= 0 || width % factor != 0 || height % factor != 0)
            throw new ArgumentException($"Downsample: {width}×{height} does not divide by {factor}", nameof(factor));
        if (length != width * height)
            throw new ArgumentException($"Downsample: {length} pixels for {width}×{height}", nameof(length));
    }

    private static (ushort[], byte[]) BuildTables()
    {
        var toLinear = new ushort[256];
        for (int i = 0; i < 256; i++) toLinear[i] = (ushort)Math.Round(Decode(i / 255.0) * LinearMax);
        var toStored = new byte[LinearMax + 1];
        for (int i = 0; i <= LinearMax; i++) toStored[i] = (byte)Math.Round(Encode(i / (double)LinearMax) * 255.0);
        return (toLinear, toStored);
    }

    private static double Decode(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double Encode(double v) => v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1.0 / 2.4) - 0.055;
}
