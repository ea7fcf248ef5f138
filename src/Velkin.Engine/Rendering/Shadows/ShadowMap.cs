using Raylib_cs;

namespace Velkin.Engine.Rendering.Shadows;

/// <summary>The directional light's depth target: a square depth texture on a framebuffer of its own, remade when its size changes.</summary>
internal sealed class ShadowMap : IGpuResource
{
    private uint framebuffer, colour;

    public bool ownerDestroyed => false;

    public uint depthTexture { get; private set; }

    public int size { get; private set; }

    public uint framebufferId => framebuffer;

    /// <summary>Counts the targets made, so what one held is not taken for the next one's.</summary>
    public int generation { get; private set; }

    /// <summary>Makes the target at <paramref name="texels"/> a side; false when the driver gives no usable one.</summary>
    public bool Prepare(int texels)
    {
        if (framebuffer != 0 && size == texels) return true;
        ReleaseGpu();
        generation++;
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        depthTexture = Rlgl.LoadTextureDepth(texels, texels, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // Some drivers want a colour attachment beside the depth; it is never written.
            unsafe
            {
                colour = Rlgl.LoadTexture(null, texels, texels, PixelFormat.UncompressedGrayscale, 1);
            }
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        size = texels;
        Gpu.Track(this);
        if (complete) return true;
        Debug.LogWarning("The shadow map's framebuffer is not complete; shadows are off");
        ReleaseGpu();
        return false;
    }

    public void ReleaseGpu()
    {
        Gpu.Untrack(this);
        if (framebuffer != 0 && Gpu.available)
        {
            // Raylib deletes the depth texture attached to the framebuffer with it.
            Rlgl.UnloadFramebuffer(framebuffer);
            if (colour != 0) Rlgl.UnloadTexture(colour);
        }
        framebuffer = colour = depthTexture = 0;
        size = 0;
    }
}
