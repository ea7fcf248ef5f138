/*
 * Holds an image as a CPU array that callers edit, and a GL copy that follows it by version
 * number. Pixel edits change the array alone; Apply, or an operation that replaces the whole
 * array, raises the version, and the next PrepareGpu then uploads. Width, height and the array
 * must change together, because indexing, encoding and uploading all work from width × height.
 * ReadPixels goes the other way, bringing rendered pixels back into the array.
 */
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>
/// An RGBA image kept on the CPU (rows bottom first, as UV v=0 is the bottom) and uploaded on first
/// use after <see cref="Apply"/>.
/// </summary>
public sealed unsafe class Texture2D : Texture
{
    /// <summary>
    /// Built on first request and then shared, so an edit to one shows for everyone who uses it.
    /// </summary>
    private static Texture2D? white, black;

    /// <summary>
    /// Row by row from the bottom, with a length of width × height: pixel (x, y) is at y * width +
    /// x.
    /// </summary>
    private Color32[] pixels;
    /// <summary>
    /// Size of the last upload, which decides whether the GL texture can be overwritten in place.
    /// </summary>
    private int uploadedW, uploadedH;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        CheckSize(width, height, ".ctor");
        this.width = width;
        this.height = height;
        this.format = format;
        pixels = new Color32[width * height];
        name = "Texture2D";
    }

    /// <summary>
    /// Kept for callers to read; storage and uploads are RGBA, eight bits a channel, whatever it
    /// says.
    /// </summary>
    public TextureFormat format { get; private set; }

    /// <summary>
    /// The second test asks the engine object itself whether it still counts as present; if not, a
    /// new texture replaces the cached one.
    /// </summary>
    public static Texture2D whiteTexture => white is { } w && w ? w : white = Solid(new Color32(255, 255, 255, 255), "white");

    public static Texture2D blackTexture => black is { } b && b ? b : black = Solid(new Color32(0, 0, 0, 255), "black");

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    /// <summary>
    /// Changes the array but not the version, so a texture already uploaded shows it only after
    /// Apply.
    /// </summary>
    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at UV (clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres lie at half steps, hence the 0.5. With width 4, u = 0.5 gives fx = 1.5, an
        // even mix of columns 1 and 2; u = 0 gives -0.5, clamped to column 0.
        float fx = Math.Clamp(u * width - 0.5f, 0f, width - 1), fy = Math.Clamp(v * height - 0.5f, 0f, height - 1);
        // At the last column or row the neighbour is the pixel itself, which keeps the index
        // inside the array.
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(pixels[y0 * width + x0], pixels[y0 * width + x1], tx);
        var top = Color.Lerp(pixels[y1 * width + x0], pixels[y1 * width + x1], tx);
        return Color.Lerp(bottom, top, ty);
    }

    public Color[] GetPixels() => Array.ConvertAll(pixels, static c => (Color)c);

    /// <summary>
    /// A copy: changes to it reach the texture only through SetPixels32.
    /// </summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length, nameof(SetPixels));
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        // The length must match exactly; a partial array throws before anything is written.
        CheckLength(colors.Length, nameof(SetPixels32));
        colors.CopyTo(pixels, 0);
    }

    /// <summary>Sends the pixel changes to the GPU (on next use).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => version++;

    /// <summary>
    /// Drops the old pixels and starts from zeroed ones. The version moves on here, so no Apply is
    /// needed.
    /// </summary>
    public bool Reinitialize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight, nameof(Reinitialize));
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        version++;
        return true;
    }

    public bool Resize(int newWidth, int newHeight) => Reinitialize(newWidth, newHeight);

    /// <summary>
    /// Shrinks the image by a whole factor (dividing both sides), each pixel the mean of its factor × factor
    /// block in linear light: renders read back at a multiple of their size come out with smooth edges.
    /// </summary>
    public void Downsample(int factor)
    {
        // Box throws when the factor is outside 1 to 16 or does not divide both sides, and it runs
        // before any field changes, so a failure leaves the image whole. An 8×4 image with factor
        // 2 becomes 4×2.
        var reduced = ImageDownsample.Box(pixels, width, height, factor);
        width /= factor;
        height /= factor;
        pixels = reduced;
        version++;
    }

    /// <summary>Replaces the image with a decoded PNG or JPEG; false (and unchanged) when the bytes are not one.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (data is null) return false;
        var decoded = ImageCodec.Decode(data, out int w, out int h);
        if (decoded is null) return false;
        width = w;
        height = h;
        // Takes over the decoded array without copying; Decode made it for this call.
        pixels = decoded;
        version++;
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(pixels, width, height);

    /// <summary>Quality 1..100; alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(pixels, width, height, quality);

    /// <summary>
    /// Copies pixels of the active render target (or the window when none is active) into this texture at
    /// (destX, destY). Headless, nothing is drawn, so nothing is copied.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        // Fractions are cut off, so a width of 0.9 becomes 0 and copies nothing.
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        if (sw <= 0 || sh <= 0) return;
        if (!Gpu.available) return;
        var target = RenderTexture.active;
        Color32[]? src;
        int srcW, srcH;
        if (target is not null && target)
        {
            src = target.ReadBack();
            srcW = target.width;
            srcH = target.height;
        }
        else
        {
            src = ReadScreen(out srcW, out srcH);
        }
        // A failed read-back leaves the texture as it was.
        if (src is null) return;
        for (int y = 0; y < sh; y++)
        {
            int ry = sy + y, dy = destY + y;
            // As uint a negative index becomes huge, so one comparison checks both ends. Rows
            // outside the source or this texture are skipped, not clamped, and their destination
            // pixels keep their old colours.
            if ((uint)ry >= (uint)srcH || (uint)dy >= (uint)height) continue;
            for (int x = 0; x < sw; x++)
            {
                int rx = sx + x, dx = destX + x;
                if ((uint)rx >= (uint)srcW || (uint)dx >= (uint)width) continue;
                // The version is not raised here: Apply must follow before the GPU copy shows the
                // result.
                pixels[dy * width + dx] = src[ry * srcW + rx];
            }
        }
    }

    private static Color32[]? ReadScreen(out int w, out int h)
    {
        // Flushes the draws still queued in the batch, which would otherwise be missing from the
        // read.
        Rlgl.DrawRenderBatchActive();
        w = Raylib.GetRenderWidth();
        h = Raylib.GetRenderHeight();
        var data = (byte*)Rlgl.ReadScreenPixels(w, h);
        if (data == null) return null;
        // The screen read comes top row first; textures store the bottom row first.
        var result = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            var row = data + (h - 1 - y) * w * 4;
            // Alpha is set to 255 whatever the window's buffer holds, so the copy is opaque.
            for (int x = 0; x < w; x++) result[y * w + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], 255);
        }
        // The buffer is native memory that the garbage collector does not manage, so it is freed
        // by hand once copied.
        Raylib.MemFree(data);
        return result;
    }

    internal override uint PrepareGpu()
    {
        if (!Gpu.available || width == 0) return 0;
        if (uploadIsCurrent) return glId;
        // Pins the array so that the collector cannot move it while GL reads from the pointer.
        fixed (Color32* p = pixels)
        {
            // Same size: overwrite the existing texture and keep its id. Otherwise the old one is
            // released and a new one made.
            if (glId != 0 && uploadedW == width && uploadedH == height)
            {
                Rlgl.UpdateTexture(glId, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                ReleaseGpu();
                glId = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                // The uploaded version is still -1 after the release, so the next use tries again.
                if (glId == 0) return 0;
                Gpu.Track(this);
                // A new GL texture lacks the chosen wrap and filter; this makes BindableId set
                // them again.
                SamplingChanged();
            }
        }
        uploadedVersion = version;
        uploadedW = width;
        uploadedH = height;
        return glId;
    }

    public override void ReleaseGpu() => UnloadUploaded();

    private static Texture2D Solid(Color32 c, string textureName)
    {
        var t = new Texture2D(4, 4) { name = textureName };
        // No Apply is needed: the uploaded version starts at -1, so the first use uploads anyway.
        Array.Fill(t.pixels, c);
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texture2D: pixel ({x}, {y}) is outside {width}×{height}");
        return y * width + x;
    }

    private void CheckLength(int length, string member)
    {
        if (length != pixels.Length)
            throw new ArgumentException($"Texture2D.{member}: {length} colours for {width}×{height} pixels");
    }

    private static void CheckSize(int w, int h, string member)
    {
        // The product is taken as long, since two large int sides could overflow and pass the
        // test. The upper limit is on the area, not on each side.
        if (w <= 0 || h <= 0 || (long)w * h > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(w), $"Texture2D.{member}: size {w}×{h} is not a valid texture size");
    }
}
