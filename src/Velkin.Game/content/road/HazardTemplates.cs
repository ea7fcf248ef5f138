/*
 * Builds roadside hazard templates in code and offers each one through entries as a path paired
 * with the method that builds it. The plain breakables are rows of one table that Build and Dress
 * turn into object trees; the crate stack calls Dress twice for its nested pair, and the drum,
 * thrower, perch, flying crow and ripple have builders of their own. Looks are drawn by small
 * methods that add coloured shapes to a MeshBatch, which is then merged into one mesh. Builders
 * deactivate the root before adding components to it. AddScenePools loads the crow and ripple by
 * path, so it needs their entries registered first.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The roadside hazards the prop grammar places: breakable props (each a root with its mesh, a trigger volume
/// carrying the prop and an effect point; the solid ones a collider that stops an unprotected vehicle), the
/// snowball thrower with its pooled snowballs, and crows perched by the road; and the scene's flying crow and
/// water ripple. Every mesh is one merged, vertex-coloured piece drawn with the shared lit look.
/// </summary>
internal static class HazardTemplates
{
    /// <summary>
    /// These child names are also the paths listed in entries, the crate's "Top/Trigger" among
    /// them, so a child renamed in a builder must be renamed here too.
    /// </summary>
    public const string MeshName = "Mesh", TriggerName = "Trigger", SolidName = "Solid", EffectPointName = "FX";
    public const string HazardsFolder = "Common/Hazards";
    /// <summary>
    /// The entries register under these two paths and AddScenePools loads from them, so both ends
    /// have to use the same constant.
    /// </summary>
    public const string CrowPath = HazardsFolder + "/Crow", RipplePath = HazardsFolder + "/Ripple";

    /// <summary>
    /// Static fields initialise in textual order, so the palette has to stay above Breakables and
    /// OakBalls, which copy some of these colours as they are built.
    /// </summary>
    private static readonly Color Wood = new(0.62f, 0.45f, 0.26f);
    private static readonly Color WoodDark = new(0.42f, 0.29f, 0.16f);
    private static readonly Color BarrelRed = new(0.78f, 0.16f, 0.12f);
    private static readonly Color Steel = new(0.55f, 0.56f, 0.58f);
    private static readonly Color ConeOrange = new(0.98f, 0.45f, 0.08f);
    private static readonly Color White = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Snow = new(0.94f, 0.96f, 1f);
    private static readonly Color Hay = new(0.88f, 0.75f, 0.38f);
    private static readonly Color HayDark = new(0.72f, 0.58f, 0.26f);
    private static readonly Color Bark = new(0.42f, 0.30f, 0.20f);
    private static readonly Color Leaf = new(0.26f, 0.50f, 0.20f);
    private static readonly Color LeafLight = new(0.38f, 0.60f, 0.24f);
    private static readonly Color Pine = new(0.16f, 0.36f, 0.22f);
    private static readonly Color Feather = new(0.08f, 0.08f, 0.10f);
    private static readonly Color Beak = new(0.30f, 0.28f, 0.26f);
    private static readonly Color Coat = new(0.20f, 0.38f, 0.72f);
    private static readonly Color Scarf = new(0.85f, 0.18f, 0.16f);
    private static readonly Color Skin = new(0.93f, 0.74f, 0.60f);
    private static readonly Color Trousers = new(0.22f, 0.22f, 0.26f);
    /// <summary>
    /// The one colour here with an alpha below 1, which is why RippleRing draws with the
    /// transparent shader rather than the shared lit look.
    /// </summary>
    private static readonly Color Ripple = new(0.85f, 0.94f, 1f, 0.75f);

    /// <summary>
    /// A breakable prop: how it looks, the size of its trigger, whether it is solid (and a tree), and what of it hides a
    /// thrown driver from the cameras: the whole prop as its hull, or only a tree's crown (its trunk is solid already).
    /// </summary>
    private sealed record Breakable(string name, Action<MeshBatch> look, Vector3 trigger, float effectHeight, FXType[] debris,
        AudioManager.SoundType sound, Color tint, Vector3? solid = null, bool isTree = false, DebrisKind pieces = DebrisKind.None,
        (Vector3 at, float yaw)[]? pieceAt = null, bool hides = false, Action<GameObject>? crown = null);

    /// <summary>
    /// Each row is a whole prop, so a new one needs only a look method and a line here; names and
    /// entries pick it up. Rows hold their look and crown as delegates that run when a template is
    /// built, so OakBalls may be initialised further down. Rows with a solid size get a blocking
    /// collider as well as the trigger, and the two trees give a crown instead of setting hides.
    /// </summary>
    private static readonly Breakable[] Breakables =
    [
        new("Barrel_Red", Barrel, new(1.2f, 1.4f, 1.2f), 0.7f, [FXType.Fence, FXType.Spark], AudioManager.SoundType.SmallDustImpact, BarrelRed, pieces: DebrisKind.Staves, hides: true),
        new("Cone_Row", Cones, new(3.2f, 1f, 0.9f), 0.4f, [FXType.SmallDustImpact], AudioManager.SoundType.SmallDustImpact, ConeOrange, pieces: DebrisKind.Cones),
        new("Fence_Break", FenceSection, new(0.8f, 1.4f, 3f), 0.7f, [FXType.Fence], AudioManager.SoundType.TreeHit, Color.white, pieces: DebrisKind.Rails),
        new("Hay_Break", HayBale, new(1.8f, 1.6f, 1.4f), 0.8f, [FXType.Grass, FXType.Fence], AudioManager.SoundType.GrassHit, new Color(1f, 0.9f, 0.5f), hides: true),
        new("Snowman_Break", Snowman, new(1.6f, 2.6f, 1.6f), 1.2f, [FXType.SnowballBurst], AudioManager.SoundType.GrassHit, Color.white, hides: true),
        new("Tree_Break", Oak, new(1.6f, 3f, 1.6f), 1.5f, [FXType.TreeTrunk, FXType.Foliage], AudioManager.SoundType.TreeHit, Color.white,
            solid: new(0.6f, 3f, 0.6f), isTree: true, pieces: DebrisKind.Logs, crown: OakCrown),
        new("Pine_Break", SnowPine, new(1.6f, 3f, 1.6f), 1.5f, [FXType.TreeTrunk, FXType.Foliage], AudioManager.SoundType.TreeHit, new Color(0.7f, 0.9f, 0.8f),
            solid: new(0.5f, 3f, 0.5f), isTree: true, pieces: DebrisKind.Logs, crown: PineCrown),
    ];

    /// <summary>The nested crate stack: breaking the stack breaks its top crate first.</summary>
    public const string CrateStackName = "Crate_Stack", CrateTopName = "Top";
    /// <summary>The engine's layer that ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// The thrower and the perch are registered as props under these names, while the snowball has
    /// no entry and reaches the scene only through the thrower's own pool.
    /// </summary>
    public const string ThrowerName = "Snowball_Thrower", SnowballName = "Snowball", CrowPerchName = "Crow_Perch";

    /// <summary>A loose traffic drum: knocked once by the player's vehicle, then passed through.</summary>
    public const string LooseDrumName = "Loose_Drum";

    /// <summary>
    /// Lists the names that entries registers under the common props folder, so a prop added to one
    /// must be added to the other. The flying crow and the ripple are absent because they live
    /// under the hazards folder. The list is built afresh at each read.
    /// </summary>
    public static IReadOnlyList<string> names => [.. Breakables.Select(static b => b.name), CrateStackName, ThrowerName, CrowPerchName, LooseDrumName];

    /// <summary>
    /// The strings after each builder are child paths that the built tree contains, such as Voice
    /// under the crow. Each lambda captures its own row, so one Build method serves the whole
    /// table.
    /// </summary>
    public static IEnumerable<ContentEntry> entries =>
    [
        .. Breakables.Select(static b => ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + b.name, () => Build(b), MeshName, TriggerName, EffectPointName)),
        ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + CrateStackName, CrateStack, MeshName, TriggerName, CrateTopName + "/" + TriggerName),
        ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + ThrowerName, Thrower, ThrowingHazardProp.FxName, ThrowingHazardProp.ThrowPointName),
        ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + CrowPerchName, CrowPerch, CrowTrigger.MeshName),
        ContentEntry.Template(ContentPaths.CommonPropsFolder + "/" + LooseDrumName, LooseDrum, MeshName),
        ContentEntry.Template(CrowPath, Crow, "Voice"),
        ContentEntry.Template(RipplePath, RippleRing),
    ];

    /// <summary>
    /// Makes the inactive root with its DestructibleRoot and leaves the rest to Dress. CrateStack
    /// repeats these steps itself because it needs a second DestructibleRoot lower in the tree.
    /// </summary>
    private static GameObject Build(Breakable b)
    {
        var root = GameObject.CreateTemplate(b.name);
        root.SetActive(false);
        root.AddComponent<DestructibleRoot>();
        Dress(root.transform, b);
        return root;
    }

    // The mesh, the trigger with its prop, the effect point and, for a solid prop, its collider, under one root.
    private static DestructibleProp Dress(Transform root, Breakable b)
    {
        // The merged mesh is kept in a local because it has two uses: it is what the renderer
        // draws and what the hiding hull is made from.
        var batch = new MeshBatch();
        b.look(batch);
        var mesh = new GameObject(MeshName, root) { layer = GameLayers.Props };
        var merged = batch.Merge(b.name);
        mesh.AddComponent<MeshFilter>().sharedMesh = merged;
        mesh.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        // A crown takes precedence over hides. A tree thus hides a driver only by its foliage
        // shape, while a barrel or hay bale uses the hull of its whole mesh; a cone row or fence
        // has neither and gets no sight shape.
        if (b.crown is { } crown) PropTemplates.AddSight(root.gameObject, crown);
        else if (b.hides) PropTemplates.AddSight(root.gameObject, sight => PropTemplates.Hull(sight, merged));

        // The effect point stands effectHeight above the root's origin, and all of the prop's
        // effects share it as their location.
        var fx = new GameObject(EffectPointName, root).transform;
        fx.localPosition = new Vector3(0f, b.effectHeight, 0f);

        // The layer depends on whether the prop is solid: a barrel's trigger goes on
        // DestructibleSmall, a tree's on DestructibleTrigger. The snowball's burst mask names the
        // first and not the second, so moving a trigger between them changes what a snowball
        // reacts to.
        var trigger = new GameObject(TriggerName, root) { layer = b.solid is null ? GameLayers.DestructibleSmall : GameLayers.DestructibleTrigger };
        // Raised by half its height so that the box stands on the ground: the barrel's 1.4 high
        // trigger is centred at 0.7 and spans 0 to 1.4.
        trigger.transform.localPosition = new Vector3(0f, b.trigger.Y / 2f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = b.trigger;
        var prop = trigger.AddComponent<DestructibleProp>();
        // Follows from the solid size alone, so the flag cannot disagree with whether a blocking
        // collider exists.
        prop.canStopCar = b.solid is not null;
        prop.isTree = b.isTree;
        // One EffectsSet is made for each debris type, and only the first carries the sound, so a
        // prop with two effects is heard once. For the red barrel, Fence plays SmallDustImpact and
        // Spark has None.
        prop.effects = new EffectsSet[b.debris.Length];
        for (int i = 0; i < b.debris.Length; i++)
            prop.effects[i] = new EffectsSet
            {
                effect = b.debris[i], particleTint = b.tint, location = fx, useTransformRotation = true,
                sound = i == 0 ? b.sound : AudioManager.SoundType.None,
            };

        // Solid pieces leave from each whole thing the prop shows (the prop itself unless it names them).
        if (b.pieces != DebrisKind.None)
            foreach (var (at, yaw) in b.pieceAt ?? [(Vector3.Zero, 0f)])
            {
                // Each listed spot gets its own marker and its own BreakPieces on the trigger
                // object, so the two lower crates give two sets of planks, turned by 8 and -6
                // degrees like the crates themselves. With no list, a single marker sits at the
                // root with no turn.
                var from = new GameObject("Pieces", root).transform;
                from.localPosition = at;
                from.localEulerAngles = new Vector3(0f, yaw, 0f);
                var pieces = trigger.AddComponent<BreakPieces>();
                pieces.kind = b.pieces;
                pieces.location = from;
            }

        // The collider is narrower than the trigger around it, so a vehicle meets the trigger
        // first: the oak's is 0.6 wide inside a 1.6 trigger, which leaves 0.5 on each side. The
        // shield component is looked up before it is added, so a root carries just one.
        if (b.solid is { } size)
        {
            var solid = new GameObject(SolidName, root) { layer = GameLayers.Destructible };
            solid.transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
            solid.AddComponent<BoxCollider>().size = size;
            // Laid while a shield, armour or the ball is up, the prop lets the vehicle through it.
            if (root.GetComponent<DisableCollidersOnShieldActive>() is null) root.gameObject.AddComponent<DisableCollidersOnShieldActive>();
        }
        // The prop is handed back for a caller that wants to adjust it further; Build and
        // CrateStack both ignore it.
        return prop;
    }

    // An orange and white drum on a black foot, light enough to be knocked over and sent rolling.
    private static GameObject LooseDrum()
    {
        // Unlike the breakables, the drum has no trigger, DestructibleRoot or effect point. It is
        // a plain rigid body whose collider sits on the root, so the physics moves the root and
        // the mesh child follows.
        var root = GameObject.CreateTemplate(LooseDrumName);
        root.SetActive(false);
        var batch = new MeshBatch();
        batch.Add(Meshes.Cylinder(0.36f, 0.08f, new Color(0.1f, 0.1f, 0.11f), 12), new Vector3(0f, 0.04f, 0f));
        // Four bands, each 0.2 high, are centred at 0.18, 0.38, 0.58 and 0.78, so they run without
        // a gap from the foot's top at 0.08 to 0.88, where the lid begins. Even bands are orange
        // and odd ones white.
        for (int i = 0; i < 4; i++) batch.Add(Meshes.Cylinder(0.3f, 0.2f, i % 2 == 0 ? ConeOrange : White, 12), new Vector3(0f, 0.18f + 0.2f * i, 0f));
        batch.Add(Meshes.Cylinder(0.24f, 0.06f, ConeOrange, 12), new Vector3(0f, 0.91f, 0f));
        var mesh = new GameObject(MeshName, root.transform) { layer = GameLayers.Props };
        mesh.AddComponent<MeshFilter>().sharedMesh = batch.Merge(LooseDrumName);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var box = root.AddComponent<BoxCollider>();
        // Matches the drawn height, from the ground to the lid's top at 0.94, with its centre at
        // half of that. The width of 0.62 is just over the body's 0.6 and lies inside the wider
        // foot, so a change to the bands or lid needs the size and centre changed with it.
        box.size = new Vector3(0.62f, 0.94f, 0.62f);
        box.center = new Vector3(0f, 0.47f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 8f;
        root.AddComponent<DisableCollisionWithOther>();
        VehicleKit.ImpactSound(root, SoundBank.DrumKnock(), FXType.SmallDustImpact, 5f, 0.12f);
        return root;
    }

    private static GameObject CrateStack()
    {
        // The two lower crates are one prop on the root, and the top crate is a second, complete
        // prop nested under it with its own DestructibleRoot, trigger and pieces, so it can break
        // by itself.
        var root = GameObject.CreateTemplate(CrateStackName);
        root.SetActive(false);
        root.AddComponent<DestructibleRoot>();
        Dress(root.transform, new Breakable(CrateStackName, b =>
        {
            // These positions and yaws appear again in pieceAt below, there at ground height, so
            // that the planks leave from where each crate is drawn. Move a crate and both lists
            // must change.
            Crate(b, new Vector3(-0.55f, 0.5f, 0f), 8f);
            Crate(b, new Vector3(0.55f, 0.5f, 0.1f), -6f);
        }, new(2.4f, 1.2f, 1.4f), 0.5f, [FXType.Fence], AudioManager.SoundType.TreeHit, Color.white,
            pieces: DebrisKind.Planks, pieceAt: [(new Vector3(-0.55f, 0f, 0f), 8f), (new Vector3(0.55f, 0f, 0.1f), -6f)], hides: true));
        var top = new GameObject(CrateTopName, root.transform);
        // The lower crates are 1 high, so this offset rests the top crate on them. Its trigger
        // spans heights 1 to 2.1 and overlaps the lower one, which reaches 1.2.
        top.transform.localPosition = new Vector3(0f, 1f, 0f);
        top.AddComponent<DestructibleRoot>();
        // The sound is None here, so the top crate adds no impact sound of its own to the stack's.
        // The name is joined from both parts to give its merged mesh a name apart from the
        // stack's.
        Dress(top.transform, new Breakable(CrateStackName + "_" + CrateTopName, b => Crate(b, new Vector3(0f, 0.5f, 0f), 20f),
            new(1.2f, 1.1f, 1.2f), 0.5f, [FXType.Fence], AudioManager.SoundType.None, new Color(1f, 0.9f, 0.8f),
            pieces: DebrisKind.Planks, pieceAt: [(Vector3.Zero, 20f)], hides: true));
        return root;
    }

    // A slatted wooden crate a metre across.
    private static void Crate(MeshBatch b, Vector3 at, float yaw)
    {
        // The batch turns each piece about its own centre, so a slat's offset from the crate's
        // middle has to be rotated separately by the same yaw. Without that, the slats of a turned
        // crate would be angled correctly but stand off its faces.
        var e = new Vector3(0f, yaw, 0f);
        b.Add(Meshes.Box(new Vector3(1f, 1f, 1f), Wood), at, e);
        var turn = Quaternion.Euler(e);
        // Slats 0.04 thick are centred 0.51 from the middle, so they reach 0.53 and stand 0.03
        // proud of the crate's face at 0.5. The z faces get two slats each, above and below the
        // middle, and the x faces one at mid height.
        foreach (var (dx, dz) in new[] { (0f, 0.51f), (0f, -0.51f) })
        {
            b.Add(Meshes.Box(new Vector3(1.02f, 0.12f, 0.04f), WoodDark), at + Vector3.Transform(new Vector3(dx, 0.3f, dz), turn), e);
            b.Add(Meshes.Box(new Vector3(1.02f, 0.12f, 0.04f), WoodDark), at + Vector3.Transform(new Vector3(dx, -0.3f, dz), turn), e);
        }
        foreach (var (dx, dz) in new[] { (0.51f, 0f), (-0.51f, 0f) })
            b.Add(Meshes.Box(new Vector3(0.04f, 0.12f, 1.02f), WoodDark), at + Vector3.Transform(new Vector3(dx, 0f, dz), turn), e);
    }

    private static void Barrel(MeshBatch b)
    {
        // The hoops are 0.02 wider in radius than the body, and the white plate sits at -0.46,
        // just beyond the body's 0.45, so neither shares a surface with the barrel and flickers.
        b.Add(Meshes.Cylinder(0.45f, 1.3f, BarrelRed, 14), new Vector3(0f, 0.65f, 0f));
        foreach (float y in new[] { 0.25f, 0.65f, 1.05f }) b.Add(Meshes.Cylinder(0.47f, 0.06f, Steel, 14), new Vector3(0f, y, 0f));
        b.Add(Meshes.Box(new Vector3(0.5f, 0.22f, 0.02f), White), new Vector3(0f, 0.72f, -0.46f));
    }

    private static void Cones(MeshBatch b)
    {
        // Three cones stand at x of -1.1, 0 and 1.1 on bases 0.5 wide, 2.7 across in all, which
        // the row's 3.2 wide trigger covers with some room at each end.
        for (int i = -1; i <= 1; i++)
        {
            var at = new Vector3(i * 1.1f, 0f, 0f);
            b.Add(Meshes.Box(new Vector3(0.5f, 0.05f, 0.5f), ConeOrange), at + new Vector3(0f, 0.025f, 0f));
            b.Add(Meshes.Cone(0.2f, 0.75f, ConeOrange, 10), at + new Vector3(0f, 0.42f, 0f));
            b.Add(Meshes.Cylinder(0.13f, 0.1f, White, 10), at + new Vector3(0f, 0.45f, 0f));
        }
    }

    private static void FenceSection(MeshBatch b)
    {
        // The section runs along z, as does its 3 long trigger. The rails are set at x of 0.1, on
        // one side of the posts, and the last one is tilted by 24 degrees about x to make a
        // diagonal brace.
        foreach (float z in new[] { -1.3f, 0f, 1.3f }) b.Add(Meshes.Box(new Vector3(0.14f, 1.25f, 0.14f), WoodDark), new Vector3(0f, 0.62f, z));
        foreach (float y in new[] { 0.45f, 0.95f }) b.Add(Meshes.Box(new Vector3(0.07f, 0.16f, 2.8f), White), new Vector3(0.1f, y, 0f));
        b.Add(Meshes.Box(new Vector3(0.06f, 0.12f, 2.9f), White), new Vector3(0.1f, 0.7f, 0f), new Vector3(24f, 0f, 0f));
    }

    private static void HayBale(MeshBatch b)
    {
        // The quarter turn about z lays the cylinder along x, and its centre is as high as its
        // radius, so the bale rests on the ground.
        b.Add(Meshes.Cylinder(0.75f, 1.3f, Hay, 14), new Vector3(0f, 0.75f, 0f), new Vector3(0f, 0f, 90f));
        foreach (float x in new[] { -0.35f, 0.35f }) b.Add(Meshes.Cylinder(0.77f, 0.06f, HayDark, 14), new Vector3(x, 0.75f, 0f), new Vector3(0f, 0f, 90f));
    }

    private static void Snowman(MeshBatch b)
    {
        // The balls overlap so that no gap shows: the lowest reaches 1.35, the middle one spans
        // 1.12 to 2.08 and the head starts at 1.97. The head's top at 2.63 is about the height of
        // the 2.6 trigger.
        b.Add(Meshes.Sphere(0.7f, Snow, 10, 7), new Vector3(0f, 0.65f, 0f));
        b.Add(Meshes.Sphere(0.48f, Snow, 10, 7), new Vector3(0f, 1.6f, 0f));
        b.Add(Meshes.Sphere(0.33f, Snow, 10, 7), new Vector3(0f, 2.3f, 0f));
        b.Add(Meshes.Cone(0.06f, 0.35f, ConeOrange, 6), new Vector3(0f, 2.3f, -0.45f), new Vector3(-90f, 0f, 0f));
        b.Add(Meshes.Box(new Vector3(0.7f, 0.11f, 0.7f), Scarf), new Vector3(0f, 2.0f, 0f));
        b.Add(Meshes.Cylinder(0.04f, 1.1f, Bark, 4), new Vector3(0.75f, 1.75f, 0f), new Vector3(0f, 0f, 60f));
    }

    /// <summary>
    /// Shared by Oak, which draws the balls, and OakCrown, which makes the hiding shape from them,
    /// so the foliage seen and the foliage that hides stay the same. The first ball is the main
    /// mass, and Oak gives it a finer mesh than the others.
    /// </summary>
    private static readonly (Vector3 at, float radius, Color color)[] OakBalls =
        [(new Vector3(0f, 3.9f, 0f), 1.7f, Leaf), (new Vector3(1f, 3.4f, 0.4f), 1.1f, LeafLight), (new Vector3(-0.9f, 3.6f, -0.5f), 1f, Leaf)];

    private static void Oak(MeshBatch b)
    {
        // The trunk ends at 3, well inside the main ball, whose underside is at 2.2, so no gap
        // opens between wood and leaves.
        b.Add(Meshes.Cylinder(0.28f, 3f, Bark, 8), new Vector3(0f, 1.5f, 0f));
        for (int i = 0; i < OakBalls.Length; i++)
            b.Add(i == 0 ? Meshes.Sphere(OakBalls[i].radius, OakBalls[i].color, 10, 7) : Meshes.Sphere(OakBalls[i].radius, OakBalls[i].color, 8, 6), OakBalls[i].at);
    }

    private static void OakCrown(GameObject sight) => PropTemplates.Spheres(sight, OakBalls);

    /// <summary>
    /// Gives a tier's radius and height to both the drawn pine and its crown. Tiers 0, 1 and 2 come
    /// out at radius 1.6, 1.18 and 0.76 and height 2.1, 3.25 and 4.4; since the cones are 2.1 tall
    /// and only 1.15 apart, each overlaps the next.
    /// </summary>
    private static (float radius, float y) PineTier(int i) => (1.6f - 0.42f * i, 2.1f + 1.15f * i);

    private static void SnowPine(MeshBatch b)
    {
        b.Add(Meshes.Cylinder(0.22f, 1.6f, Bark, 6), new Vector3(0f, 0.8f, 0f));
        for (int i = 0; i < 3; i++)
        {
            // The snow cone is sized and placed from the tier's own values, so it follows any
            // change to PineTier. PineCrown leaves the snow out, and only the green cones shape
            // its hull.
            var (r, y) = PineTier(i);
            b.Add(Meshes.Cone(r, 2.1f, Pine, 10), new Vector3(0f, y, 0f));
            b.Add(Meshes.Cone(r * 0.55f, 0.95f, Snow, 10), new Vector3(0f, y + 0.62f, 0f));
        }
    }

    // The three tiers as one hull, from the lowest tier's rim to the top's tip.
    private static void PineCrown(GameObject sight)
    {
        // This batch is merged only to give the hull its points and is never given to a renderer.
        // The cone size of 2.1 must match SnowPine's, as PineTier does not carry it.
        var b = new MeshBatch();
        for (int i = 0; i < 3; i++)
        {
            var (r, y) = PineTier(i);
            b.Add(Meshes.Cone(r, 2.1f, Pine, 10), new Vector3(0f, y, 0f));
        }
        PropTemplates.Hull(sight, b.Merge("PineBreakCrown"));
    }

    /// <summary>A child in a winter coat and bobble hat, throwing arm raised, beside a heap of snowballs.</summary>
    private static GameObject Thrower()
    {
        var root = GameObject.CreateTemplate(ThrowerName);
        root.SetActive(false);
        root.AddComponent<Unbatched>();
        var b = new MeshBatch();
        foreach (float x in new[] { -0.14f, 0.14f }) b.Add(Meshes.Capsule(0.11f, 0.8f, Trousers, 8, 4), new Vector3(x, 0.4f, 0f));
        b.Add(Meshes.Capsule(0.3f, 0.85f, Coat, 10, 6), new Vector3(0f, 1.05f, 0f));
        b.Add(Meshes.Cylinder(0.2f, 0.12f, Scarf, 10), new Vector3(0f, 1.42f, 0f));
        b.Add(Meshes.Sphere(0.22f, Skin, 10, 7), new Vector3(0f, 1.68f, 0f));
        b.Add(Meshes.Sphere(0.23f, Scarf, 10, 5), new Vector3(0f, 1.76f, 0f), scale: new Vector3(1f, 0.7f, 1f));
        b.Add(Meshes.Sphere(0.08f, White, 6, 4), new Vector3(0f, 1.98f, 0f));
        b.Add(Meshes.Capsule(0.08f, 0.6f, Coat, 6, 4), new Vector3(-0.38f, 1.05f, 0f), new Vector3(0f, 0f, -15f));
        b.Add(Meshes.Capsule(0.08f, 0.65f, Coat, 6, 4), new Vector3(0.36f, 1.5f, -0.05f), new Vector3(-20f, 0f, 35f));
        // The fourth ball tops the heap: the exact test on 0.62 and 0.45 lifts it to 0.3 while the
        // other three lie at 0.12. Both coordinates are tested because the second ball also has a
        // z of 0.45. If that pair is edited, the test must be edited with it, or the ball drops
        // among the others.
        foreach (var (x, z) in new[] { (0.5f, 0.3f), (0.7f, 0.45f), (0.6f, 0.6f), (0.62f, 0.45f) })
            b.Add(Meshes.Sphere(0.13f, Snow, 8, 5), new Vector3(x, z == 0.45f && x == 0.62f ? 0.3f : 0.12f, z));
        // The child figure is one mesh, so the raised arm does not move by itself. The snowball in
        // the hand is a separate child below, which lets it be shown and hidden apart from the
        // figure.
        var mesh = new GameObject(MeshName, root.transform) { layer = GameLayers.Props };
        mesh.AddComponent<MeshFilter>().sharedMesh = b.Merge(ThrowerName);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;

        // The snowball in the raised hand shows while the thrower is live.
        var fx = SceneParts.Mesh(root.transform, ThrowingHazardProp.FxName, Meshes.Sphere(0.14f, Snow, 8, 5), new Vector3(0.52f, 1.82f, -0.1f));
        fx.layer = GameLayers.Props;
        new GameObject(ThrowingHazardProp.ThrowPointName, root.transform).transform.localPosition = new Vector3(0.5f, 1.9f, 0.3f);

        // The snowball template is built along with the thrower and handed straight to its pool,
        // which sits on the same object as the component that throws.
        root.AddComponent<ObjectPool>().objects = [Snowball()];
        var thrower = root.AddComponent<ThrowingHazardProp>();
        thrower.throwRange = 55f;
        thrower.throwForce = 32f;
        thrower.throwRate = 1.2f;
        thrower.playerPredictionScale = 0.9f;
        thrower.facingSpeed = 150f;
        // Each layer becomes one bit of the mask. Ground and the Destructible layer, where Dress
        // puts solid colliders such as tree trunks, count as obstructions; the trigger layers of
        // breakables do not.
        thrower.throwObstructionMask = (1 << GameLayers.Ground) | (1 << GameLayers.Destructible);
        return root;
    }

    private static GameObject Snowball()
    {
        var ball = GameObject.CreateTemplate(SnowballName);
        ball.SetActive(false);
        ball.AddComponent<MeshFilter>().sharedMesh = Meshes.Sphere(0.22f, Snow, 10, 7);
        ball.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var body = ball.AddComponent<Rigidbody>();
        body.mass = 1f;
        // Continuous detection tests the path between physics steps and not just the end points,
        // which suits a small ball moving fast.
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = ball.AddComponent<SphereCollider>();
        // A little larger than the drawn radius of 0.22. As a trigger the ball reports contacts
        // without being bounced or pushed by them.
        sphere.radius = 0.25f;
        sphere.isTrigger = true;
        var projectile = ball.AddComponent<ThrowingHazardPropProjectile>();
        // DestructibleTrigger is left out, so the mask covers a tree's trunk but not the wider
        // trigger around it.
        projectile.burstMask = (1 << GameLayers.Vehicle) | (1 << GameLayers.Ground) | (1 << GameLayers.DestructibleSmall)
            | (1 << GameLayers.Destructible) | (1 << GameLayers.VehicleTraffic);
        projectile.hitForce = 3500f;
        return ball;
    }

    private static void CrowShape(MeshBatch b, Vector3 at, float yaw, bool flying)
    {
        var turn = Quaternion.Euler(new Vector3(0f, yaw, 0f));
        // Places a point given in the crow's own space, turned by its yaw and then moved to its
        // perch. The crow faces +z before the turn, with its beak at z of 0.42 and its tail at
        // -0.36.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        var e = new Vector3(0f, yaw, 0f);
        b.Add(Meshes.Sphere(0.2f, Feather, 8, 6), P(0f, 0.22f, 0f), e, new Vector3(0.85f, 0.8f, 1.5f));
        b.Add(Meshes.Sphere(0.12f, Feather, 8, 6), P(0f, 0.38f, 0.26f), e);
        b.Add(Meshes.Cone(0.045f, 0.16f, Beak, 6), P(0f, 0.37f, 0.42f), new Vector3(90f, yaw, 0f));
        b.Add(Meshes.Box(new Vector3(0.16f, 0.03f, 0.26f), Feather), P(0f, 0.22f, -0.36f), new Vector3(-10f, yaw, 0f));
        // Folded wings are drawn only for a perched crow; the flying one gets its wings from Crow
        // as separate, animated children.
        if (flying) return;
        {
            b.Add(Meshes.Box(new Vector3(0.05f, 0.16f, 0.34f), Feather), P(0.15f, 0.22f, -0.02f), e);
            b.Add(Meshes.Box(new Vector3(0.05f, 0.16f, 0.34f), Feather), P(-0.15f, 0.22f, -0.02f), e);
        }
    }

    /// <summary>The flying crow the spawner pools: wings spread, cawing as it leaves.</summary>
    private static GameObject Crow()
    {
        var root = GameObject.CreateTemplate(CrowSpawner.CrowName);
        root.SetActive(false);
        var b = new MeshBatch();
        CrowShape(b, Vector3.Zero, 0f, flying: true);
        root.AddComponent<MeshFilter>().sharedMesh = b.Merge("CrowFlying");
        root.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var wing = Meshes.Box(new Vector3(0.62f, 0.03f, 0.24f), Feather);
        foreach (var (name, side) in new[] { (CrowWingLeft, -1f), (CrowWingRight, 1f) })
        {
            // Hinged at the shoulder, so the wing beats about the body's length.
            var shoulder = new GameObject(name, root.transform);
            shoulder.transform.localPosition = new Vector3(side * 0.05f, 0.3f, 0f);
            var wb = new MeshBatch();
            // The wing is 0.62 wide and its centre is shifted by half of that, so its inner edge
            // lies on the shoulder's origin, the point it turns about.
            wb.Add(wing, new Vector3(side * 0.31f, 0f, 0f));
            shoulder.AddComponent<MeshFilter>().sharedMesh = wb.Merge("CrowWing" + (side < 0f ? "L" : "R"));
            shoulder.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        }
        root.AddComponent<Animator>().runtimeAnimatorController = CrowFlapping();
        // Crows that leave a rail together beat their wings each at its own point of the stroke.
        var offset = root.AddComponent<AnimationTimeOffset>();
        // This must be the name under which CrowFlapping adds its state, hence the shared
        // constant.
        offset.stateName = CrowFlapState;
        offset.randomTime = true;
        var voice = new GameObject("Voice", root.transform).AddComponent<AudioSource>();
        voice.clip = SoundBank.Caw();
        // A blend of 1 makes the sound fully positional, so the caw comes from the bird and fades
        // with distance.
        voice.spatialBlend = 1f;
        // In a type argument the name means the Crow component, not the method it stands in.
        root.AddComponent<Crow>();
        return root;
    }

    /// <summary>
    /// The wing names are both the shoulder objects' names and the paths the clip's curves use to
    /// find them, so the two must stay equal or the wings stop beating.
    /// </summary>
    public const string CrowWingLeft = "WingLeft", CrowWingRight = "WingRight", CrowFlapState = "Flap";
    public const float CrowFlapSeconds = 0.32f, CrowWingUp = 40f, CrowWingDown = -25f;

    /// <summary>The wings' beat: up and down about the shoulders, looping.</summary>
    private static AnimatorController CrowFlapping()
    {
        var clip = new AnimationClip("CrowFlap") { wrapMode = WrapMode.Loop, length = CrowFlapSeconds };
        // The side factor mirrors the stroke. The right wing goes from 40 to -25 at 0.16 seconds
        // and back to 40 at 0.32; the left goes from -40 to 25 and back. The first and last keys
        // are equal, so the loop has no jump.
        foreach (var (name, side) in new[] { (CrowWingLeft, -1f), (CrowWingRight, 1f) })
            clip.SetCurve(name, typeof(Transform), "localEulerAngles.z", new AnimationCurve(
                new Keyframe(0f, side * CrowWingUp), new Keyframe(CrowFlapSeconds * 0.5f, side * CrowWingDown), new Keyframe(CrowFlapSeconds, side * CrowWingUp)));
        var controller = new AnimatorController("CrowFlapping");
        controller.AddState(CrowFlapState, clip);
        return controller;
    }

    /// <summary>A fence rail by the road with three crows on it, and a trigger across the road that sends them up.</summary>
    private static GameObject CrowPerch()
    {
        var root = GameObject.CreateTemplate(CrowPerchName);
        root.SetActive(false);
        var post = new MeshBatch();
        foreach (float z in new[] { -1.6f, 1.6f }) post.Add(Meshes.Box(new Vector3(0.16f, 1.5f, 0.16f), WoodDark), new Vector3(0f, 0.75f, z));
        post.Add(Meshes.Box(new Vector3(0.12f, 0.14f, 3.6f), Wood), new Vector3(0f, 1.4f, 0f));
        // The rail and the crows are separate meshes, so the birds can be hidden while the rail
        // stays.
        var fixedPart = new GameObject("Post", root.transform) { layer = GameLayers.Props };
        fixedPart.AddComponent<MeshFilter>().sharedMesh = post.Merge("CrowPost");
        fixedPart.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;

        var perched = new MeshBatch();
        // One list sets both the drawn crows and the spawn points, so flying crows start where
        // perched ones sat. The spacing is uneven, and the yaw of z times 40 gives -44, 4 and 48
        // degrees, so the birds do not look lined up. Their height of 1.47 is the rail's top: 1.4
        // plus half of 0.14.
        float[] zs = [-1.1f, 0.1f, 1.2f];
        foreach (float z in zs) CrowShape(perched, new Vector3(0f, 1.47f, z), z * 40f, flying: false);
        var mesh = new GameObject(CrowTrigger.MeshName, root.transform) { layer = GameLayers.Props };
        mesh.AddComponent<MeshFilter>().sharedMesh = perched.Merge("CrowsPerched");
        mesh.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        mesh.AddComponent<Unbatched>();

        var points = new Transform[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            points[i] = new GameObject("Spawn" + i, root.transform).transform;
            points[i].localPosition = new Vector3(0f, 1.5f, zs[i]);
        }

        // Wide enough to reach across the road from either verge; on the layer ray casts pass through, so the
        // wheels' ground probes and other casts across the road never meet it.
        root.layer = IgnoreRaycastLayer;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        // Reaches 18 to each side of the rail, from the ground up to 3, and 3 before and behind it
        // along z.
        box.size = new Vector3(36f, 3f, 6f);
        root.AddComponent<CrowTrigger>().spawnPoints = points;
        return root;
    }

    /// <summary>A pale ring that spreads on the water from a splash.</summary>
    private static GameObject RippleRing()
    {
        var root = GameObject.CreateTemplate("Ripple");
        root.SetActive(false);
        var b = new MeshBatch();
        const int segments = 18;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            // The pieces lie on a circle of radius 1, 0.349 of arc apart, and are 0.36 long, so
            // they just overlap into a closed ring. The yaw of 90 degrees minus the angle turns
            // each along the circle: at angle 0 the piece at +x is turned to run along z, and at
            // 90 degrees the piece at +z keeps its length along x.
            b.Add(Meshes.Box(new Vector3(0.36f, 0.02f, 0.08f), Ripple), new Vector3(MathF.Cos(a), 0.02f, MathF.Sin(a)), new Vector3(0f, -a * 180f / MathF.PI + 90f, 0f));
        }
        root.AddComponent<MeshFilter>().sharedMesh = b.Merge("Ripple");
        root.AddComponent<MeshRenderer>().sharedMaterial = Looks.Get(Shader.TransparentName, Color.white);
        root.AddComponent<RippleSpread>();
        return root;
    }

    /// <summary>The scene's ripple pool and crow spawner, from their registered templates.</summary>
    public static void AddScenePools(Transform? parent)
    {
        var ripples = new GameObject(nameof(WaterRipplePool), parent);
        // Both pool objects are held inactive while they are filled, so their components wake with
        // the prefab and count already set. Activating one earlier would let it start with its
        // fields still empty.
        ripples.SetActive(false);
        var pool = ripples.AddComponent<WaterRipplePool>();
        pool.ripplePrefab = Resources.Load<GameObject>(RipplePath);
        pool.numRipples = 6;
        ripples.SetActive(true);

        var crows = new GameObject(nameof(CrowSpawner), parent);
        crows.SetActive(false);
        // If the crow template cannot be loaded, the pool gets an empty list instead of one
        // holding a null.
        crows.AddComponent<ObjectPool>().objects = Resources.Load<GameObject>(CrowPath) is { } crow ? [crow] : [];
        crows.AddComponent<CrowSpawner>();
        crows.SetActive(true);
    }
}
