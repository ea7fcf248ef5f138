using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road;

/// <summary>
/// The endless road: sections named by the section grammar, taken from a pool and laid end to end along +z
/// ahead of <see cref="target"/>, and returned to the pool once far enough behind it. Everything the road's
/// content draws is seeded from <see cref="rngSeed"/>, so a replay rebuilds the same road.
/// </summary>
public partial class WorldBuilder : Behaviour
{
    public const string LIGHTBAKE_VERSION = "13";
    public const string StartSectionName = "StartSection";
    public const string SectionPoolName = "Section_Pool";
    public const string PropPoolName = "Prop_Pool";
    public const char ReverseMark = '-';

    public static WorldBuilder? instance;
    public static string axiom = "Level";

    public Transform? target;
    public int minDistanceFromEnd = 140;
    public int minDistanceFromStart = 120;
    public Material? bakeMaterial;
    public Light? bakeLight;
    /// <summary>
    /// The world's end behind the laid road (a drop and a floor reaching back), kept at the start of the oldest
    /// laid section: behind it the ground is gone, and a car that went back or round past it would fall forever.
    /// </summary>
    public Transform? backEdge;

    public static int bakedSectionTheme = -1;
    public static Dictionary<string, Mesh[]?>?[]? bakedSectionMeshes;
    public static ObjectPool? sectionsPool;
    public static int sectionsPoolTheme = -1;
    public static GenerationRules? rules;
    public static int rngSeed = -1;
    public static FileCache? cache;

    /// <summary>Where the run's road seed comes from: the connected replay seed, which tests stand in for.</summary>
    internal static Action applySeed = ApplyReplaySeed;

    /// <summary>Sets the raced or watched record's seed, if any; the game scene connects the replay manager's.</summary>
    public static Action? replaySeed;

    [NotCloned] public WorldSection? firstSection;
    [NotCloned] public WorldSection? lastSection;
    [NotCloned] public SequenceProducer? sequence;
    [NotCloned] public RandomSource? rng;
    [NotCloned] public ObjectPool? propsPool;
    [NotCloned] private bool reportedDry;

    /// <summary>Number of themes whose bake tables the builder keeps.</summary>
    public static int themeCount => ThemeInfo.MAX_THEMES + 1;

    private static int currentTheme => Math.Max(0, ThemeInfo.currentIndex);

    protected override void Awake()
    {
        instance = this;
        bakeTableChanged = false;
        cache ??= new FileCache("lightbake", LIGHTBAKE_VERSION);
        LoadBakeTables();
        int cached = CurrentSectionTable().Count;

        if (sectionsPool is not null && (!sectionsPool || sectionsPoolTheme != currentTheme))
        {
            if (sectionsPool && !RegeneratePool(sectionsPool)) DestroyImmediate(sectionsPool.gameObject);
            if (!sectionsPool) sectionsPool = null;
            sectionsPoolTheme = currentTheme;
        }
        if (sectionsPool is null) CreateSectionPool();

        rules = LoadRules();
        applySeed();
        if (rngSeed < 0) rngSeed = RandomStreams.FreshSeed(RandomStream.Road);
        rng = RandomStreams.Seeded(rngSeed);
        sequence = new SequenceProducer(rules, axiom, rng, 0);
        CreatePropPool();
        // The pool's prewarming has baked every template by now: store them when the file lacked some or held
        // refused ones, for later starts.
        if (cached == 0 || bakeTableChanged) StoreCacheFile();
        bakeTableChanged = false;
    }

    // After every creation of the scene: the scene's own start section heads the chain.
    protected override void Start()
    {
        if (GameObject.Find(StartSectionName) is { } start && start.GetComponent<WorldSection>() is { } section)
        {
            lastSection = section;
            PlaceBackEdge(section);
        }
    }

    private void PlaceBackEdge(WorldSection oldest)
    {
        if (backEdge is not null && backEdge) backEdge.SetPositionAndRotation(oldest.GetStartPoint().position, Quaternion.Identity);
    }

    protected override void Update()
    {
        if (target is not null && target) UpdateSections();
        // One kind of the lay's spread work a frame, none in the lay's own: the laid section's generation first, as
        // the car meets it next; then what the next lay needs.
        if (laidInFrame == Time.frameCount) return;
        if (generatingSection is not null) ContinueGeneration();
        else PrepareUpcoming();
    }

