using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Services;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road;

/// <summary>
/// The root of one road section: where it starts and ends (also when placed reversed), the seeded generator
/// handed to its components in the order they registered, their tear-downs in the same order, and its static
/// meshes baked into a few combined chunks along the road.
/// </summary>
public sealed class WorldSection : Behaviour, IScoreMarkerSection
{
    public const string StartPointName = "StartPoint";
    public const string EndPointName = "EndPoint";
    public const string BakePrefix = "Bake_";
    private const string CloneSuffix = "(Clone)";

    /// <summary>Direct children whose meshes are baked.</summary>
    public static readonly string[] BakedGroupPrefixes = ["Meshes", "Bumps", "Road", "Animated"];

    /// <summary>Direct children whose meshes <see cref="Reskin"/> re-colours.</summary>
    public static readonly string[] ReskinGroupPrefixes = ["Meshes", "Bumps", "Road"];

    /// <summary>Length of road, in z, that one baked chunk covers at most.</summary>
    public const float ChunkLength = 150f;

    public Transform? xForm;
    public Transform? startPoint;
    public Transform? endPoint;
    public int sectionSteps;
    public bool reversed;
    [NotCloned] public WorldSection? previous;
    [NotCloned] public WorldSection? next;
    [NotCloned] public RandomSource? rng;
    [NotCloned] private readonly Queue<Action<RandomSource>> generateQueue = new();
    [NotCloned] private readonly Queue<Action> teardownQueue = new();
    [NotCloned] private readonly Queue<Action> beginQueue = new();
    [NotCloned] public bool rulePropsGenerated;
    [NotCloned] public bool lightingBaked;

    public int pendingGenerateCount => generateQueue.Count;

    public int pendingTearDownCount => teardownQueue.Count;

    protected override void Awake() => Setup();

    protected override void OnEnable() => Setup();

    // A second chance for sections created before the road builder existed.
    protected override void Start() => BakeLighting(false);

    /// <summary>Once per object: finds the markers, measures the section and bakes it.</summary>
    public void Setup()
    {
        if (xForm is not null && xForm) return;
        xForm = transform;
        startPoint = transform.Find(StartPointName);
        endPoint = transform.Find(EndPointName);
        if (startPoint is not null && endPoint is not null)
            sectionSteps = Steps(endPoint.localPosition.Z - startPoint.localPosition.Z);
        GenerateRuleProps();
        BakeLighting(false);
    }

    /// <summary>The length in steps of 2: the z span rounded to the nearest whole number (halves to even), halved.</summary>
    public static int Steps(float span) => (int)MathF.Round(span, MidpointRounding.ToEven) / 2;

    /// <summary>The far end of the section as placed.</summary>
    public Transform GetEndPoint() => (reversed ? startPoint : endPoint) ?? transform;

    public Transform GetStartPoint() => (reversed ? endPoint : startPoint) ?? transform;

    /// <summary>Calls back with the section's generator at once when it has one, otherwise at the next <see cref="Generate"/>.</summary>
    public void OnGenerate(Action<RandomSource> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (rng is not null) callback(rng);
        else generateQueue.Enqueue(callback);
    }

    /// <summary>
    /// Calls back as the section's next generation begins (at once when one has begun): for work that takes nothing
    /// from the section's generator and must meet the run as it stands at the lay, which a generation spread over
    /// frames would reach later (a pickup's kind follows the distance travelled and what the vehicle holds).
    /// </summary>
    public void OnGenerateBegin(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (rng is not null || handing is not null) callback();
        else beginQueue.Enqueue(callback);
    }

    public void OnTearDown(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        teardownQueue.Enqueue(callback);
    }

    /// <summary>Hands a generator seeded with <paramref name="seed"/> to every waiting callback, oldest first, then places score markers.</summary>
    public void Generate(int seed)
    {
        BeginGenerate(seed);
        GenerateSome(int.MaxValue);
    }

    // The generator being handed out by a generation spread over frames; rng is set only once the queue is empty, so
    // a callback registered meanwhile waits in the queue as one registered during a single pass does.
    [NotCloned] private RandomSource? handing;

    /// <summary>Whether a generation begun by <see cref="BeginGenerate"/> still has callbacks to call.</summary>
    public bool generating => handing is not null;

    /// <summary>
    /// Starts a generation that <see cref="GenerateSome"/> carries on over frames: the callbacks are called in the
    /// order one pass calls them, with the same generator, so what they make is the same, only later.
    /// </summary>
    public void BeginGenerate(int seed)
    {
        if (handing is not null) GenerateSome(int.MaxValue);
        handing = RandomStreams.Seeded(seed);
        while (beginQueue.TryDequeue(out var callback)) callback();
    }

