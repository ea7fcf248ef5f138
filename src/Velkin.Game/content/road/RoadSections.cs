using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The section templates the section grammar names, the scene's start section, and their manifest rows.
/// Lengths stay at or below one bake chunk (150 m) so each section draws as one mesh.
/// </summary>
public static class RoadSections
{
    /// <summary>Where the driver starts a run: score markers and the thrown hazards' idle line are measured from here.</summary>
    public const float DriverStartZ = -2000f;

    /// <summary>How much road the start section lays behind the driver's start, and its whole length.</summary>
    public const float StartBehind = 250f, StartLength = 300f;

    internal static readonly IReadOnlyList<SectionShape> Shapes =
    [
        new("Straight", 100f, 0f, 0f, SectionFeatures.Traffic),
        new("StraightRails", 100f, 0f, 0f, SectionFeatures.Rails),
        new("StraightTraffic", 140f, 0f, 0f, SectionFeatures.Paths),
        new("BendLeft", 120f, -14f, 0f, SectionFeatures.None),
        new("BendRight", 120f, 14f, 0f, SectionFeatures.None),
        new("Hill", 140f, 0f, 9f, SectionFeatures.None),
        new("Jump", 140f, 0f, 0f, SectionFeatures.Jump),
        new("Bridge", 140f, 0f, 0f, SectionFeatures.Bridge),
        new("Cliff", 140f, 0f, 0f, SectionFeatures.Cliff),
        new("Tunnel", 150f, 0f, 0f, SectionFeatures.Tunnel),
        new("Loop", 150f, LoopTrack.shift, 0f, SectionFeatures.Loop)
        {
            easeFrom = (LoopTrack.EntryZ - LoopTrack.DriftRamp) / 150f,
            easeTo = (LoopTrack.exitZ + LoopTrack.DriftRamp) / 150f,
        },
        new("Teleport", 150f, 0f, 0f, SectionFeatures.Teleport),
        // The long bend that brings the road back across after a loop, so the road's centre stays at x = 0.
        new(LoopReturnName, 150f, -LoopTrack.shift, 0f, SectionFeatures.None),
    ];

    /// <summary>The section the grammar lays after every loop.</summary>
    public const string LoopReturnName = "LoopReturn";

    /// <summary>The child paths the road builder and the sections look up in each template.</summary>
    private static readonly string[] TemplateChildren =
    [
        WorldSection.StartPointName, WorldSection.EndPointName,
        SectionBuilder.RoadGroup + "/Deck", SectionBuilder.MeshesGroup + "/Ground", SectionBuilder.PropsGroup, SectionBuilder.CollisionName,
    ];

    /// <summary>Manifest rows: the grammar files and every section template under the sections folder.</summary>
    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.File(ContentPaths.SectionRules, underRoot: true),
        ContentEntry.File(ContentPaths.PropRules, underRoot: true),
        ContentEntry.File(ContentPaths.FilterRules),
        ContentEntry.Folder(ContentPaths.VertexFiltersFolder, ["FieldGrassFilter", "FieldLushFilter", "SnowSandFilter", "FrostFilter"]),
        ContentEntry.Folder(ContentPaths.CommonPropsFolder, []),
        .. PropTemplates.entries,
        .. HazardTemplates.entries,
        .. AnimalTemplates.entries,
        .. FarmYard.entries,
        ContentEntry.Folder(ContentPaths.PropsFolder, [], underRoot: true),
        .. Shapes.Select(static shape => ContentEntry.Template(
            ContentPaths.SectionsFolder + "/" + shape.name, () => SectionBuilder.Build(shape), TemplateChildren) with { underRoot = true }),
    ];

    /// <summary>
    /// The scene's start section, named as the road builder finds it: a straight whose end lies less than the
    /// builder's add distance ahead of the driver's start, with road behind the start for the intro.
    /// </summary>
    /// <remarks>The gantry over it is sized for a vehicle <paramref name="gantrySize"/> times a car's size (see <see cref="StartGantry"/>).</remarks>
    public static GameObject BuildStartSection(float gantrySize = 1f)
    {
        var root = new GameObject(WorldBuilder.StartSectionName);
        root.SetActive(false);
        SectionBuilder.Build(new SectionShape(WorldBuilder.StartSectionName, StartLength, 0f, 0f, SectionFeatures.None), root);
        StartGantry.Build(root.transform, StartBehind, gantrySize);
        root.transform.position = new Vector3(0f, 0f, DriverStartZ - StartBehind);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The road builder of a game scene, with the shared bake material and <paramref name="sun"/> as its bake
    /// light set before it wakes, since waking makes (and bakes) the section pool, and the world's edge behind
    /// the laid road.
    /// </summary>
    public static WorldBuilder AddBuilder(Transform? parent, Light? sun)
    {
        var holder = new GameObject(nameof(WorldBuilder), parent);
        holder.SetActive(false);
        var builder = holder.AddComponent<WorldBuilder>();
        builder.bakeMaterial = RoadLooks.bake;
        builder.bakeLight = sun;
        builder.backEdge = SectionZones.BackEdge(holder.transform);
        holder.SetActive(true);
        return builder;
    }
}
