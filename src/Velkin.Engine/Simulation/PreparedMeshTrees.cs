using WorldTriangle = (Jitter2.LinearMath.JVector a, Jitter2.LinearMath.JVector b, Jitter2.LinearMath.JVector c, int index);
using Velkin.Engine.Platform;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Static collision trees built ahead of an activation, each for a geometry (its vertices and triangles, compared
/// bit for bit) at a world pose and scale: the first static mesh switched on with the same takes it, whichever copy of
/// the geometry it is, since the tree is the one its activation would build. A tree is taken once (the seams mark
/// its edges); the oldest of those never taken are dropped past a few, so one prepared for a lay that never came
/// costs only its memory until then. A tree is built on a worker from its world triangles, which the worker only
/// reads: taking one the worker has not finished waits for it, so the tree taken is the same whenever it ended.
/// </summary>
internal sealed class PreparedMeshTrees
{
    private const int Kept = 16;

    private readonly List<Entry> entries = new();

    private sealed record Entry(Vector3[] vertices, int[] triangles, Vector3 position, Quaternion rotation, Vector3 scale, WorkerJob<MeshTree> job, List<WorldTriangle> source);

    // Triangle lists a finished build no longer reads, for the next one: a section's list is too large to make anew each lay.
    private readonly Stack<List<WorldTriangle>> spare = new();

    public int count => entries.Count;

    public void Clear() => entries.Clear();

    /// <summary>Starts building a tree over <paramref name="worldTriangles"/> (copied) for the geometry at that pose, in place of one kept for the same.</summary>
    public void Add(Vector3[] vertices, int[] triangles, Vector3 position, Quaternion rotation, Vector3 scale, List<WorldTriangle> worldTriangles)
    {
        int at = Find(vertices, triangles, position, rotation, scale);
        if (at >= 0) Drop(at);
        else if (entries.Count == Kept) Drop(0);
        var source = spare.Count > 0 ? spare.Pop() : new List<WorldTriangle>(worldTriangles.Count);
        source.Clear();
        source.AddRange(worldTriangles);
        entries.Add(new Entry(vertices, triangles, position, rotation, scale, WorkerPool.Run(() => new MeshTree(source)), source));
    }

    /// <summary>The tree kept for the geometry at that pose, if any, no longer kept; <paramref name="take"/> false only looks.</summary>
    public MeshTree? Find(Vector3[] vertices, int[] triangles, Vector3 position, Quaternion rotation, Vector3 scale, bool take)
    {
        int at = Find(vertices, triangles, position, rotation, scale);
        if (at < 0) return null;
        var entry = entries[at];
        // The worker had the frames up to the lay; one still running is waited for rather than built again.
        if (!entry.job.isDone) entry.job.Wait();
        // A build that threw leaves the activation to build the tree itself.
        var tree = entry.job.result;
        if (take) Drop(at);
        return tree;
    }

    // The list goes back for reuse only once the worker is done with it.
    private void Drop(int at)
    {
        var entry = entries[at];
        entries.RemoveAt(at);
        if (entry.job.isDone) spare.Push(entry.source);
    }

    private int Find(Vector3[] vertices, int[] triangles, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (Same(e.position, position) && Same(e.rotation, rotation) && Same(e.scale, scale) && Same(e.vertices, vertices) && Same(e.triangles, triangles))
                return i;
        }
        return -1;
    }

    // Bit for bit: the tree is made of these numbers, and a signed zero or a NaN would make another. Plain loops, not
    // the generic span helpers, whose code over these types nothing compiles ahead of the first lay's frame.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static bool Same(Vector3[] a, Vector3[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!Same(a[i], b[i])) return false;
        return true;
    }

    private static bool Same(int[] a, int[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