    /// <summary>Calls up to <paramref name="callbacks"/> waiting callbacks; true once the generation has ended (score markers placed).</summary>
    public bool GenerateSome(int callbacks)
    {
        if (handing is not { } generator) return true;
        // Callbacks registered while the queue drains join its end and run in this same generation.
        for (int i = 0; i < callbacks && generateQueue.TryDequeue(out var callback); i++) callback(generator);
        if (generateQueue.Count > 0) return false;
        handing = null;
        rng = generator;
        if (ScoreMarkerManager.instance is { } markers && markers) markers.AddMarkers(this);
        return true;
    }

    /// <summary>Ends a generation still under way, then runs every tear-down callback in order of registration.</summary>
    public void TearDown()
    {
        GenerateSome(int.MaxValue);
        while (teardownQueue.TryDequeue(out var callback)) callback();
        rng = null;
    }

    /// <summary>Once per object: dresses the section's rule props.</summary>
    public void GenerateRuleProps()
    {
        if (rulePropsGenerated) return;
        rulePropsGenerated = true;
        foreach (var prop in GetComponentsInChildren<IRuleProp>(includeInactive: true)) prop.Generate();
    }

    /// <summary>The section's key in the bake tables: its name without a trailing "(Clone)".</summary>
    public static string TableKey(string name) => name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? name[..^CloneSuffix.Length] : name;

    /// <summary>Bakes the static meshes into chunk meshes, or takes them from the current theme's table.</summary>
    public void BakeLighting(bool forceRebake)
    {
        if (WorldBuilder.instance is not { } builder || !builder) return;
        if (lightingBaked && !forceRebake) return;
        lightingBaked = true;
        GenerateRuleProps();

        var table = WorldBuilder.CurrentSectionTable();
        string key = TableKey(name);
        bool inTable = table.TryGetValue(key, out Mesh[]? meshes);
        bool useTable = inTable && !forceRebake;
        var material = builder.bakeMaterial;
        var entries = new List<(float key, CombineInstance entry)>();

        foreach (Transform group in Groups(BakedGroupPrefixes))
            foreach (var prop in group.GetComponentsInChildren<IRuleProp>(includeInactive: true)) prop.isBaked = true;
        // Switched-off parts of the template stay out unless forced; the section itself may still be waking.
        if (material is not null)
            foreach (var (renderer, source) in BakeRenderers(material, forceRebake))
            {
                renderer.enabled = false;
                if (source is not { } s) continue;
                Bounds b = s.mesh.bounds;
                // The far z of the mesh in section space.
                float farZ = MathF.Abs(Vector3.TransformNormal(b.extents, s.transform).Z) + Vector3.Transform(b.center, s.transform).Z;
                entries.Add((farZ, s));
            }

        // Meshes from the cache file must lie where this section's own geometry lies; else the entry is baked again.
        if (useTable && !BakeCacheCheck.Fits(meshes, Sources(entries)))
        {
            BakeCacheCheck.Refuse(table, key);
            meshes = null;
            useTable = inTable = false;
        }

        if (!useTable)
        {
            if (entries.Count > 0)
            {
                entries.Sort(static (a, b) => a.key.CompareTo(b.key));
                var (chunks, per) = Chunking(entries.Count, entries[^1].key - entries[0].key);
                meshes ??= new Mesh[chunks];
                for (int i = 0; i < chunks && i < meshes.Length; i++)
                {
                    int from = i * per, to = Math.Min((i + 1) * per, entries.Count);
                    var chunk = new CombineInstance[to - from];
                    for (int j = from; j < to; j++) chunk[j - from] = entries[j].entry;
                    var baked = SectionBake.bakeChunk(chunk, builder.bakeLight, meshes[i]);
                    baked.name = key + "_B" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    meshes[i] = baked;
                }
            }
            if (!inTable)
            {
                table[key] = meshes;
                if (meshes is { Length: > 0 })
                {
                    BakeCacheCheck.Trust(meshes);
                    WorldBuilder.bakeTableChanged = true;
                }
            }
        }

        if (meshes is not null && material is not null && transform.Find(BakeChunkName(0)) is null)
            SetupBakedMeshRenderers(meshes, material);
    }

    /// <summary>
    /// Chunks of at most <see cref="ChunkLength"/> along the road, and entries per chunk. The count is taken
    /// again from the entries per chunk, so no chunk is left without an entry (9 entries over 4 chunks would
    /// give 3, 3, 3 and an empty one).
    /// </summary>
    public static (int chunks, int per) Chunking(int entries, float spread)
    {
        int chunks = Math.Max(1, (int)MathF.Ceiling(spread / ChunkLength));
        int per = (entries + chunks - 1) / chunks;
        return ((entries + per - 1) / per, per);
    }

