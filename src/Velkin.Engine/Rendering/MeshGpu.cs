using Raylib_cs;

namespace Velkin.Engine.Rendering;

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
    private int uploadedVertices, uploadedIndices, drawIndices, uploadedVersion = -1;
    // The channels the buffers were last filled from; one the mesh lacks then and now still holds its defaults.
    private int filledChannels;

    private MeshGpu(Mesh owner) => this.owner = owner;

    public bool ownerDestroyed => owner.isDestroyed;

    public int indexCount => drawIndices;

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
        return gpu.vao != 0 && gpu.drawIndices > 0;
    }

    /// <summary>
    /// Sends vertices <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> and indices
    /// <paramref name="indexFrom"/> to <paramref name="indexFrom"/> + <paramref name="indexCount"/> of a mesh made by
    /// <see cref="Mesh.ForBatch"/>, written in place: its buffers are made once at its capacity and refreshed by range.
    /// </summary>
    public static bool UploadRange(Mesh mesh, int from, int count, int indexFrom, int indexCount, out MeshGpu gpu)
    {
        Prepare(mesh, out gpu);
        if (gpu.vao == 0 || count <= 0 || indexCount <= 0) return false;
        // The element buffer is bound for the write: not into a vertex array's state.
        Rlgl.DisableVertexArray();
        gpu.Range(PositionSlot, mesh.positionSpan, from, count, 12);
        gpu.Range(UvSlot, mesh.uvSpan, from, count, 8);
        gpu.Range(NormalSlot, mesh.normalSpan, from, count, 12);
        gpu.Range(ColorSlot, mesh.colorSpan, from, count, 4);
        gpu.Range(Uv2Slot, mesh.uv2Span, from, count, 8);
        fixed (ushort* ip = mesh.indexSpan) Rlgl.UpdateVertexBufferElements(gpu.indexVbo, ip + indexFrom, indexCount * 2, indexFrom * 2);
        return true;
    }

    // A channel the mesh lacks holds the defaults its buffer was made with.
    private void Range<T>(uint slot, ReadOnlySpan<T> values, int from, int count, int stride) where T : unmanaged
    {
        if (values.Length == 0) return;
        fixed (T* p = values) Rlgl.UpdateVertexBuffer(Vbo(slot), p + from, count * stride, from * stride);
    }

    public void Bind() => Rlgl.EnableVertexArray(vao);

    private void Upload()
    {
        var m = owner;
        int n = m.vertexCount, indices = m.indexSpan.Length;
        uploadedVersion = m.version;
        if (n == 0 || indices == 0)
        {
            drawIndices = 0;
            return;
        }
        // Same sizes: refresh in place (trails and particles change every frame), only the part that is drawn.
        if (vao != 0 && n == uploadedVertices && indices == uploadedIndices)
        {
            Rlgl.DisableVertexArray();
            Fill(m.drawVertexCount, create: false);
            drawIndices = m.drawIndexCount;
            fixed (ushort* ip = m.indexSpan) Rlgl.UpdateVertexBufferElements(indexVbo, ip, drawIndices * 2, 0);
            return;
        }
        ReleaseGpu();
        Gpu.Track(this);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Fill(n, create: true);
        fixed (ushort* ip = m.indexSpan) indexVbo = Rlgl.LoadVertexBufferElement(ip, indices * 2, m.dynamic);
        Rlgl.DisableVertexArray();
        uploadedVertices = n;
        uploadedIndices = indices;
        drawIndices = m.drawIndexCount;
    }

    // Writes the first n vertices of every channel; a new buffer is sized for the whole mesh.
    private void Fill(int n, bool create)
    {
        var m = owner;
        int all = m.vertexCount, had = filledChannels;
        filledChannels = 0;
        fixed (Vector3* p = m.positionSpan) Write(PositionSlot, p, n * 12, all * 12, create);
        Channel(m.uvSpan, n, all, default(Vector2), 8, UvSlot, 1, had, create);
        Channel(m.normalSpan, n, all, Vector3.UnitY, 12, NormalSlot, 2, had, create);
        Channel(m.colorSpan, n, all, new Color32(255, 255, 255, 255), 4, ColorSlot, 4, had, create);
        Channel(m.uv2Span, n, all, default(Vector2), 8, Uv2Slot, 8, had, create);
    }

    private void Channel<T>(ReadOnlySpan<T> values, int n, int all, T fallback, int stride, uint slot, int bit, int had, bool create) where T : unmanaged
    {
        if (values.Length == all)
        {
            filledChannels |= bit;
            fixed (T* p = values) Write(slot, p, n * stride, all * stride, create);
            return;
        }
        // A missing channel refreshed in place still holds the defaults it was filled with.
        if (!create && (had & bit) == 0) return;
        var filled = Defaults<T>.Of(all, fallback);
        fixed (T* p = filled) Write(slot, p, (create ? all : n) * stride, all * stride, create);
    }

    private void Write(uint slot, void* data, int bytes, int createBytes, bool create)
    {
        if (!create)
        {
            if (bytes > 0) Rlgl.UpdateVertexBuffer(Vbo(slot), data, bytes, 0);
            return;
        }
        uint id = Rlgl.LoadVertexBuffer(data, createBytes, owner.dynamic);
        SetVbo(slot, id);
        bool isColor = slot == ColorSlot;
        int size = slot is PositionSlot or NormalSlot ? 3 : isColor ? 4 : 2;
        Rlgl.SetVertexAttribute(slot, size, isColor ? GlUnsignedByte : GlFloat, isColor, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
    }

    // Default-filled channels, shared and grown as meshes need them (each type has one default).
    private static class Defaults<T> where T : unmanaged
    {
        private static T[] values = Array.Empty<T>();

        public static T[] Of(int n, T fallback)
        {
            if (values.Length < n)
            {
                values = new T[Math.Max(n, values.Length * 2)];
                Array.Fill(values, fallback);
            }
            return values;
        }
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
            // One by one: an array of them was made at every re-upload of a mesh that changed size.
            Unload(positionVbo);
            Unload(uvVbo);
            Unload(normalVbo);
            Unload(colorVbo);
            Unload(uv2Vbo);
            Unload(indexVbo);
            Rlgl.UnloadVertexArray(vao);
        }
        vao = positionVbo = uvVbo = normalVbo = colorVbo = uv2Vbo = indexVbo = 0;
        uploadedVertices = uploadedIndices = drawIndices = 0;
        uploadedVersion = -1;
        filledChannels = 0;
    }

    private static void Unload(uint id)
    {
        if (id != 0) Rlgl.UnloadVertexBuffer(id);
    }
}
