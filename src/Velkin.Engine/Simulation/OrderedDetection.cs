using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velkin.Engine.Simulation;

/// <summary>
/// Makes a step repeat from one run to the next. Jitter2 keeps its candidate pairs in a set that hashes with a
/// seed drawn anew by every process and detects them in the set's order, so new contacts joined the solver in a
/// different order each run and two runs of one session parted in the last bits at the first pile-up. Before the
/// step, the pairs whose boxes touch are gathered, put in the order of their shapes' ids, and detected through
/// Jitter2's own detection; the step's own pass then lets them by (<see cref="PairFilter.detectedBeforeStep"/>).
/// The tree's random growth of moved boxes gets a fixed seed for the same reason. The step's own walk over the pair
/// set would only meet pairs detected already: while the library's narrow phase runs, the tree holds an empty set in
/// its place, and gets its own back as the first substep starts. All three reach into the library's private members:
/// where a later version lacks them, steps go on as before, in the set's order (a test checks them).
/// </summary>
internal sealed class OrderedDetection
{
    private static readonly MethodInfo? DetectMethod =
        typeof(World).GetMethod("Detect", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(IDynamicTreeProxy), typeof(IDynamicTreeProxy)]);

    private static readonly MethodInfo? DiscoveringContinuous =
        typeof(World).GetProperty("IsDiscoveringCcdContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetMethod;

    private static readonly FieldInfo? TreeRandom = typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? PairSet = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    // The set of one empty slot the step's own walk meets in place of the tree's (a new set has thousands of slots).
    private static readonly FieldInfo? PairSlots = PairSet?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private const int TreeSeed = 1;

    private List<Overlap> overlaps = new();
    // The last step's pairs as the tree gave them, and in the order they were detected: a pile at rest gives the
    // same pairs in the same order step after step, and sorting them again was a seventieth of its step.
    private List<Overlap> lastGiven = new();
    private readonly List<Overlap> ordered = new();
    // The filter's verdict on each of the ordered pairs, and the filter's version it was given under.
    private readonly List<Verdict> verdicts = new();
    private int verdictsVersion;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> collect;
    private World? world;
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? detect;
    private readonly World.WorldStep givePairsBack;
    private object? emptyPairs;
    private object? heldPairs;

    public OrderedDetection()
    {
        collect = Collect;
        givePairsBack = _ => GivePairsBack();
    }

    /// <summary>Whether this version of the library has what the ordered pass and the tree's seed need.</summary>
    public static bool available => DetectMethod is not null && DiscoveringContinuous is not null && TreeRandom?.FieldType == typeof(System.Random);

    /// <summary>Whether the step's own walk over the pair set can be left out (<see cref="HoldPairs"/>).</summary>
    public static bool canHoldPairs => PairSet is not null && PairSlots?.FieldType.IsArray == true && PairSet.FieldType.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>Set while the step's continuous-collision pass runs, whose pairs go through the filter as usual.</summary>
    public Func<bool>? discoveringContinuous { get; private set; }

    /// <summary>A new world's tree grows moved boxes from a fixed seed.</summary>
    public static void SeedTree(World w)
    {
        if (TreeRandom?.FieldType == typeof(System.Random)) TreeRandom.SetValue(w.DynamicTree, new System.Random(TreeSeed));
    }

    /// <summary>
    /// Detects this step's pairs in order, each through <paramref name="filter"/> called directly (the world's filter is
    /// put aside meanwhile, so the library makes no interface call a pair); false when the library has no detection to
    /// call, and the step finds them itself.
    /// </summary>
    public bool Run(World w, PairFilter filter)
    {
        if (!ReferenceEquals(world, w))
        {
            GivePairsBack();
            if (world is not null) world.PreSubStep -= givePairsBack;
            world = w;
            detect = available ? DetectMethod!.CreateDelegate<Action<IDynamicTreeProxy, IDynamicTreeProxy>>(w) : null;
            discoveringContinuous = available ? DiscoveringContinuous!.CreateDelegate<Func<bool>>(w) : null;
            if (canHoldPairs) w.PreSubStep += givePairsBack;
            lastGiven.Clear();
            ordered.Clear();
            verdicts.Clear();
        }
        if (detect is null) return false;
        // With every body asleep no pair would be taken (see Collect); the walk over the pair set's slots, as large as
        // it ever grew, is the step's own cost already.
        if (w.RigidBodies.ActiveCount == 0)
        {
            // Nor is a removed body's shape kept alive by the last step's pairs.
            lastGiven.Clear();
            ordered.Clear();
            verdicts.Clear();
            return true;
        }
        WalkPairs(w.DynamicTree);
        bool same = SameAsLast();
        if (!same)
        {
            ordered.Clear();
            ordered.AddRange(overlaps);
            // Through the pair's own comparison, which the sort inlines: a comparison delegate cost a busy pile a fiftieth of its step.
            CollectionsMarshal.AsSpan(ordered).Sort();
            (lastGiven, overlaps) = (overlaps, lastGiven);
        }
        overlaps.Clear();
        var given = w.BroadPhaseFilter;
        w.BroadPhaseFilter = null;
        try
        {
            Detect(filter, same && verdictsVersion == filter.version && verdicts.Count == ordered.Count);
        }
        finally
        {
            w.BroadPhaseFilter = given;
        }
        return true;
    }

    // What the filter says of a pair hangs on its colliders and bodies and the filter's settings only: new colliders
    // come with new shapes, so new pairs, and every change of a setting bumps the filter's version. While neither
    // changed, the last step's verdicts stand. A mesh pair is still handed to the filter, which makes its contacts.
    private void Detect(PairFilter filter, bool known)
    {
        var pairs = CollectionsMarshal.AsSpan(ordered);
        if (known)
        {
            var said = CollectionsMarshal.AsSpan(verdicts);
            for (int i = 0; i < pairs.Length; i++)
            {
                var verdict = said[i];
                if (verdict == Verdict.Accepted) detect!(pairs[i].a, pairs[i].b);
                else if (verdict == Verdict.Mesh) filter.Filter(pairs[i].a, pairs[i].b);
            }
            return;
        }
        verdicts.Clear();
        verdictsVersion = filter.version;
        foreach (var o in pairs)
        {
            bool accepted = filter.Filter(o.a, o.b);
            verdicts.Add(o.a is StaticMeshShape || o.b is StaticMeshShape ? Verdict.Mesh : accepted ? Verdict.Accepted : Verdict.Rejected);
            if (accepted) detect!(o.a, o.b);
        }
    }

    private enum Verdict : byte
    {
        Rejected,
        Accepted,
        Mesh,
    }

    /// <summary>
    /// Just before the step, after <see cref="Run"/>: the tree holds an empty pair set until the first substep, so the
    /// step's narrow phase walks no pair. Continuous collision queries the tree's boxes, not the set; with one pass it
    /// moves no box either (more passes would, and keep the set).
    /// </summary>
    public void HoldPairs(World w)
    {
        if (!canHoldPairs || !ReferenceEquals(world, w) || heldPairs is not null || w.CcdIterations != 1) return;
        if (emptyPairs is null)
        {
            emptyPairs = Activator.CreateInstance(PairSet!.FieldType)!;
            PairSlots!.SetValue(emptyPairs, Array.CreateInstance(PairSlots.FieldType.GetElementType()!, 1));
        }
        heldPairs = PairSet!.GetValue(w.DynamicTree);
        PairSet.SetValue(w.DynamicTree, emptyPairs);
    }

    /// <summary>The tree's own pair set back: at the first substep, or after a step that never reached one.</summary>
    public void GivePairsBack()
    {
        if (heldPairs is null || world is not { } w) return;
        // Anything that moved a box meanwhile left its pairs in the empty set: the tree then finds all its pairs anew.
        bool touched = w.DynamicTree.HashSetInfo.Count != 0;
        PairSet!.SetValue(w.DynamicTree, heldPairs);
        heldPairs = null;
        if (!touched) return;
        emptyPairs = null;
        w.DynamicTree.Filter = w.DynamicTree.Filter;
    }

    // A pair passed the tree's filter as it went in, and a body whose motion type changes has its shapes put in again
    // (Rigidbody), so the filter would let by every pair it saw: the walk asks none, where it read both bodies' data for
    // each pair. A pair it never saw is turned away in Collect (see OneBody).
    private void WalkPairs(DynamicTree tree)
    {
        if (!canSkipTreeFilter)
        {
            tree.EnumerateOverlaps(collect, false);
            return;
        }
        ref var filter = ref TreeFilterOf(tree);
        var kept = filter;
        filter = PairKeptAlready;
        try
        {
            tree.EnumerateOverlaps(collect, false);
        }
        finally
        {
            filter = kept;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "filter")]
    private static extern ref Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilterOf(DynamicTree tree);

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> PairKeptAlready = static (_, _) => true;

    /// <summary>Whether the tree keeps its filter where the walk can set it aside (<see cref="WalkPairs"/>).</summary>
    public static bool canSkipTreeFilter { get; } =
        typeof(DynamicTree).GetField("filter", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>);

    // The same proxies in the same places: the sorted order of the last step stands.
    private bool SameAsLast()
    {
        var now = CollectionsMarshal.AsSpan(overlaps);
        var last = CollectionsMarshal.AsSpan(lastGiven);
        if (now.Length != last.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(now[i].a, last[i].a) || !ReferenceEquals(now[i].b, last[i].b)) return false;
        return true;
    }

    public void Forget()
    {
        GivePairsBack();
        if (world is not null) world.PreSubStep -= givePairsBack;
        world = null;
        detect = null;
        discoveringContinuous = null;
        overlaps.Clear();
        lastGiven.Clear();
        ordered.Clear();
        verdicts.Clear();
    }

    private void Collect(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        RigidBody? ba = BodyOf(a), bb = BodyOf(b);
        if (OneBody(ba, bb)) return;
        // Two sleepers (or a sleeper on the static world) keep the contacts they fell asleep with, as Jitter2's
        // own pass leaves them; detecting them anew each step would cost a settled pile as much as a moving one.
        if (!Awake(a, ba) && !Awake(b, bb)) return;
        ulong ka = Key(a), kb = Key(b);
        overlaps.Add(ka <= kb ? new Overlap(ka, kb, a, b) : new Overlap(kb, ka, b, a));
    }

    /// <summary>
    /// Whether a pair joins two shapes of one body, which the tree's filter keeps out of the set. The set names a pair
    /// by the places its shapes hold in the tree and lets a pair whose shapes moved apart stand for up to 128 steps
    /// before it prunes it; a shape taken out meanwhile leaves its place to the next one put in, and the old pair then
    /// names that shape, unfiltered. Detected, a pair of one body is a contact of the body with itself, which the
    /// library's solver waits on for ever, the body never free of its own lock.
    /// </summary>
    private static bool OneBody(RigidBody? a, RigidBody? b) => a is not null && ReferenceEquals(a, b);

    // A box collider's plain box first: a sealed class is one compare, where the switch's base classes are each a call.
    private static RigidBody? BodyOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBox box => box.RigidBody,
        RigidBodyShape shape => shape.RigidBody,
        _ => null,
    };

    // A static mesh never wakes a pair; a proxy of some other kind (none is made today) always may.
    private static bool Awake(IDynamicTreeProxy proxy, RigidBody? body) => body is not null ? body.IsActive : proxy is not StaticMeshShape;

    // Shape ids count up in the order shapes are made, which a session repeats; meshes number their triangles apart.
    private static ulong Key(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBox box => box.ShapeId,
        Shape shape => shape.ShapeId,
        StaticMeshShape mesh => mesh.TriangleId(0),
        _ => ulong.MaxValue,
    };

    private readonly record struct Overlap(ulong first, ulong second, IDynamicTreeProxy a, IDynamicTreeProxy b) : IComparable<Overlap>
    {
        public int CompareTo(Overlap other) => first != other.first ? first.CompareTo(other.first) : second.CompareTo(other.second);
    }
}
