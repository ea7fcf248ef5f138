using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velkin.Engine.UI;

/// <summary>
/// The interface's triangle stream in screen pixels, written in managed memory and drawn with rlgl's
/// default shader from a buffer of its own: one upload per scissor or material break and one draw per
/// texture run, instead of three native calls per vertex through rlgl's immediate mode.
/// </summary>
internal static unsafe class UIBatch
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y, u, v;
        public Color32 color;
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly GpuBuffer Buffer = new();
    private static Vertex[] vertices = new Vertex[4096];
    private static int count, drawn;
    private static readonly List<Run> Runs = new();
    private static uint texture;
    private static Matrix4x4 mvp;

    /// <summary>Starts a frame's stream with rlgl's current modelview and projection, as its own batch would use.</summary>
    public static void Begin()
    {
        count = drawn = 0;
        Runs.Clear();
        texture = 0;
        mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
    }

    /// <summary>Switches the texture the next vertices sample; runs of different textures share one upload.</summary>
    public static void SetTexture(uint id)
    {
        if (id == texture) return;
        CloseRun();
        texture = id;
    }

    /// <summary>Room for <paramref name="n"/> more vertices; fill the span, nothing else is written.</summary>
    public static Span<Vertex> Append(int n)
    {
        if (count + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, count + n));
        var span = vertices.AsSpan(count, n);
        count += n;
        return span;
    }

    /// <summary>Uploads the vertices appended since the last flush and draws them, one draw per texture run.</summary>
    public static void Flush()
    {
        CloseRun();
        if (Runs.Count == 0) return;
        Buffer.Upload(vertices, drawn, count - drawn);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int sampler = locs[(int)ShaderLocationIndex.MapAlbedo], unit = 0;
        if (sampler >= 0) Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(Buffer.vao);
        foreach (var run in Runs)
        {
            Rlgl.EnableTexture(run.texture != 0 ? run.texture : Rlgl.GetTextureIdDefault());
            Rlgl.DrawVertexArray(run.start, run.count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Graphics.Add(new RenderStats(0, 0, 0, 0, 0, 0, 0, Runs.Count));
        Runs.Clear();
        drawn = count;
    }

    private static void CloseRun()
    {
        int start = Runs.Count > 0 ? Runs[^1].start + Runs[^1].count : drawn;
        if (count > start) Runs.Add(new Run(start, count - start, texture));
    }

    private readonly record struct Run(int start, int count, uint texture);

    // The vertex array and buffer; given back with the window.
    private sealed class GpuBuffer : IGpuResource
    {
        public uint vao, vbo;
        private int capacity;

        public bool ownerDestroyed => false;

        public void Upload(Vertex[] data, int start, int n)
        {
            int stride = sizeof(Vertex);
            fixed (Vertex* p = data)
            {
                if (vao != 0 && start + n <= capacity)
                {
                    Rlgl.UpdateVertexBuffer(vbo, p + start, n * stride, start * stride);
                    return;
                }
                if (vao != 0) ReleaseGpu();
                // The whole array goes up, so earlier runs of this frame stay valid in the new buffer.
                capacity = data.Length;
                vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(vao);
                vbo = Rlgl.LoadVertexBuffer(p, capacity * stride, true);
                int* locs = Rlgl.GetShaderLocsDefault();
                Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, stride, 0);
                Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 8);
                Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 16);
                Rlgl.DisableVertexArray();
                Gpu.Track(this);
            }
        }

        private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
        {
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }

        public void ReleaseGpu()
        {
            Gpu.Untrack(this);
            if (vao != 0 && Gpu.available)
            {
                Rlgl.UnloadVertexBuffer(vbo);
                Rlgl.UnloadVertexArray(vao);
            }
            vao = vbo = 0;
            capacity = 0;
        }
    }
}
