using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>Six square faces (+x, −x, +y, −y, +z, −z) sampled by direction; the sky uses one.</summary>
public sealed unsafe class Cubemap : Texture
{
    private readonly Color32[][] faces = new Color32[6][];

    public Cubemap(int size, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (size <= 0 || size > 8192) throw new ArgumentOutOfRangeException(nameof(size), $"Cubemap: face size {size} is not valid");
        width = height = size;
        for (int i = 0; i < 6; i++) faces[i] = new Color32[size * size];
        name = "Cubemap";
    }

    /// <summary>A cube map from six equal square textures in face order; null when they do not fit together.</summary>
    public static Cubemap? FromFaces(IReadOnlyList<Texture2D> faceTextures)
    {
        ArgumentNullException.ThrowIfNull(faceTextures);
        if (faceTextures.Count != 6) return null;
        int size = faceTextures[0].width;
        foreach (var t in faceTextures)
            if (t is null || t.width != size || t.height != size) return null;
        var cube = new Cubemap(size);
        for (int i = 0; i < 6; i++) cube.SetPixels32(faceTextures[i].GetPixels32(), (CubemapFace)i);
        cube.Apply();
        return cube;
    }

    internal override bool isCubemap => true;

    /// <summary>Rows bottom first, as in <see cref="Texture2D"/>.</summary>
    public void SetPixels(Color[] colors, CubemapFace face)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var dst = Face(face, colors.Length, nameof(SetPixels));
        for (int i = 0; i < colors.Length; i++) dst[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors, CubemapFace face)
    {
        ArgumentNullException.ThrowIfNull(colors);
        colors.CopyTo(Face(face, colors.Length, nameof(SetPixels32)), 0);
    }

    /// <summary>
    /// The face's own pixels, rows bottom first, to be written in place (a picture decoded straight into the face
    /// needs no array of its own and no copy); what is written shows after the next <see cref="Apply"/>.
    /// </summary>
    public Span<Color32> GetPixelData(CubemapFace face) => Face(face, width * width, nameof(GetPixelData));

    public Color[] GetPixels(CubemapFace face) => Array.ConvertAll(Face(face, width * width, nameof(GetPixels)), static c => (Color)c);

    public void SetPixel(CubemapFace face, int x, int y, Color color) => Face(face, width * width, nameof(SetPixel))[y * width + x] = color;

    public Color GetPixel(CubemapFace face, int x, int y) => Face(face, width * width, nameof(GetPixel))[y * width + x];

    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => version++;

    internal override uint PrepareGpu()
    {
        if (!Gpu.available) return 0;
        if (uploadIsCurrent) return glId;
        ReleaseGpu();
        int size = width, rowBytes = size * 4, faceBytes = rowBytes * size;
        // Every byte is written below, so the buffer is not cleared first (24 MB for a sky of 1,024-pixel faces).
        var data = GC.AllocateUninitializedArray<byte>(faceBytes * 6);
        // GL reads each face top row first. A colour's bytes are its channels in GL's order, so a row copies whole:
        // a byte at a time, the title's sky spent tens of milliseconds of the start here.
        for (int f = 0; f < 6; f++)
        {
            var face = MemoryMarshal.AsBytes(faces[f].AsSpan());
            for (int y = 0; y < size; y++)
                face.Slice((size - 1 - y) * rowBytes, rowBytes).CopyTo(data.AsSpan(f * faceBytes + y * rowBytes, rowBytes));
        }
        fixed (byte* p = data) glId = Rlgl.LoadTextureCubemap(p, size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (glId == 0) return 0;
        Gpu.Track(this);
        uploadedVersion = version;
        return glId;
    }

    public override void ReleaseGpu() => UnloadUploaded();

    private Color32[] Face(CubemapFace face, int length, string member)
    {
        if ((uint)face > 5u) throw new ArgumentOutOfRangeException(nameof(face), $"Cubemap.{member}: face {face} does not exist");
        if (length != width * width) throw new ArgumentException($"Cubemap.{member}: {length} colours for a {width}×{width} face");
        return faces[(int)face];
    }
}
