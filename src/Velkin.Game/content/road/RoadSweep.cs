using Velkin.Game.Content.Kit;
namespace Velkin.Game.Content.Road;

/// <summary>
/// Meshes swept along a section's centreline: a cross-section profile (x across, y up) per row, rows spaced
/// along the road. The front face of a profile segment is on the side of cross(forward, segment direction),
/// so a profile read left to right faces up and one read upwards on the left faces the road.
/// </summary>
internal sealed class RoadSweep
{
    private readonly List<Vector3> positions = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int vertexCount => positions.Count;

    /// <summary>
    /// One swept surface over the rows <paramref name="ts"/>; <paramref name="profile"/> gives each row's points
    /// (the same count in every row) with their colours.
    /// </summary>
    public void Sweep(SectionShape shape, IReadOnlyList<float> ts, Func<float, IReadOnlyList<(Vector2 p, Color c)>> profile, float seed = 0f)
    {
        var frames = new RoadFrame[ts.Count];
        for (int r = 0; r < ts.Count; r++)
        {
            var (centre, right) = shape.Frame(ts[r]);
            frames[r] = new RoadFrame(centre, right, Vector3.UnitY);
        }
        Sweep(frames, r => profile(ts[r]), seed, r => ts[r] <= 0f || ts[r] >= 1f);
    }

    /// <summary>
    /// One swept surface over explicit frames (a road that leaves the ground); rows for which
    /// <paramref name="plain"/> holds keep the plain colour, as a section's end rows must.
    /// </summary>
    public void Sweep(IReadOnlyList<RoadFrame> frames, Func<int, IReadOnlyList<(Vector2 p, Color c)>> profile, float seed = 0f, Func<int, bool>? plain = null)
    {
        int first = positions.Count, columns = -1;
        for (int r = 0; r < frames.Count; r++)
        {
            var row = profile(r);
            if (columns < 0) columns = row.Count;
            else if (row.Count != columns) throw new InvalidOperationException("RoadSweep.Sweep: every row needs the same number of points");
            var f = frames[r];
            bool keepPlain = plain?.Invoke(r) ?? false;
            for (int k = 0; k < row.Count; k++)
            {
                var (p, c) = row[k];
                var at = f.centre + f.right * p.X + f.up * p.Y;
                positions.Add(at);
                // The noise is keyed to the section's own coordinates, so two sections' shared edge row would
                // take two different values and draw a step at the seam: both end rows keep the plain colour.
                colors.Add(keepPlain ? Shade(c, at, seed, 0f) : Shade(c, at, seed));
            }
            if (r == 0) continue;
            for (int k = 0; k + 1 < columns; k++)
            {
                int a = first + (r - 1) * columns + k, b = a + 1, d = a + columns, c = d + 1;
                triangles.Add(a); triangles.Add(d); triangles.Add(c);
                triangles.Add(a); triangles.Add(c); triangles.Add(b);
            }
        }
    }

    /// <summary>A box at a point of the centreline, its sides along the road's frame.</summary>
    public void Box(SectionShape shape, float t, Vector3 offset, Vector3 size, Color color)
    {
        var (centre, right) = shape.Frame(t);
        var forward = Vector3.Cross(right, Vector3.UnitY);
        var box = MeshBuilder.Box(size, color);
        int first = positions.Count;
        foreach (var v in box.vertices)
        {
            var at = centre + right * (offset.X + v.X) + Vector3.UnitY * (offset.Y + v.Y) + forward * (offset.Z + v.Z);
            positions.Add(at);
            colors.Add(Shade(color, at, 0f));
        }
        foreach (int i in box.triangles) triangles.Add(first + i);
    }

    /// <summary>A flat polygon strip between two point lists of one cross-section (a portal face), facing along <paramref name="facing"/>.</summary>
    public void Face(SectionShape shape, float t, IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer, Color color, bool facingBack)
    {
        var (centre, right) = shape.Frame(t);
        int first = positions.Count;
        for (int k = 0; k < inner.Count; k++)
        {
            foreach (var p in new[] { inner[k], outer[k] })
            {
                var at = centre + right * p.X + Vector3.UnitY * p.Y;
                positions.Add(at);
                colors.Add(Shade(color, at, 0f));
            }
            if (k == 0) continue;
            int a = first + (k - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            if (facingBack) { triangles.Add(a); triangles.Add(b); triangles.Add(d); triangles.Add(a); triangles.Add(d); triangles.Add(c); }
            else { triangles.Add(a); triangles.Add(d); triangles.Add(b); triangles.Add(a); triangles.Add(c); triangles.Add(d); }
        }
    }

    /// <summary>A box placed and turned freely (in the section's space), for what stands off the road's frame.</summary>
    public void Box(Vector3 centre, Quaternion rotation, Vector3 size, Color color)
    {
        var box = MeshBuilder.Box(size, color);
        int first = positions.Count;
        foreach (var v in box.vertices)
        {
            var at = centre + Vector3.Transform(v, rotation);
            positions.Add(at);
            colors.Add(Shade(color, at, 0f));
        }
        foreach (int i in box.triangles) triangles.Add(first + i);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name, vertices = positions.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // A little value noise in the colours, fixed by position, so long surfaces do not read as flat paint.
    private static Color Shade(Color c, Vector3 at, float seed, float amount = 1f)
    {
        uint h = unchecked((uint)(MathF.Round(at.X * 0.5f) * 73856093f) ^ (uint)(MathF.Round(at.Z * 0.5f + seed) * 19349663f));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        float k = 1f + ((h & 0xFF) / 255f - 0.5f) * 0.12f * amount;
        return new Color(Math.Min(1f, c.r * k), Math.Min(1f, c.g * k), Math.Min(1f, c.b * k), 1f);
    }
}
