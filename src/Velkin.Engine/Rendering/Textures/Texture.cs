using Raylib_cs;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>Base of the image kinds a material can sample: 2D textures, cube maps and render targets.</summary>
public abstract class Texture : EngineObject, IGpuResource
{
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlRepeat = 0x2901, GlClampToEdge = 0x812F, GlMirroredRepeat = 0x8370;
    private const int GlMagFilter = 0x2800, GlMinFilter = 0x2801, GlNearest = 0x2600, GlLinear = 0x2601;

    private TextureWrapMode wrap = TextureWrapMode.Repeat;
    private FilterMode filter = FilterMode.Bilinear;
    private bool samplingDirty = true;

    public virtual int width { get; protected set; }

    public virtual int height { get; protected set; }

    public Vector2 texelSize => new(width > 0 ? 1f / width : 0f, height > 0 ? 1f / height : 0f);

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { wrap = value; samplingDirty = true; }
    }

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; samplingDirty = true; }
    }

    public int anisoLevel { get; set; } = 1;

    bool IGpuResource.ownerDestroyed => isDestroyed;

    /// <summary>The GL texture id, uploading first if needed; 0 when there is nothing to bind.</summary>
    internal uint BindableId()
    {
        uint id = PrepareGpu();
        if (id != 0 && samplingDirty && !isCubemap)
        {
            samplingDirty = false;
            int w = wrap switch { TextureWrapMode.Clamp => GlClampToEdge, TextureWrapMode.Mirror => GlMirroredRepeat, _ => GlRepeat };
            int f = filter == FilterMode.Point ? GlNearest : GlLinear;
            Rlgl.TextureParameters(id, GlWrapS, w);
            Rlgl.TextureParameters(id, GlWrapT, w);
            Rlgl.TextureParameters(id, GlMagFilter, f);
            Rlgl.TextureParameters(id, GlMinFilter, f);
        }
        return id;
    }

    internal virtual bool isCubemap => false;

    /// <summary>Uploads on first use or after a change; returns the GL id.</summary>
    internal abstract uint PrepareGpu();

    public abstract void ReleaseGpu();

    protected void SamplingChanged() => samplingDirty = true;

    // The GL copy of a CPU-side image (2D or cube), uploaded again when the image's version moves on.
    [NotCloned] private protected uint glId;
    private protected int version;
    private protected int uploadedVersion = -1;

    private protected bool uploadIsCurrent => glId != 0 && uploadedVersion == version;

    private protected void UnloadUploaded()
    {
        Gpu.Untrack(this);
        if (glId != 0 && Gpu.available) Rlgl.UnloadTexture(glId);
        glId = 0;
        uploadedVersion = -1;
    }
}
