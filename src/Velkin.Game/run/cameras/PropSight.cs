using Velkin.Game.Road;
using Velkin.Game.Road.Bake;

namespace Velkin.Game.Run.Cameras;

/// <summary>
/// The roadside's props as they are drawn, for the crash camera's sight tests: a tree's crown has no collider (only
/// its trunk is solid), so a sight line is tested against the props' own meshes, triangle by triangle, but only
/// against the few whose boxes it passes through. The props stand still, so their boxes are taken once, kept in
/// order along the road, and gathered again when the laid road changes.
/// </summary>
public sealed class PropSight
{
    private readonly record struct Prop(MeshRenderer renderer, Mesh mesh, Matrix4x4 toLocal, Bounds box);

    private readonly int layers;
    private readonly List<Prop> gathered = new();
    // Ordered by the near end of their boxes along the road; no box is longer along it than the longest.
    private Prop[] props = [];
    private float longest;
    private (WorldSection? first, WorldSection? last, bool dressed) road;

    /// <param name="layers">The layers whose drawn meshes hide what lies behind them.</param>
    public PropSight(int layers) => this.layers = layers;

    public int count => props.Length;

    /// <summary>Gathers the props of the laid road again when a section was laid, dressed or torn down since the last time.</summary>
    public void Refresh(WorldBuilder? builder)
    {
        var now = builder is not null && builder ? (builder.firstSection, builder.lastSection, builder.lastSection is { rng: not null }) : (null, null, false);
        if (now == road) return;
        road = now;
        gathered.Clear();
        builder?.ForEachActiveSection(Gather);
        Index(gathered);
    }

    /// <summary>Takes the props under <paramref name="root"/> that are drawn, one by one or merged into a stretch's mesh.</summary>
    public void Gather(Component root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
            if (renderer.gameObject.activeInHierarchy && renderer.enabled) Add(renderer);
        // A stretch's merged mesh stands for the props it hid: each is tested as its own smaller mesh.
        foreach (var batch in root.GetComponentsInChildren<SectionPropBatch>())
            foreach (var renderer in batch.merged)
                if (renderer && renderer.gameObject.activeInHierarchy) Add(renderer);
    }

    /// <summary>Orders what <see cref="Gather"/> took, for <see cref="Blocks"/>.</summary>
    public void Index() => Index(gathered);

    private void Index(List<Prop> all)
    {
        props = all.ToArray();
        SortAlongRoad(props);
        longest = 0f;
        foreach (var p in props) longest = MathF.Max(longest, p.box.size.Z);
    }

    // A heap sort by the boxes' near ends, written out: the runtime's sort over this value type is generic code the
    // compiled-ahead images cannot hold, and the crash camera's first gather compiled six of its methods in play.
    private static void SortAlongRoad(Prop[] items)
    {
        int n = items.Length;
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(items, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end);
        }
    }

    private static void SiftDown(Prop[] items, int root, int count)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && items[child + 1].box.min.Z > items[child].box.min.Z) child++;
            if (!(items[child].box.min.Z > items[root].box.min.Z)) return;
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }

    private void Add(MeshRenderer renderer)
    {
        if ((layers & 1 << renderer.gameObject.layer) == 0 || renderer.name.StartsWith(SectionPropBatch.BatchPrefix, StringComparison.Ordinal)) return;
        if (MeshSight.SeeThrough(renderer) || renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) return;
        // What moves on its own (an animal, a thrower, a loose drum) would leave its box behind.
        if (renderer.GetComponentInParent<Unbatched>(includeInactive: true) is not null || renderer.GetComponentInParent<Rigidbody>(includeInactive: true) is not null) return;
        var box = renderer.bounds;
        if (box.size == Vector3.Zero) return;
        gathered.Add(new Prop(renderer, mesh, renderer.transform.worldToLocalMatrix, box));
    }

    /// <summary>The segment from <paramref name="from"/> to <paramref name="to"/> meets a triangle of a prop still standing.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        if (length <= 1e-4f || props.Length == 0) return false;
        var lo = Vector3.Min(from, to);
        var hi = Vector3.Max(from, to);
        var ray = new Ray(from, to - from);
        for (int i = First(lo.Z - longest); i < props.Length && props[i].box.min.Z <= hi.Z; i++)
        {
            var p = props[i];
            var b = p.box;
            if (b.max.Z < lo.Z || b.max.X < lo.X || b.min.X > hi.X || b.max.Y < lo.Y || b.min.Y > hi.Y) continue;
            if (!b.IntersectRay(ray, out float at) || at > length) continue;
            // A prop broken since it was gathered is gone.
            if (!p.renderer || !p.renderer.gameObject.activeInHierarchy) continue;
            if (MeshSight.Blocks(p.mesh, p.toLocal, from, to)) return true;
        }
        return false;
    }

    // The first prop whose box starts at or past z.
    private int First(float z)
    {
        int a = 0, b = props.Length;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (props[m].box.min.Z < z) a = m + 1;
            else b = m;
        }
        return a;
    }
}
