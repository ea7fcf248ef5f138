using System.Text;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// One baked chunk mesh as the bake cache stores it: name, 16-bit triangle indices, positions and RGB
/// colours, between a tag and a trailer that seals the record's body length.
/// </summary>
public sealed class VertexFilteredMeshInfo
{
    public const uint MAGIC_NONCE0 = 0x0856F6CB;
    public const uint MAGIC_NONCE1 = 0x5EA1B0D7;

    public string name = "";
    public int[] indicies = [];
    public Vector3[] positions = [];
    public Color32[] colors = [];

    public static VertexFilteredMeshInfo FromMesh(Mesh mesh) => new()
    {
        name = mesh.name,
        indicies = mesh.GetTriangles(0),
        positions = mesh.vertices,
        colors = mesh.colors32,
    };

    /// <summary>Whether the record fits the format: some indices and vertices, fewer than 65,536 vertices, every index among them.</summary>
    public bool storable =>
        indicies.Length > 0 && positions.Length > 0 && positions.Length <= ushort.MaxValue && colors.Length == positions.Length
        && indicies.All(i => i >= 0 && i < positions.Length);

    /// <summary>How far from a section's origin a baked vertex may stand at most, whatever the section.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>
    /// Whether a record read from a file can be drawn as it claims: whole triangles, every index among the
    /// vertices, fewer than 65,536 vertices, and every position finite and within <see cref="MaxCoordinate"/>.
    /// The section's own bounds are checked where the mesh is used.
    /// </summary>
    public bool sound
    {
        get
        {
            if (!storable || indicies.Length % 3 != 0 || positions.Length > Mesh.MaxVertices) return false;
            foreach (var p in positions)
                if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate)) return false;
            return true;
        }
    }

    /// <summary>A new mesh of the record; a record the mesh refuses leaves nothing behind.</summary>
    public Mesh ToMesh()
    {
        var mesh = new Mesh { name = name };
        try
        {
            mesh.vertices = positions;
            mesh.colors32 = colors;
            mesh.triangles = indicies;
        }
        catch (ArgumentException)
        {
            EngineObject.DestroyImmediate(mesh);
            throw;
        }
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        return mesh;
    }

    public void Write(BinaryWriter output)
    {
        output.Write(MAGIC_NONCE0);
        output.Write(name);
        output.Write(indicies.Length);
        output.Write(positions.Length);
        foreach (int i in indicies) output.Write((ushort)i);
        foreach (var p in positions)
        {
            output.Write(p.X);
            output.Write(p.Y);
            output.Write(p.Z);
        }
        foreach (var c in colors)
        {
            output.Write(c.r);
            output.Write(c.g);
            output.Write(c.b);
        }
        output.Write((uint)BodyLength(indicies.Length, positions.Length) ^ MAGIC_NONCE1);
    }

    /// <summary>Reads one record; false on a wrong tag, empty or over-long counts, or a trailer that does not seal the body.</summary>
    public bool Read(BinaryReader input)
    {
        try
        {
            if (input.ReadUInt32() != MAGIC_NONCE0) return false;
            name = input.ReadString();
            var stream = input.BaseStream;
            long p = stream.Position;
            int i = input.ReadInt32(), v = input.ReadInt32();
            if (i <= 0 || v <= 0) return false;
            if (stream.Length < p + BodyLength(i, v) + 4) return false;
            indicies = new int[i];
            for (int k = 0; k < i; k++) indicies[k] = input.ReadUInt16();
            positions = new Vector3[v];
            for (int k = 0; k < v; k++) positions[k] = new Vector3(input.ReadSingle(), input.ReadSingle(), input.ReadSingle());
            colors = new Color32[v];
            for (int k = 0; k < v; k++) colors[k] = new Color32(input.ReadByte(), input.ReadByte(), input.ReadByte(), 255);
            long length = stream.Position - p;
            return input.ReadUInt32() == ((uint)length ^ MAGIC_NONCE1);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Bytes from the index count to the end of the colours.</summary>
    public static long BodyLength(long indices, long vertices) => 8 + 2 * indices + 15 * vertices;
}