    public static string BakeChunkName(int index) => BakePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One child "Bake_i" per mesh, at the section's origin, drawing it with the bake material.</summary>
    public void SetupBakedMeshRenderers(Mesh[] uberMeshs, Material bakeMaterial)
    {
        for (int i = 0; i < uberMeshs.Length; i++)
            if (uberMeshs[i] is { } mesh) ShowBakedMesh(transform, i, mesh, bakeMaterial);
    }

    /// <summary>The child "Bake_<paramref name="index"/>" of <paramref name="owner"/>, at its origin, drawing <paramref name="mesh"/> without shadows.</summary>
    public static void ShowBakedMesh(Transform owner, int index, Mesh mesh, Material bakeMaterial)
    {
        var child = new GameObject(BakeChunkName(index), owner);
        child.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        child.transform.localScale = Vector3.One;
        child.layer = owner.gameObject.layer;
        child.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = bakeMaterial;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Re-colours the meshes of the section's mesh groups with the current theme's colour filters (nothing when it has none).</summary>
    public void Reskin()
    {
        int flags = VertexFilter.GetFlags(ThemeInfo.current?.stateFlags);
        if (flags == 0) return;
        foreach (Transform group in Groups(ReskinGroupPrefixes))
            foreach (var filter in group.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                VertexFilter.RebakeMesh(filter, flags);
    }

    /// <summary>Re-dresses a pooled section for the current theme from the theme's table; false when the table has no entry.</summary>
    public bool TryRegenerate()
    {
        var table = WorldBuilder.CurrentSectionTable();
        if (!table.TryGetValue(TableKey(name), out Mesh[]? meshes)) return false;
        var material = WorldBuilder.instance?.bakeMaterial;
        foreach (var prop in GetComponentsInChildren<IRuleProp>(includeInactive: true))
        {
            prop.TearDown();
            prop.Generate();
            if (!prop.isBaked || prop is not Component c) continue;
            foreach (var renderer in c.GetComponentsInChildren<MeshRenderer>())
                if (material is not null && ReferenceEquals(renderer.sharedMaterial, material)) renderer.enabled = false;
        }
        if (material is not null && !BakeCacheCheck.Fits(meshes, BakeRenderers(material, false).Where(r => r.source is not null).Select(r => r.source!.Value)))
        {
            // The pool is made again, and this section's template baked afresh.
            BakeCacheCheck.Refuse(table, TableKey(name));
            return false;
        }
        DestroyBakeChildren();
        if (meshes is not null && material is not null) SetupBakedMeshRenderers(meshes, material);
        return true;
    }

    // The renderers a bake with this material merges, switched-off ones too when asked, each with its mesh in
    // section space when it has one.
    private IEnumerable<(MeshRenderer renderer, CombineInstance? source)> BakeRenderers(Material material, bool switchedOff)
    {
        Matrix4x4 toSection = transform.worldToLocalMatrix;
        foreach (Transform group in Groups(BakedGroupPrefixes))
            foreach (var renderer in group.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if ((switchedOff || SwitchedOn.Below(renderer.transform, transform)) && ReferenceEquals(renderer.sharedMaterial, material))
                    yield return (renderer, renderer.GetComponent<MeshFilter>()?.sharedMesh is { } mesh
                        ? new CombineInstance { mesh = mesh, transform = renderer.transform.localToWorldMatrix * toSection }
                        : null);
    }

    /// <summary>Strips the theme's content: rule props and baked chunk renderers.</summary>
    public void ThemeTearDown()
    {
        foreach (var prop in GetComponentsInChildren<IRuleProp>(includeInactive: true)) prop.TearDown();
        DestroyBakeChildren();
    }

    private void DestroyBakeChildren()
    {
        for (int i = 0; transform.Find(BakeChunkName(i)) is { } child; i++)
        {
            child.SetParent(null, false);
            DestroyImmediate(child.gameObject);
        }
    }

    private IEnumerable<Transform> Groups(string[] prefixes)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            foreach (string prefix in prefixes)
                if (child.name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    yield return child;
                    break;
                }
        }
    }

    // A plain loop: the query over the entries compiled methods of its own over the bake's tuples at the title's
    // first section.
    private static List<CombineInstance> Sources(List<(float key, CombineInstance entry)> entries)
    {
        var sources = new List<CombineInstance>(entries.Count);
        for (int i = 0; i < entries.Count; i++) sources.Add(entries[i].entry);
        return sources;
    }
}
