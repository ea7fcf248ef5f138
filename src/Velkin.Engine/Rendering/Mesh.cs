namespace Velkin.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals, colours, two UV channels and 16-bit indices, kept on the CPU and
/// uploaded on first draw (again after a change). Front faces wind clockwise as seen by the camera.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>Indices are 16-bit, so a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalValues = Array.Empty<Vector3>();
    private Color32[] colorValues = Array.Empty<Color32>();
    private Vector2[] uvValues = Array.Empty<Vector2>();
    private Vector2[] uv2Values = Array.Empty<Vector2>();
    private ushort[] indexValues = Array.Empty<ushort>();
    private Bounds boundsValue;
    // A batch mesh draws only the front of its channels (see SetBatch); -1 is all of them.
    private int activeVertices = -1, activeIndices = -1;
    // Each shape's vertex offsets per unit of weight (none for a shape that carries a name only), and the
    // positions with no shape applied, kept once a shape moves vertices.
    private readonly List<(string name, float weight, Vector3[]? deltas)> blendShapes = new();
    private Vector3[]? restPositions;

    [NotCloned] internal MeshGpu? gpu;

    /// <summary>Bumped by every change, so the GPU copy knows when to refresh.</summary>
    internal int version;

    public Mesh() => name = "Mesh";

    public bool isReadable => true;

    /// <summary>A hint that the mesh changes often (trails, particles): its buffers are updated in place.</summary>
    public void MarkDynamic() => dynamic = true;

    internal bool dynamic { get; private set; }

    public int vertexCount => positions.Length;

    public int subMeshCount
    {
        get => 1;
        set
        {
            if (value != 1) throw new ArgumentOutOfRangeException(nameof(value), $"Mesh.subMeshCount: only one sub-mesh is supported, got {value}");
        }
    }

    /// <summary>Setting fewer vertices than the other channels hold drops those channels, as a new layout.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(vertices));
            if (value.Length > MaxVertices)
                throw new ArgumentException($"Mesh.vertices: {value.Length} vertices exceed the 16-bit index limit of {MaxVertices}", nameof(value));
            if (value.Length != positions.Length)
            {
                if (normalValues.Length != value.Length) normalValues = Array.Empty<Vector3>();
                if (colorValues.Length != value.Length) colorValues = Array.Empty<Color32>();
                if (uvValues.Length != value.Length) uvValues = Array.Empty<Vector2>();
                if (uv2Values.Length != value.Length) uv2Values = Array.Empty<Vector2>();
            }
            positions = (Vector3[])value.Clone();
            foreach (var i in indexValues)
                if (i >= positions.Length) { indexValues = Array.Empty<ushort>(); break; }
            if (restPositions is not null)
            {
                // New positions are the new rest; shapes made for another vertex count no longer fit.
                if (restPositions.Length != positions.Length) blendShapes.RemoveAll(static s => s.deltas is not null);
                restPositions = blendShapes.Any(static s => s.deltas is not null) ? (Vector3[])positions.Clone() : null;
                ApplyBlendShapes();
            }
            Changed();
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalValues.Clone();
        set => normalValues = Channel(value, nameof(normals));
    }

    public Color32[] colors32
    {
        get => (Color32[])colorValues.Clone();
        set => colorValues = Channel(value, nameof(colors32));
    }

    public Color[] colors
    {
        get => Array.ConvertAll(colorValues, static c => (Color)c);
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(colors));
            colorValues = Channel(Array.ConvertAll(value, static c => (Color32)c), nameof(colors));
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvValues.Clone();
        set => uvValues = Channel(value, nameof(uv));
    }

    public Vector2[] uv2
    {
        get => (Vector2[])uv2Values.Clone();
        set => uv2Values = Channel(value, nameof(uv2));
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] triangles
    {
        get => Array.ConvertAll(indexValues, static i => (int)i);
        set => SetTriangles(value, 0);
    }

    public int triangleCount => drawIndexCount / 3;

    /// <summary>The vertices and indices a draw uses: all of them, or the filled front of a batch's channels.</summary>
    internal int drawVertexCount => activeVertices < 0 ? positions.Length : activeVertices;

    internal int drawIndexCount => activeIndices < 0 ? indexValues.Length : activeIndices;

    public Bounds bounds
    {
        get => boundsValue;
        set => boundsValue = value;
    }

    /// <summary>
    /// The segment from <paramref name="from"/> to <paramref name="to"/>, in the mesh's own space, meets one of the
    /// triangles it draws, either face. Reads the mesh in place: the vertex and index getters copy.
    /// </summary>
    public bool Intersects(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        if (length <= 0f) return false;
        var ray = new Ray(from, to - from);
        int count = drawIndexCount;
        for (int i = 0; i + 2 < count; i += 3)
            if (ray.IntersectTriangle(positions[indexValues[i]], positions[indexValues[i + 1]], positions[indexValues[i + 2]]) is { } t && t <= length)
                return true;
        return false;
    }

    internal ReadOnlySpan<Vector3> positionSpan => positions;
    internal ReadOnlySpan<Vector3> normalSpan => normalValues;
    internal ReadOnlySpan<Color32> colorSpan => colorValues;
    internal ReadOnlySpan<Vector2> uvSpan => uvValues;
    internal ReadOnlySpan<Vector2> uv2Span => uv2Values;
    internal ReadOnlySpan<ushort> indexSpan => indexValues;

    public int[] GetTriangles(int submesh)
    {
        CheckSubmesh(submesh, nameof(GetTriangles));
        return triangles;
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] indices, int submesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(indices, nameof(indices));
        CheckSubmesh(submesh, nameof(SetTriangles));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh.triangles: the index count {indices.Length} is not a multiple of 3", nameof(indices));
        var copy = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            if ((uint)v >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh.triangles: index {v} at {i} is outside the {positions.Length} vertices");
            copy[i] = (ushort)v;
        }
        indexValues = copy;
        Changed();
        if (calculateBounds) RecalculateBounds();
    }

    public void SetVertices(IReadOnlyList<Vector3> values) => vertices = Copy(values);

    public void SetNormals(IReadOnlyList<Vector3> values) => normals = Copy(values);

    // A plain loop: the query's copy compiled methods of its own over vectors at its first call.
    private static Vector3[] Copy(IReadOnlyList<Vector3> values)
    {
        var copy = new Vector3[values.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = values[i];
        return copy;
    }

    public void SetColors(IReadOnlyList<Color32> values) => colors32 = values.ToArray();

    public void SetColors(IReadOnlyList<Color> values) => colors = values.ToArray();

    public void SetUVs(int channel, IReadOnlyList<Vector2> values)
    {
        switch (channel)
        {
            case 0: uv = values.ToArray(); break;
            case 1: uv2 = values.ToArray(); break;
            default: throw new ArgumentOutOfRangeException(nameof(channel), $"Mesh.SetUVs: channel {channel} is not 0 or 1");
        }
    }

    /// <summary>Empties every channel.</summary>
    public void Clear()
    {
        positions = Array.Empty<Vector3>();
        normalValues = Array.Empty<Vector3>();
        colorValues = Array.Empty<Color32>();
        uvValues = Array.Empty<Vector2>();
        uv2Values = Array.Empty<Vector2>();
        indexValues = Array.Empty<ushort>();
        boundsValue = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        var drawn = positions.AsSpan(0, drawVertexCount);
        if (drawn.Length == 0) { boundsValue = default; return; }
        Vector3 min = drawn[0], max = drawn[0];
        foreach (var p in drawn)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        boundsValue = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Area-weighted face normals summed per vertex; a clockwise triangle faces the viewer.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indexValues.Length; i += 3)
        {
            int a = indexValues[i], b = indexValues[i + 1], c = indexValues[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normalValues = n;
        Changed();
    }

    /// <summary>
    /// Replaces this mesh with the given meshes, each moved by its matrix (normals by its inverse transpose).
    /// A channel missing from some of them gets defaults there (white, up, zero UVs); a channel none has stays empty.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine, nameof(combine));
        int total = 0, indexTotal = 0;
        bool anyNormals = false, anyColors = false, anyUv = false, anyUv2 = false;
        foreach (var c in combine)
        {
            if (c.mesh is null || !c.mesh) throw new ArgumentException("Mesh.CombineMeshes: an entry has no mesh", nameof(combine));
            total += c.mesh.vertexCount;
            indexTotal += c.mesh.indexValues.Length / 3 * 3;
            anyNormals |= c.mesh.normalValues.Length > 0;
            anyColors |= c.mesh.colorValues.Length > 0;
            anyUv |= c.mesh.uvValues.Length > 0;
            anyUv2 |= c.mesh.uv2Values.Length > 0;
        }
        if (total > MaxVertices)
            throw new ArgumentException($"Mesh.CombineMeshes: {total} vertices exceed the 16-bit index limit of {MaxVertices}", nameof(combine));
        var p = new Vector3[total];
        var n = anyNormals ? new Vector3[total] : Array.Empty<Vector3>();
        var col = anyColors ? new Color32[total] : Array.Empty<Color32>();
        var t0 = anyUv ? new Vector2[total] : Array.Empty<Vector2>();
        var t1 = anyUv2 ? new Vector2[total] : Array.Empty<Vector2>();
        // Sized up front: a road section's merged props were grown into a list and copied out, on the frame that laid it.
        var idx = new ushort[indexTotal];
        int at = 0, written = 0;
        foreach (var c in combine)
        {
            var m = c.mesh;
            var matrix = useMatrices ? c.transform : Matrix4x4.Identity;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int count = m.vertexCount;
            for (int i = 0; i < count; i++)
            {
                p[at + i] = Vector3.Transform(m.positions[i], matrix);
                if (anyNormals)
                    n[at + i] = m.normalValues.Length == count ? SafeNormalize(Vector3.TransformNormal(m.normalValues[i], normalMatrix)) : Vector3.UnitY;
                if (anyColors) col[at + i] = m.colorValues.Length == count ? m.colorValues[i] : new Color32(255, 255, 255, 255);
                if (anyUv && m.uvValues.Length == count) t0[at + i] = m.uvValues[i];
                if (anyUv2 && m.uv2Values.Length == count) t1[at + i] = m.uv2Values[i];
            }
            // A mirroring matrix turns the winding inside out; flip it back so fronts stay fronts.
            bool mirrored = matrix.GetDeterminant() < 0f;
            for (int i = 0; i + 2 < m.indexValues.Length; i += 3)
            {
                idx[written++] = (ushort)(m.indexValues[i] + at);
                idx[written++] = (ushort)(m.indexValues[mirrored ? i + 2 : i + 1] + at);
                idx[written++] = (ushort)(m.indexValues[mirrored ? i + 1 : i + 2] + at);
            }
            at += count;
        }
        positions = p;
        normalValues = n;
        colorValues = col;
        uvValues = t0;
        uv2Values = t1;
        indexValues = idx;
        Changed();
        RecalculateBounds();
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }

    /// <summary>
    /// Blend shapes: a name and a weight (0 to 100 by convention), and optionally offsets of the vertex positions
    /// that the weight moves them by, in proportion (normals are not blended). The mesh itself holds the weights,
    /// so every renderer of it shows the same blend.
    /// </summary>
    public int blendShapeCount => blendShapes.Count;

    public void AddBlendShapeFrame(string shapeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shapeName, nameof(shapeName));
        blendShapes.Add((shapeName, 0f, null));
    }

    /// <summary>A shape whose vertices reach <paramref name="deltaVertices"/> from their rest at <paramref name="frameWeight"/>.</summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentException.ThrowIfNullOrEmpty(shapeName, nameof(shapeName));
        ArgumentNullException.ThrowIfNull(deltaVertices, nameof(deltaVertices));
        if (deltaVertices.Length != positions.Length)
            throw new ArgumentException($"Mesh.AddBlendShapeFrame: {deltaVertices.Length} offsets for {positions.Length} vertices", nameof(deltaVertices));
        if (!(frameWeight > 0f) || !float.IsFinite(frameWeight))
            throw new ArgumentOutOfRangeException(nameof(frameWeight), $"Mesh.AddBlendShapeFrame: frame weight {frameWeight} is not above 0");
        restPositions ??= (Vector3[])positions.Clone();
        var perWeight = new Vector3[deltaVertices.Length];
        for (int i = 0; i < perWeight.Length; i++) perWeight[i] = deltaVertices[i] / frameWeight;
        blendShapes.Add((shapeName, 0f, perWeight));
    }

    public int GetBlendShapeIndex(string shapeName) => blendShapes.FindIndex(s => s.name == shapeName);

    public string GetBlendShapeName(int index) => blendShapes[CheckShape(index, nameof(GetBlendShapeName))].name;

    public float GetBlendShapeWeight(int index) => blendShapes[CheckShape(index, nameof(GetBlendShapeWeight))].weight;

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckShape(index, nameof(SetBlendShapeWeight));
        var shape = blendShapes[index];
        if (shape.weight == weight) return;
        blendShapes[index] = shape with { weight = weight };
        if (shape.deltas is null || restPositions is null) return;
        ApplyBlendShapes();
        Changed();
        RecalculateBounds();
    }

    private void ApplyBlendShapes()
    {
        if (restPositions is null || restPositions.Length != positions.Length) return;
        Array.Copy(restPositions, positions, positions.Length);
        foreach (var (_, weight, deltas) in blendShapes)
        {
            if (deltas is null || weight == 0f) continue;
            for (int i = 0; i < positions.Length; i++) positions[i] += deltas[i] * weight;
        }
    }

    /// <summary>Tells the GPU copy to refresh; for code that edits through the channel setters anyway.</summary>
    public void UploadMeshData(bool markNoLongerReadable = false) => Changed();

    private T[] Channel<T>(T[]? value, string member)
    {
        ArgumentNullException.ThrowIfNull(value, member);
        if (value.Length != 0 && value.Length != positions.Length)
            throw new ArgumentException($"Mesh.{member}: {value.Length} values for {positions.Length} vertices", member);
        Changed();
        return (T[])value.Clone();
    }

    private int CheckShape(int index, string member)
    {
        if ((uint)index >= (uint)blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh.{member}: blend shape {index} of {blendShapes.Count}");
        return index;
    }

    private static void CheckSubmesh(int submesh, string member)
    {
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), $"Mesh.{member}: sub-mesh {submesh} does not exist (one sub-mesh)");
    }

    private void Changed()
    {
        version++;
        activeVertices = activeIndices = -1;
    }

    /// <summary>
    /// Fills positions, colours, first UVs and indices from a batch that is rebuilt every frame (particles, trails,
    /// lines). The channels keep a capacity rounded up to a power of two and only their front is drawn, so the mesh
    /// allocates only when the batch outgrows them and its GPU buffers are refreshed in place; normals and second UVs
    /// are left empty. The padding past the front is left as it was and no index points at it.
    /// </summary>
    internal void SetBatch(ReadOnlySpan<Vector3> p, ReadOnlySpan<Color32> c, ReadOnlySpan<Vector2> uv, ReadOnlySpan<ushort> indices)
    {
        int n = p.Length;
        if (positions.Length < n || colorValues.Length != positions.Length || uvValues.Length != positions.Length)
        {
            int vertexCapacity = Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 64)), MaxVertices);
            positions = new Vector3[vertexCapacity];
            colorValues = new Color32[vertexCapacity];
            uvValues = new Vector2[vertexCapacity];
        }
        normalValues = Array.Empty<Vector3>();
        uv2Values = Array.Empty<Vector2>();
        if (indexValues.Length < indices.Length) indexValues = new ushort[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices.Length, 96))];
        p.CopyTo(positions);
        c.CopyTo(colorValues);
        uv.CopyTo(uvValues);
        indices.CopyTo(indexValues);
        Changed();
        activeVertices = n;
        activeIndices = indices.Length;
        RecalculateBounds();
    }

    /// <summary>
    /// A mesh that a batch rebuilt every frame writes in place and draws by ranges: its channels (positions alone, or
    /// every channel) hold <paramref name="vertices"/> and <paramref name="indices"/> for good, so however the batch's
    /// size wanders from frame to frame, neither its arrays nor its GPU buffers are made again.
    /// </summary>
    internal static Mesh ForBatch(string name, int vertices, int indices, bool shaded)
    {
        var mesh = new Mesh { name = name, positions = new Vector3[vertices], indexValues = new ushort[indices] };
        if (shaded)
        {
            mesh.normalValues = new Vector3[vertices];
            mesh.colorValues = new Color32[vertices];
            mesh.uvValues = new Vector2[vertices];
            mesh.uv2Values = new Vector2[vertices];
        }
        mesh.dynamic = true;
        mesh.activeVertices = mesh.activeIndices = 0;
        return mesh;
    }

    /// <summary>Indices a batch mesh holds: a small mesh's triangles rarely reach twice its vertices, and one that would overflow starts the next mesh.</summary>
    internal const int BatchIndices = 6 * MaxVertices;

    /// <summary>The batch mesh at <paramref name="i"/> of <paramref name="meshes"/>, made (at its full size) where there is none yet or it was destroyed.</summary>
    internal static Mesh BatchAt(List<Mesh> meshes, int i, string name, bool shaded)
    {
        if (i == meshes.Count) meshes.Add(ForBatch(name, MaxVertices, BatchIndices, shaded));
        else if (!meshes[i]) meshes[i] = ForBatch(name, MaxVertices, BatchIndices, shaded);
        return meshes[i];
    }

    // The channels of a mesh made by ForBatch, written by its batch; MeshGpu.UploadRange sends what was written.
    internal Span<Vector3> batchPositions => positions;
    internal Span<Vector3> batchNormals => normalValues;
    internal Span<Color32> batchColors => colorValues;
    internal Span<Vector2> batchUvs => uvValues;
    internal Span<Vector2> batchUvs2 => uv2Values;
    internal Span<ushort> batchIndices => indexValues;

    /// <summary>How much of a mesh made by <see cref="ForBatch"/> its batch wrote: the front that is counted and drawn.</summary>
    internal void SetFront(int vertices, int indices) => (activeVertices, activeIndices) = (vertices, indices);

    /// <summary>A deep copy (Instantiate of a mesh, and a renderer's own mesh).</summary>
    internal Mesh Copy()
    {
        var m = new Mesh
        {
            name = name,
            positions = (Vector3[])positions.Clone(),
            normalValues = (Vector3[])normalValues.Clone(),
            colorValues = (Color32[])colorValues.Clone(),
            uvValues = (Vector2[])uvValues.Clone(),
            uv2Values = (Vector2[])uv2Values.Clone(),
            indexValues = (ushort[])indexValues.Clone(),
            boundsValue = boundsValue,
            dynamic = dynamic,
            activeVertices = activeVertices,
            activeIndices = activeIndices,
        };
        m.blendShapes.AddRange(blendShapes);
        return m;
    }
}
