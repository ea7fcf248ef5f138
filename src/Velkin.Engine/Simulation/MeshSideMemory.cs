namespace Velkin.Engine.Simulation;

/// <summary>
/// The sides of mesh triangles a body was near, by triangle and by plane. A fast body can meet thousands of
/// triangles in one step, each asking whether a recent one lay in its plane: the planes are hashed by their
/// quantised normal and offset, so that question looks at a few cells instead of every side remembered.
/// </summary>
internal sealed class MeshSideMemory
{
    // What still counts as one plane: normals within about 8 degrees, offsets within 5 cm.
    public const float CoplanarDot = 0.99f;
    public const float CoplanarGap = 0.05f;

    // Per component, normals that close differ by at most the chord sqrt(2 - 2 * CoplanarDot); a little over it for rounding.
    private const float NormalReach = 0.1415f;
    private const float OffsetReach = CoplanarGap * 1.001f;
    // Cells twice the reach: a query spans one or two cells per axis.
    private const float NormalCell = 2f * NormalReach;
    private const float OffsetCell = 2f * OffsetReach;

    // What still counts as the same surface curving on (a loop's deck row after row): normals within about 18
    // degrees whose planes pass within 8 cm of each other at the body.
    public const float CurvedDot = 0.95f;
    public const float CurvedGap = 0.08f;

    // How far a triangle past a convex edge may rise over the face before it (rounding in a baked mesh's vertices).
    internal const float ConvexGap = 0.01f;

    // The triangles the body last had contacts with, newest at the head: on a curved surface, the ones it slides off.
    private const int RecentCount = 4;
    private readonly ulong[] recent = new ulong[RecentCount];
    private int recentHead, recentCount;

    private readonly Dictionary<ulong, MeshSide> sides;
    private readonly Dictionary<long, int> heads;
    private readonly List<(ulong key, int next)> chain;

    public MeshSideMemory(int capacity)
    {
        sides = new Dictionary<ulong, MeshSide>(capacity);
        heads = new Dictionary<long, int>(capacity * 2);
        chain = new List<(ulong, int)>(capacity * 2);
    }

    public int count => sides.Count;

    /// <summary>Remembered sides looked at by <see cref="FindInPlane"/> so far, to show its cost stays flat.</summary>
    public long comparisons { get; private set; }

    public bool TryGetValue(ulong key, out MeshSide side) => sides.TryGetValue(key, out side);

    public void Set(ulong key, MeshSide side)
    {
        bool known = sides.ContainsKey(key);
        sides[key] = side;
        // A triangle's plane never changes: it is filed once, under its normal and under its reverse.
        if (!known) File(key, side);
    }

    /// <summary>Marks the triangle <paramref name="key"/>, whose side is set, as one the body has just touched.</summary>
    public void Touched(ulong key)
    {
        if (recentCount > 0 && recent[recentHead] == key) return;
        recentHead = (recentHead + 1) % RecentCount;
        recent[recentHead] = key;
        recentCount = Math.Min(recentCount + 1, RecentCount);
    }

    /// <summary>
    /// The side a body at <paramref name="centre"/> had on a triangle it touched, seen at <paramref name="since"/> or
    /// later, whose plane, turned a little from (unit normal, offset), passes near this one at the body: the same
    /// surface curving on, whose triangles share no plane. False when none was.
    /// </summary>
    public bool FindNearby(Vector3 normal, float offset, Vector3 centre, long since, out bool below)
    {
        float height = Vector3.Dot(centre, normal) - offset;
        for (int i = 0; i < recentCount; i++)
        {
            if (!sides.TryGetValue(recent[(recentHead - i + RecentCount) % RecentCount], out var seen) || seen.step < since) continue;
            if (Vector3.Dot(seen.normal, normal) < CurvedDot) continue;
            if (MathF.Abs(Vector3.Dot(centre, seen.normal) - seen.offset - height) > CurvedGap) continue;
            below = seen.below;
            return true;
        }
        below = false;
        return false;
    }

