using Raylib_cs;

namespace Velkin.Engine;

/// <summary>
/// A mesh's vertex array and buffers. Every channel always gets a buffer (defaults where the mesh has
/// none), so one attribute layout serves every shader: 0 position, 1 uv, 2 normal, 3 colour, 5 uv2.
/// </summary>
internal sealed unsafe class MeshGpu : IGpuResource
{
    internal const uint PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3, Uv2Slot = 5;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly Mesh owner;
    private uint vao, positionVbo, uvVbo, normalVbo, colorVbo, uv2Vbo, indexVbo;
    private int uploadedVertices, uploadedIndices, uploadedVersion = -1;

    private MeshGpu(Mesh owner) => this.owner = owner;

    public bool ownerDestroyed => owner.isDestroyed;

    public int indexCount => uploadedIndices;

    /// <summary>Uploads or refreshes the mesh; false when it has nothing to draw.</summary>
    public static bool Prepare(Mesh mesh, out MeshGpu gpu)
    {
        if (mesh.gpu is null)
        {
            mesh.gpu = new MeshGpu(mesh);
            Gpu.Track(mesh.gpu);
        }
        gpu = mesh.gpu;
        if (gpu.uploadedVersion != mesh.version) gpu.Upload();
        return gpu.vao != 0 && gpu.uploadedIndices > 0;
    }

    public void Bind() => Rlgl.EnableVertexArray(vao);

    private void Upload()
    {
        var m = owner;
        int n = m.vertexCount, indices = m.indexSpan.Length;
        uploadedVersion = m.version;
        if (n == 0 || indices == 0)
        {
            uploadedIndices = 0;
            return;
        }
        // Same sizes: refresh in place (trails and particles change every frame).
        if (vao != 0 && n == uploadedVertices && indices == uploadedIndices)
        {
            Rlgl.DisableVertexArray();
            Fill(n, (ptr, bytes, slot) => Rlgl.UpdateVertexBuffer(Vbo(slot), ptr, bytes, 0));
            fixed (ushort* ip = m.indexSpan) Rlgl.UpdateVertexBufferElements(indexVbo, ip, indices * 2, 0);
            return;
        }
        ReleaseGpu();
        Gpu.Track(this);
        bool dynamic = m.dynamic;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Fill(n, (ptr, bytes, slot) =>
        {
            uint id = Rlgl.LoadVertexBuffer(ptr, bytes, dynamic);
            SetVbo(slot, id);
            bool isColor = slot == ColorSlot;
            int size = slot is PositionSlot or NormalSlot ? 3 : isColor ? 4 : 2;
            Rlgl.SetVertexAttribute(slot, size, isColor ? GlUnsignedByte : GlFloat, isColor, 0, 0);
            Rlgl.EnableVertexAttribute(slot);
        });
        fixed (ushort* ip = m.indexSpan) indexVbo = Rlgl.LoadVertexBufferElement(ip, indices * 2, dynamic);
        Rlgl.DisableVertexArray();
        uploadedVertices = n;
        uploadedIndices = indices;
    }

    private delegate void BufferAction(void* data, int bytes, uint slot);

    private void Fill(int n, BufferAction action)
    {
        var m = owner;
        fixed (Vector3* p = m.positionSpan) action(p, n * 12, PositionSlot);
        WithDefault(m.uvSpan, n, default(Vector2), 8, UvSlot, action);
        WithDefault(m.normalSpan, n, Vector3.UnitY, 12, NormalSlot, action);
        WithDefault(m.colorSpan, n, new Color32(255, 255, 255, 255), 4, ColorSlot, action);
        WithDefault(m.uv2Span, n, default(Vector2), 8, Uv2Slot, action);
    }

    private static void WithDefault<T>(ReadOnlySpan<T> values, int n, T fallback, int stride, uint slot, BufferAction action) where T : unmanaged
    {
        if (values.Length == n)
        {
            fixed (T* p = values) action(p, n * stride, slot);
            return;
        }
        var filled = new T[n];
        Array.Fill(filled, fallback);
        fixed (T* p = filled) action(p, n * stride, slot);
    }

    private uint Vbo(uint slot) => slot switch
    {
        PositionSlot => positionVbo,
        UvSlot => uvVbo,
        NormalSlot => normalVbo,
        ColorSlot => colorVbo,
        _ => uv2Vbo,
    };

    private void SetVbo(uint slot, uint id)
    {
        switch (slot)
        {
            case PositionSlot: positionVbo = id; break;
            case UvSlot: uvVbo = id; break;
            case NormalSlot: normalVbo = id; break;
            case ColorSlot: colorVbo = id; break;
            default: uv2Vbo = id; break;
        }
    }

    public void ReleaseGpu()
    {
        Gpu.Untrack(this);
        if (vao == 0) return;
        if (Gpu.available)
        {
            foreach (var id in new[] { positionVbo, uvVbo, normalVbo, colorVbo, uv2Vbo, indexVbo })
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
            Rlgl.UnloadVertexArray(vao);
        }
        vao = positionVbo = uvVbo = normalVbo = colorVbo = uv2Vbo = indexVbo = 0;
        uploadedVertices = uploadedIndices = 0;
        uploadedVersion = -1;
    }
}