    protected override void OnDestroy()
    {
        CleanUpScene();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The section grammar, loaded once for the process.</summary>
    public static GenerationRules LoadRules() =>
        rules ??= GenerationRules.FromResourceOrEmpty(ResourceRoot.Path(ContentPaths.SectionRules) ?? ContentPaths.SectionRules, mustEnd: false,
            "no road can be laid, so the game cannot start; reinstalling it restores the file");

    /// <summary>The current theme's table of baked section meshes.</summary>
    public static Dictionary<string, Mesh[]?> CurrentSectionTable()
    {
        bakedSectionMeshes ??= new Dictionary<string, Mesh[]?>?[themeCount];
        return bakedSectionMeshes[currentTheme] ??= new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
    }

    /// <summary>Starts building ahead of <paramref name="newTarget"/>: the start section is generated, then the road filled to the add distance.</summary>
    public void StartBuild(Transform newTarget)
    {
        target = newTarget;
        var start = lastSection;
        if (start is null || rng is null) return;
        start.Generate(rng.Next());
        float z0 = newTarget.position.Z;
        // Symbols without a template add nothing; a grammar that names none at all must not hang the scene.
        int misses = 0;
        while (lastSection is not null && Ahead(lastSection, z0) < minDistanceFromEnd && !sequenceDry && misses < MaxMisses)
        {
            var before = lastSection;
            AddSection();
            misses = ReferenceEquals(before, lastSection) ? misses + 1 : 0;
        }
        firstSection = start.next;
    }

    /// <summary>Adds at most one section and returns at most one section.</summary>
    public void UpdateSections()
    {
        if (target is null) return;
        float z = target.position.Z;
        if (lastSection is not null && Ahead(lastSection, z) < minDistanceFromEnd) Lay(spread: true);
        if (firstSection is { } first && z - first.GetEndPoint().position.Z > minDistanceFromStart)
        {
            var following = first.next;
            first.gameObject.SetActive(false);
            first.TearDown();
            // An idle section links to nothing: the one before it may be the scene's own start section, which
            // would keep the whole scene alive after it unloads.
            first.previous = null;
            first.next = null;
            if (following is not null) following.previous = null;
            sectionsPool?.ReleaseObject(first.gameObject);
            firstSection = following;
            if (following is not null) PlaceBackEdge(following);
        }
    }

    // The whole-number part, truncated toward zero, of how far the section's end lies ahead of z.
    private static int Ahead(WorldSection section, float z) => (int)(section.GetEndPoint().position.Z - z);

    [NotCloned] private bool sequenceDry;
    private const int MaxMisses = 1024;

    /// <summary>Appends the next section of the grammar: placed start to end (or end to end, reversed), activated, generated.</summary>
    public void AddSection() => Lay(spread: false);

    /// <summary>Callbacks of a laid section's generation called a frame, in the frames after its lay.</summary>
    public const int GenerationCallbacksPerFrame = 2;

    /// <summary>How near the target may come to a laid section's start before the rest of its generation runs at once, in metres.</summary>
    public const float GenerateAllWithin = 100f;

    // A section laid while driving is activated in its lay's frame and generated over the frames after it, a fixed
    // number of callbacks a frame, so a seed plays alike whatever the machine's speed; the road is laid far enough
    // ahead that its props stand long before the car or the camera comes near, and a target fast enough to close on
    // the section first (a thrown driver, a slow frame rate) has it finished at once.
    private void Lay(bool spread)
    {
        if (sequence is null || rng is null || lastSection is null) return;
        // The section before ends its generation first, so the world fills in the order the sections were laid.
        FinishGeneration();
        var next = upcoming ?? DrawNext();
        upcoming = null;
        if (next.symbol is null)
        {
            sequenceDry = true;
            if (!reportedDry) Debug.LogWarning($"WorldBuilder: the section grammar ran dry after '{lastSection.name}'; the road ends there");
            reportedDry = true;
            return;
        }
        if (TakeFromPool(next.symbol) is not { } section) return;
        Place(section, next.reverse);
        section.previous = lastSection;
        lastSection.next = section;
        lastSection = section;
        section.gameObject.SetActive(true);
        if (spread)
        {
            section.BeginGenerate(rng.Next());
            generatingSection = section;
        }
        else section.Generate(rng.Next());
        laidInFrame = Time.frameCount;
        // The next symbol is drawn now, as the next lay would draw it first: the order of draws is the same.
        upcoming = DrawNext();
    }

    // The next symbol of the grammar, and where its section will lie: the frames before the lay build the collision
    // trees of the section's template there, and the copy the pool hands out at the lay takes them, whichever it is
    // (one waiting idle, one returned meanwhile, or one made then), as each has the template's geometry.
    private Upcoming DrawNext()
    {
        string? symbol = sequence!.GetNextSymbol();
        if (symbol is null) return new Upcoming(null, false, null);
        bool reverse = symbol.StartsWith(ReverseMark);
        if (reverse) symbol = symbol[1..];
        int index = sectionsPool is not null && sectionsPool ? sectionsPool.GetObjectIndex(symbol) : -1;
        return new Upcoming(symbol, reverse, index < 0 ? null : sectionsPool!.objects[index].transform);
    }

    private WorldSection? TakeFromPool(string symbol)
    {
        if (sectionsPool?.GetObject(symbol) is not { } instanceObject) return null;
        var section = instanceObject.GetComponent<WorldSection>();
        if (section is null)
        {
            sectionsPool.ReleaseObject(instanceObject);
            return null;
        }
        section.Setup();
        return section;
    }

    private void Place(WorldSection section, bool reverse)
    {
        var (position, rotation) = PoseFor(section.startPoint, section.endPoint, reverse);
        section.transform.SetPositionAndRotation(position, rotation);
        section.reversed = reverse;
    }

    // Where a section's root stands laid after the last section: its start point on the last one's end, or, reversed,
    // turned half round with its end point there.
    private (Vector3 position, Quaternion rotation) PoseFor(Transform? startPoint, Transform? endPoint, bool reverse)
    {
        Vector3 p = lastSection!.GetEndPoint().position;
        if (!reverse) return (p - (startPoint?.localPosition ?? Vector3.Zero), Quaternion.Identity);
        Vector3 e = endPoint?.localPosition ?? Vector3.Zero;
        return (new Vector3(p.X + e.X, p.Y - e.Y, p.Z + e.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
    }

    [NotCloned] private WorldSection? generatingSection;

    /// <summary>The laid section whose generation is still under way, if any.</summary>
    public WorldSection? sectionGenerating => generatingSection;

    private void ContinueGeneration()
    {
        if (generatingSection is not { } section || !section)
        {
            generatingSection = null;
            return;
        }
        bool near = target is not null && target && section.GetStartPoint().position.Z - target.position.Z < GenerateAllWithin;
        if (section.GenerateSome(near ? int.MaxValue : GenerationCallbacksPerFrame)) generatingSection = null;
    }

    private void FinishGeneration()
    {
        if (generatingSection is { } section && section) section.GenerateSome(int.MaxValue);
        generatingSection = null;
    }

    // The frames before the next lay start the collision trees of the section it lays (built on a worker), within the
    // frame's budget for spread work; the lay's own frame is left to the lay.
    private void PrepareUpcoming()
    {
        if (upcoming?.template is not { } template || laidInFrame == Time.frameCount || lastSection is null) return;
        if (upcoming.colliders is null)
        {
            upcoming.colliders = template.GetComponentsInChildren<MeshCollider>(includeInactive: true);
            upcoming.pose = PoseFor(template.Find(WorldSection.StartPointName), template.Find(WorldSection.EndPointName), upcoming.reverse);
            return;
        }
        while (upcoming.prepared < upcoming.colliders.Length && FrameBudget.allows)
            FrameBudget.Run(prepareNext ??= PrepareNext);
    }

    // One delegate for the builder's life: a lambda over the method's locals would make its closure on every frame's
    // call, prepared or not, and the settled title would allocate.
    [NotCloned] private Action? prepareNext;

    private void PrepareNext()
    {
        var next = upcoming!;
        next.colliders![next.prepared++].PrepareTree(next.template!, next.pose.position, next.pose.rotation);
    }

    private sealed class Upcoming(string? symbol, bool reverse, Transform? template)
    {
        public readonly string? symbol = symbol;
        public readonly bool reverse = reverse;
        public readonly Transform? template = template;
        public MeshCollider[]? colliders;
        public (Vector3 position, Quaternion rotation) pose;
        public int prepared;
    }

    [NotCloned] private Upcoming? upcoming;
    [NotCloned] private int laidInFrame = -1;

    /// <summary>Returns every section of the chain to the pool and forgets the chain.</summary>
    public void CleanUpScene()
    {
        if (sectionsPool is null || !sectionsPool) return;
        for (var section = firstSection; section is not null;)
        {
            var following = section.next;
            section.previous = null;
            section.next = null;
            if (section)
            {
                section.gameObject.SetActive(false);
                section.TearDown();
                sectionsPool.ReleaseObject(section.gameObject);
            }
            section = following;
        }
        upcoming = null;
        generatingSection = null;
        firstSection = null;
        lastSection = null;
        target = null;
    }

    /// <summary>Calls <paramref name="action"/> for each section from the first along the chain.</summary>
    public void ForEachActiveSection(Action<WorldSection> action)
    {
        for (var section = firstSection; section is not null; section = section.next) action(section);
    }

    /// <summary>A live section count, from the first to the last of the chain.</summary>
    public int activeSectionCount
    {
        get
        {
            int n = 0;
            ForEachActiveSection(_ => n++);
            return n;
        }
    }

    /// <summary>An inactive instance of the prop template of that name, at the scene root; null for a name no template has.</summary>
    public GameObject? GetProp(string propName) => propsPool is not null && propsPool ? propsPool.GetObject(propName) : null;

    public void DespawnProp(GameObject prop)
    {
        if (propsPool is not null && propsPool) propsPool.ReleaseObject(prop);
        else Destroy(prop);
    }

    /// <summary>Strips theme content from the pooled sections after a theme change, so the next builder re-dresses or rebuilds them.</summary>
    public static void ThemeTearDown()
    {
        if (sectionsPool is null || !sectionsPool || sectionsPoolTheme == currentTheme) return;
        foreach (Transform child in sectionsPool.transform)
            child.GetComponent<WorldSection>()?.ThemeTearDown();
        sectionsPoolTheme = -1;
    }

    /// <summary>Destroys the baked meshes of every theme but <paramref name="exceptTheme"/> and forgets their tables.</summary>
    public static void UnloadSectionMeshes(int exceptTheme)
    {
        if (bakedSectionMeshes is null) return;
        for (int theme = 0; theme < bakedSectionMeshes.Length; theme++)
        {
            if (theme == exceptTheme || bakedSectionMeshes[theme] is not { } table) continue;
            foreach (Mesh[]? meshes in table.Values)
                if (meshes is not null)
                    foreach (Mesh mesh in meshes)
                        if (mesh is not null) DestroyImmediate(mesh);
            bakedSectionMeshes[theme] = null;
        }
    }

    public void SetAxiom(string newAxiom) => axiom = newAxiom;

    public void LogCounts()
    {
        sectionsPool?.LogCounts("sectionsPoolCounts");
        propsPool?.LogCounts("propsPoolCounts");
    }

    static WorldBuilder() => ProcessState.Register(typeof(WorldBuilder), ResetStatics);

    /// <summary>Forgets everything the builder keeps for the process (tests and a fresh boot).</summary>
    public static void ResetStatics()
    {
        if (sectionsPool is not null && sectionsPool) DestroyImmediate(sectionsPool.gameObject);
        sectionsPool = null;
        sectionsPoolTheme = -1;
        bakedSectionMeshes = null;
        bakedSectionTheme = -1;
        cache = null;
        rules = null;
        rngSeed = -1;
        axiom = "Level";
        instance = null;
        preloadSectionNames = SectionNames;
        PropRules.ResetStatics();
        VertexFilter.ResetStatics();
        applySeed = ApplyReplaySeed;
        bakeTableChanged = false;
        replaySeed = null;
    }

    // Without a connected replay manager every run draws a fresh road.
    private static void ApplyReplaySeed()
    {
        rngSeed = -1;
        replaySeed?.Invoke();
    }

    private static bool RegeneratePool(ObjectPool pool)
    {
        foreach (Transform child in pool.transform)
            if (child.GetComponent<WorldSection>() is not { } section || !section.TryRegenerate()) return false;
        return true;
    }

    private void CreateSectionPool()
    {
        var templates = Resources.LoadAll<GameObject>(ResourceRoot.Path(ContentPaths.SectionsFolder) ?? ContentPaths.SectionsFolder);
        var holder = new GameObject(SectionPoolName);
        DontDestroyOnLoad(holder);
        sectionsPool = holder.AddComponent<ObjectPool>();
        // Prewarming makes one instance of every template, and making one bakes its lighting.
        sectionsPool.Init(templates, prewarm: true);
        sectionsPoolTheme = currentTheme;
    }

    private void CreatePropPool()
    {
        var common = Resources.LoadAll<GameObject>(ContentPaths.CommonPropsFolder);
        var own = Resources.LoadAll<GameObject>(ResourceRoot.Path(ContentPaths.PropsFolder) ?? ContentPaths.PropsFolder);
        propsPool = new GameObject(PropPoolName).AddComponent<ObjectPool>();
        propsPool.Init([common, own], prewarm: true);
    }
}
