using Raylib_cs;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>
/// An off-screen colour target with a depth buffer. Cameras draw into it; <see cref="Texture2D.ReadPixels"/>
/// copies it back while it is <see cref="active"/>. Multisampling is accepted and ignored (Raylib's targets have none).
/// </summary>
public sealed unsafe class RenderTexture : Texture
{
    [NotCloned] private RenderTexture2D target;
    private bool created;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"RenderTexture: size {width}×{height} is not valid");
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <summary>The target <see cref="Texture2D.ReadPixels"/> reads from; null reads the window.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; }

    public int antiAliasing { get; set; } = 1;

    public bool IsCreated() => created;

    /// <summary>Allocates the GL target now (otherwise on first use); headless it only marks the target created.</summary>
    public bool Create()
    {
        created = true;
        if (Gpu.available) PrepareGpu();
        return true;
    }

    public void Release() => ReleaseGpu();

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 24) => new(width, height, depthBuffer);

    public static void ReleaseTemporary(RenderTexture temporary)
    {
        temporary.Release();
        DestroyImmediate(temporary);
    }

    internal uint framebufferId => target.Id;

    internal override uint PrepareGpu()
    {
        if (!Gpu.available) return 0;
        if (target.Id == 0)
        {
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0) return 0;
            created = true;
            Gpu.Track(this);
            SamplingChanged();
        }
        return target.Texture.Id;
    }

    /// <summary>Pixels bottom row first, or null when the target has no GL side.</summary>
    internal Color32[]? ReadBack()
    {
        if (PrepareGpu() == 0) return null;
        Rlgl.DrawRenderBatchActive();
        var data = (Color32*)Rlgl.ReadTexturePixels(target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return null;
        var result = new ReadOnlySpan<Color32>(data, width * height).ToArray();
        Raylib.MemFree(data);
        return result;
    }

    public override void ReleaseGpu()
    {
        Gpu.Untrack(this);
        if (target.Id != 0 && Gpu.available) Raylib.UnloadRenderTexture(target);
        target = default;
        created = false;
        if (ReferenceEquals(active, this)) active = null;
    }
}
