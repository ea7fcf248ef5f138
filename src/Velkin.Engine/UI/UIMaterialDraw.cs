using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;
using Material = Velkin.Engine.Rendering.Material;

namespace Velkin.Engine.UI;

/// <summary>
/// Draws an interface graphic whose material carries an interface shader of its own (the distance-field
/// image), outside the rlgl batch: its triangles in screen pixels with UV0-UV3, normal and tangent.
/// </summary>
internal static unsafe class UIMaterialDraw
{
    private const int Floats = 21; // position 2, uv0 2, normal 3, colour 4, tangent 4, uv1 2, uv2 2, uv3 2
    private const int GlFloat = 0x1406;
    private static uint vao, vbo;
    private static int capacity;
    private static float[] data = [];

    /// <summary>Whether a material needs this path rather than the plain batch.</summary>
    public static bool Handles(Material? material) => material is not null && material.shader is { } s && s.name == SdfShaderSource.Name;

    /// <summary>Draws the mesh; false (drawing nothing) when the material is not one of ours or its program is unusable.</summary>
    /// <remarks>The graphic's matrix and camera come as they are, not as a projecting closure, which would be made per draw.</remarks>
    public static bool Draw(Material material, VertexHelper mesh, Matrix4x4 toWorld, Camera? cam, Vector2 screen, Color tint, float alpha, uint texture)
    {
        if (!Handles(material) || !Gpu.available) return false;
        var program = ShaderProgram.For(material.shader);
        if (program is null) return false;
        var verts = mesh.vertexList;
        var indices = mesh.indexList;
        int n = indices.Count;
        if (n == 0) return true;
        if (data.Length < n * Floats) data = new float[n * Floats];
        int o = 0;
        for (int i = 0; i < n; i++)
        {
            var v = verts[indices[i]];
            var p = UIRenderer.ToScreen(Vector3.Transform(v.position, toWorld), cam, (int)screen.Y);
            data[o++] = p.X; data[o++] = p.Y;
            data[o++] = v.uv0.X; data[o++] = v.uv0.Y;
            data[o++] = v.normal.X; data[o++] = v.normal.Y; data[o++] = v.normal.Z;
            data[o++] = v.color.r / 255f * tint.r; data[o++] = v.color.g / 255f * tint.g;
            data[o++] = v.color.b / 255f * tint.b; data[o++] = v.color.a / 255f * alpha;
            data[o++] = v.tangent.X; data[o++] = v.tangent.Y; data[o++] = v.tangent.Z; data[o++] = v.tangent.W;
            data[o++] = v.uv1.X; data[o++] = v.uv1.Y;
            data[o++] = v.uv2.X; data[o++] = v.uv2.Y;
            data[o++] = v.uv3.X; data[o++] = v.uv3.Y;
        }

        Rlgl.DrawRenderBatchActive();
        Upload(n);
        // Before the program: a change of blend mode flushes rlgl's batch, which leaves no program bound.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableShader(program.id);
        int loc = program.Location("screenSize");
        if (loc >= 0) Rlgl.SetUniform(loc, &screen, (int)ShaderUniformDataType.Vec2, 1);
        float gain = material.TryGetValue("_Gain", out var gv) ? gv.X : 4f;
        program.SetFloat("_Gain", gain);
        int sampler = program.Location("texture0");
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        // The batch's sampler slots only bind inside rlgl's own draws: point the sampler at unit 0 directly.
        int unit = 0;
        if (sampler >= 0) Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return true;
    }

    private static void Upload(int n)
    {
        fixed (float* p = data)
        {
            if (vao != 0 && n <= capacity)
            {
                Rlgl.UpdateVertexBuffer(vbo, p, n * Floats * 4, 0);
                return;
            }
            if (vao != 0)
            {
                Rlgl.UnloadVertexBuffer(vbo);
                Rlgl.UnloadVertexArray(vao);
            }
            capacity = Math.Max(n, 64);
            if (data.Length < capacity * Floats) Array.Resize(ref data, capacity * Floats);
        }
        fixed (float* p = data)
        {
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbo = Rlgl.LoadVertexBuffer(p, capacity * Floats * 4, true);
            int stride = Floats * 4, offset = 0;
            foreach (var (slot, size) in new (uint, int)[] { (0, 2), (1, 2), (2, 3), (3, 4), (4, 4), (5, 2), (6, 2), (7, 2) })
            {
                Rlgl.SetVertexAttribute(slot, size, GlFloat, false, stride, offset);
                Rlgl.EnableVertexAttribute(slot);
                offset += size * 4;
            }
            Rlgl.DisableVertexArray();
        }
    }
}
