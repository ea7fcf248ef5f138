using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Drivers;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Online;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Screens;
using Velkin.Game.Content.Selection;
using Velkin.Game.Content.Vehicles;

namespace Velkin.Game.Content;

/// <summary>
/// Every resource the game loads, in one table of path → builder or file, and the scenes by index.
/// <see cref="RegisterAll"/> is the one registration point; the launcher calls it before the first scene.
/// </summary>
/// <remarks>
/// To add content:
/// 1. Name its path in <see cref="ContentPaths"/> (base/), so the builder and the code that loads it share one constant.
/// 2. Add its row to the list of its area below, or give a new area a list of its own (as <see cref="PopupTemplates.entries"/>)
///    and splice it into <see cref="ResourceEntries"/>: a template (<see cref="ContentEntry.Template"/>) with the child paths its
///    users look up, a sprite, a sound, an asset built in code, or a data file or folder under resources/.
/// 3. Build it with the kit in content/kit/: shared looks and meshes, the interface tree builder.
/// The manifest test builds every row, loads every data file and checks every listed child path.
/// </remarks>
public static class ContentManifest
{
    /// <summary>The scenes by build index.</summary>
    public static readonly IReadOnlyList<SceneEntry> Scenes =
    [
        new(SceneCatalog.Splash, "Splash", SplashScene.Build),
        new(SceneCatalog.Game, "Game", GameSceneBuilder.Build),
        new(SceneCatalog.Bridge, "Bridge", BridgeSceneBuilder.Build),
        new(SceneCatalog.VehicleSelect, "VehicleSelect", VehicleSelectionSceneBuilder.Build),
        new(SceneCatalog.CostumeSelect, "CostumeSelect", CostumeSceneBuilder.Build),
        new(SceneCatalog.Environment, "Skybox", EnvironmentSceneBuilder.Build),
    ];

    private static readonly IReadOnlyList<ContentEntry> Startup =
    [
        ContentEntry.File(ContentPaths.ResourceRootFile),
        ContentEntry.Audio(ContentPaths.SplashAudio, SplashAudio.Build, underRoot: true),
        ContentEntry.Built(ContentPaths.DefaultLoadingPicture, DefaultLoadingPicture.Build),
        ContentEntry.Template(ContentPaths.LoadingCover, LoadingScreen.Cover, LoadingScreen.PictureName),
    ];

    private static readonly IReadOnlyList<ContentEntry> text =
    [
        ContentEntry.File(ContentPaths.ValidLanguages),
        ContentEntry.Folder(ContentPaths.TranslationFolder, Translation.GetBuiltInLanguages()),
        ContentEntry.Folder(ContentPaths.ProjectTranslationFolder, [], underRoot: true),
        // One font covers every script, so nothing is swapped.
        ContentEntry.Asset(ContentPaths.TranslationSwapperDatabase, static () => new TranslationSwapperDatabase([])),
    ];

    // A plain loop: the query over the shapes compiled about ten methods of its own at the manifest's registering.
    private static ContentEntry[] DistanceFieldEntries()
    {
        var shapes = (DistanceFieldShape[])Enum.GetValues(typeof(DistanceFieldShape));
        var entries = new ContentEntry[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            entries[i] = ContentEntry.Sprite(ContentPaths.DistanceFieldFolder + "/" + shape, () => DistanceFieldSprites.Get(shape));
        }
        return entries;
    }

    private static readonly IReadOnlyList<ContentEntry> InterfaceLooks =
    [
        ContentEntry.Folder(ContentPaths.PaletteFolder, ["InGame", "Menu"]),
        .. DistanceFieldEntries(),
        .. NotificationIcons.entries,
        .. ThemeIcons.entries,
        .. TitleBadge.entries,
    ];

    private static readonly IReadOnlyList<ContentEntry> Catalogues =
    [
        ContentEntry.File(ContentPaths.VehicleSet, underRoot: true),
        ContentEntry.File(ContentPaths.DriverSet, underRoot: true),
        ContentEntry.File(ContentPaths.CostumeSet, underRoot: true),
        ContentEntry.File(ContentPaths.Missions, underRoot: true),
        ContentEntry.Optional(ContentPaths.GamesServiceConfig, typeof(TextAsset), underRoot: true),
        ContentEntry.Folder(ContentPaths.SeasonsFolder, [], underRoot: true),
        ContentEntry.Asset(ContentPaths.ThemeSet, ThemeSetAsset.Build, underRoot: true),
        .. SkyFaces.entries,
    ];

    // Folders whose templates the road, vehicle and costume builders fill; each of their entries joins this table.
    private static readonly IReadOnlyList<ContentEntry> RunTemplates =
    [
        ContentEntry.Folder(ContentPaths.SectionsFolder, [], underRoot: true),
        ContentEntry.Folder(ContentPaths.CostumesFolder, [], underRoot: true),
        ContentEntry.Folder(ContentPaths.CommonCostumesFolder, []),
        CameraRigBuilder.entry,
        HeartBeatLightTemplate.entry,
        .. CrashEffectTemplates.entries,
    ];

    /// <summary>Every resource row, by area.</summary>
    public static readonly IReadOnlyList<ContentEntry> ResourceEntries =
    [
        .. Startup,
        .. text,
        .. InterfaceLooks,
        .. PopupTemplates.entries,
        .. EndOfRunBannersBuilder.entries,
        .. AudioObjects.entries,
        .. Catalogues,
        .. RunTemplates,
        .. RoadSections.entries,
        .. IntroTemplates.entries,
        .. VehicleTemplates.entries,
        .. DriverRigs.entries,
        .. DisplayDolls.entries,
        .. PrizeStageBuilder.entries,
        .. PresentBoxBuilder.entries,
    ];

    /// <summary>Registers every built resource under its path and every scene under its index.</summary>
    public static void RegisterAll()
    {
        GameLayers.Register();
        string? root = ResourceRoot.name;
        foreach (var entry in ResourceEntries)
        {
            if (entry.build is not { } build) continue;
            if (entry.underRoot && root is null) continue;
            Resources.RegisterFactory(entry.Resolve(root), build);
        }
        foreach (var scene in Scenes)
            SceneManager.RegisterScene(scene.index, scene.name, scene.build);
    }
}
