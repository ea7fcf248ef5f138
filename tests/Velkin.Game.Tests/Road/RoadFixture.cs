using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.Game.Content.Road;

namespace Velkin.Game.Tests.Road;

/// <summary>A headless game scene holding only the road: the start section, the builder and a body to drive along it.</summary>
public abstract class RoadFixture : AppFixture
{
    protected RoadFixture()
    {
        // The road preloads its sections as the game does; the other fixtures leave that out.
        WorldBuilder.preloadSectionNames = WorldBuilder.SectionNames;
        ContentManifest.RegisterAll();
        // Each test bakes afresh unless it stores a cache file itself.
        string bakes = Velkin.Game.Core.FileCache.GetParentCacheDir() + "/lightbake";
        if (Directory.Exists(bakes)) Directory.Delete(bakes, recursive: true);
    }

    /// <summary>A fresh scene with the road and a body at the driver's start; building starts after the first frame.</summary>
    protected static (WorldBuilder builder, Transform body) StartRoad(int? seed = null, int? layAhead = null)
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = seed ?? -1;
        RoadSections.BuildStartSection();
        var builder = RoadSections.AddBuilder(null, null);
        var body = new GameObject("Body").transform;
        body.position = new Vector3(0f, 1f, RoadSections.DriverStartZ);
        Runtime.Frame(Step);
        if (layAhead is { } ahead) builder.minDistanceFromEnd = ahead;
        builder.StartBuild(body);
        return (builder, body);
    }

    /// <summary>The chain from the start section's next, as name, reversal and where each root stands.</summary>
    protected static List<(string name, bool reversed, Vector3 at)> Chain(WorldBuilder builder)
    {
        var chain = new List<(string, bool, Vector3)>();
        builder.ForEachActiveSection(s => chain.Add((s.name, s.reversed, s.transform.position)));
        return chain;
    }
}