    /// <summary>
    /// Whether the body at <paramref name="centre"/> is in front of a triangle it just touched, seen at
    /// <paramref name="since"/> or later, that faces the way of <paramref name="normal"/> (the triangle a, b, c's)
    /// and has the whole of a, b, c on or behind its plane: over a convex edge, such as a ramp's lip, the next face
    /// dips away, and a body on the first face is below the next one's plane run back under it, yet in front of it.
    /// A body pressed into the first face past its middle, by no more than <paramref name="pressed"/>, is still in
    /// front of it: a limb landing flat on a slope and sliding over a bend in it sank into the next face otherwise.
    /// </summary>
    public bool InFrontOverConvexEdge(Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 centre, long since, float pressed)
    {
        for (int i = 0; i < recentCount; i++)
        {
            if (!sides.TryGetValue(recent[(recentHead - i + RecentCount) % RecentCount], out var seen) || seen.step < since || seen.below) continue;
            if (Vector3.Dot(seen.normal, normal) <= 0f || Vector3.Dot(centre, seen.normal) - seen.offset <= -pressed) continue;
            float highest = MathF.Max(Vector3.Dot(a, seen.normal), MathF.Max(Vector3.Dot(b, seen.normal), Vector3.Dot(c, seen.normal))) - seen.offset;
            if (highest <= ConvexGap) return true;
        }
        return false;
    }

    /// <summary>
    /// The side a body near a triangle in the plane (unit normal, offset) had on a triangle of that plane seen at
    /// <paramref name="since"/> or later; false when none was.
    /// </summary>
    public bool FindInPlane(Vector3 normal, float offset, long since, out bool below)
    {
        CellRange(normal.X, NormalReach, NormalCell, out int x0, out int x1);
        CellRange(normal.Y, NormalReach, NormalCell, out int y0, out int y1);
        CellRange(normal.Z, NormalReach, NormalCell, out int z0, out int z1);
        CellRange(offset, OffsetReach, OffsetCell, out int o0, out int o1);
        for (int o = o0; o <= o1; o++)
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!heads.TryGetValue(Cell(x, y, z, o), out int at)) continue;
                        for (; at >= 0; at = chain[at].next)
                        {
                            comparisons++;
                            var seen = sides[chain[at].key];
                            if (seen.step < since) continue;
                            float along = Vector3.Dot(seen.normal, normal);
                            if (MathF.Abs(along) < CoplanarDot || MathF.Abs(seen.offset - offset * MathF.Sign(along)) > CoplanarGap) continue;
                            below = seen.below == along > 0f;
                            return true;
                        }
                    }
        below = false;
        return false;
    }

    /// <summary>Forgets the sides last seen before <paramref name="since"/>.</summary>
    public void ForgetBefore(long since)
    {
        foreach (var (key, side) in sides)
            if (side.step < since) sides.Remove(key);
        heads.Clear();
        chain.Clear();
        // The touched ring may name a side forgotten here: it is skipped when read.
        foreach (var (key, side) in sides) File(key, side);
    }

    public void Clear()
    {
        recentCount = 0;
        sides.Clear();
        heads.Clear();
        chain.Clear();
    }

    private void File(ulong key, in MeshSide side)
    {
        Add(key, side.normal, side.offset);
        Add(key, -side.normal, -side.offset);
    }

    // The newest first in each cell: a body mostly meets a plane's triangles one after another.
    private void Add(ulong key, Vector3 normal, float offset)
    {
        long cell = Cell(Quantise(normal.X, NormalCell), Quantise(normal.Y, NormalCell), Quantise(normal.Z, NormalCell), Quantise(offset, OffsetCell));
        int next = heads.TryGetValue(cell, out int head) ? head : -1;
        heads[cell] = chain.Count;
        chain.Add((key, next));
    }

    private static void CellRange(float value, float reach, float size, out int first, out int last)
    {
        first = Quantise(value - reach, size);
        last = Quantise(value + reach, size);
    }

    private static int Quantise(float value, float size) => (int)MathF.Floor(value / size);

    // Normal cells lie within -4..3 (eight per axis, 4 bits each); the offset cell takes the rest of the key.
    private static long Cell(int x, int y, int z, int o) => (long)o << 12 | (long)((x + 8) & 15) << 8 | (long)((y + 8) & 15) << 4 | (long)((z + 8) & 15);
}
