using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;

namespace Velkin.Game.Tests.Road;

/// <summary>A window with the content registered and the road builder's statics fresh, for screenshots of the road.</summary>
public abstract class RoadWindowFixture : AppFixture
{
    protected static readonly Color Sky = new(0.56f, 0.74f, 0.94f);

    protected RoadWindowFixture(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        // The road preloads its sections as the game does; the other fixtures leave that out.
        WorldBuilder.preloadSectionNames = WorldBuilder.SectionNames;
        ContentManifest.RegisterAll();
    }

    /// <summary>The start section, a seeded builder under a sun, a body at the driver's start and a camera; building has begun.</summary>
    protected static (WorldBuilder builder, Transform body, Camera cam) LayRoad(int seed, Vector3 cameraEuler)
    {
        var sun = SceneParts.Sun(null, "Sun", new Vector3(40f, -35f, 0f), new Color(1f, 0.95f, 0.85f), 1.0f);
        RoadSections.BuildStartSection();
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = seed;
        var builder = RoadSections.AddBuilder(null, sun);
        var body = new GameObject("Body").transform;
        body.position = new Vector3(0f, 0f, RoadSections.DriverStartZ);
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, cameraEuler, Sky, 60f);
        Runtime.Frame(Step);
        builder.StartBuild(body);
        return (builder, body, cam);
    }
}
