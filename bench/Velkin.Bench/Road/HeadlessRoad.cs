using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Content.Road;

namespace Velkin.Bench.Road;

/// <summary>
/// The road builder on its own in a headless runtime, with a folder of its own for the bake: a seeded road begun
/// under a body at the driver's start, and its end.
/// </summary>
internal static class HeadlessRoad
{
    public const float Step = 1f / 60f;

    public static (string folder, WorldBuilder builder, Transform body) Begin(string folderPrefix, Action? beforeContent = null)
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        var folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        AppFolders.Configure(folder);
        WorldBuilder.ResetStatics();
        beforeContent?.Invoke();
        ContentManifest.RegisterAll();
        WorldBuilder.applySeed = static () => WorldBuilder.rngSeed = 2026;
        RoadSections.BuildStartSection();
        var builder = RoadSections.AddBuilder(null, null);
        var body = new GameObject("Body").transform;
        body.position = new Vector3(0f, 0f, RoadSections.DriverStartZ);
        Runtime.Frame(Step);
        builder.StartBuild(body);
        return (folder, builder, body);
    }

    public static void End(string folder)
    {
        WorldBuilder.ResetStatics();
        Runtime.Reset();
        AppFolders.Configure(null);
        Directory.Delete(folder, recursive: true);
    }
}
