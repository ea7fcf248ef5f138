using Velkin.Game.App;
using Velkin.Game.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>What casts and receives the sun's shadow in a run begun from the title, and the quality levels that shed it.</summary>
[Collection("Runtime")]
public sealed class ShadowRunTests : TitleRunFixture
{
    private static bool Opaque(Renderer r) => r.sharedMaterial is { } m && m.renderQueue < 2500;

    /// <summary>The shadow passes and casters of drawing every enabled camera once (headless, the renderer counts and draws nothing).</summary>
    private static (int passes, int casters) Drawn()
    {
        var before = Graphics.currentFrameStats;
        foreach (var camera in Camera.allCameras) camera.Render();
        var after = Graphics.currentFrameStats;
        return (after.shadowPasses - before.shadowPasses, after.shadowCasters - before.shadowCasters);
    }

    [Fact]
    public void In_a_run_the_sun_casts_the_vehicle_driver_props_animals_and_traffic_onto_the_road_and_effects_stay_out()
    {
        LoadGameScene();
        PressDrive(900);
        var vehicle = GameManager.instance!.playerVehicle!;
        Runtime.RunFrames(30, Step);

        Assert.NotNull(RenderSettings.sun);
        Assert.Equal(LightShadows.Soft, RenderSettings.sun!.shadows);
        var (passes, casters) = Drawn();
        Assert.True(passes >= 1, "no shadow pass in a run");
        Assert.True(casters >= 5, $"only {casters} casters drawn into the map");
        // In normal play no quality manager exists, so the engine's own level holds: hard shadows from the medium map.
        Assert.Null(QualityManager.instance);
        Assert.Equal((ShadowQuality.HardOnly, ShadowResolution.Medium), (QualitySettings.shadows, QualitySettings.shadowResolution));

        // Vehicle and driver: every opaque part casts; the head through its shadow twin, and the faces on it not at all.
        var body = vehicle.GetComponentsInChildren<MeshRenderer>().Where(Opaque).ToList();
        Assert.NotEmpty(body);
        bool OnTheHead(Renderer r) => r.name == "Head" || Driver.FaceNames.Contains(r.name);
        Assert.All(body, r => Assert.True(r.shadowCastingMode != ShadowCastingMode.Off || OnTheHead(r), $"{r.name} of the vehicle casts no shadow"));
        Assert.All(body.Where(r => Driver.FaceNames.Contains(r.name)), r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));
        var rider = EngineObject.FindObjectsOfType<Driver>().Single(d => d.GetComponentInParent<Vehicle>() is null || ReferenceEquals(d.GetComponentInParent<Vehicle>(), vehicle));
        var twin = rider.transform.Find(Driver.HeadShadowPath)!.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShadowCastingMode.ShadowsOnly, twin.shadowCastingMode);
        Assert.NotNull(twin.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(ShadowCastingMode.Off, rider.transform.Find(Driver.HeadPath)!.GetComponent<MeshRenderer>()!.shadowCastingMode);

        // The road's baked chunks receive and do not cast; the props merged beside it cast as one.
        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
        var road = renderers.Where(r => r.name.StartsWith(WorldSection.BakePrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(road);
        Assert.All(road, r => Assert.True(r.receiveShadows && r.shadowCastingMode == ShadowCastingMode.Off, r.name));
        var props = renderers.Where(r => r.name.StartsWith(SectionPropBatch.BatchPrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(props);
        Assert.All(props, r => Assert.NotEqual(ShadowCastingMode.Off, r.shadowCastingMode));
        foreach (var owner in EngineObject.FindObjectsOfType<AnimalHazard>().Cast<Component>().Concat(EngineObject.FindObjectsOfType<VehicleTraffic>()))
            Assert.All(owner.GetComponentsInChildren<MeshRenderer>().Where(Opaque), r => Assert.NotEqual(ShadowCastingMode.Off, r.shadowCastingMode));

        // Particles, trails and lines neither cast nor receive.
        var effects = EngineObject.FindObjectsOfTypeAll<Renderer>().Where(r => r is ParticleSystemRenderer or TrailRenderer or LineRenderer).ToList();
        Assert.NotEmpty(effects);
        Assert.All(effects, r => Assert.True(r.shadowCastingMode == ShadowCastingMode.Off && !r.receiveShadows, r.name));
    }

    [Fact]
    public void The_quality_step_down_on_a_slow_machine_sheds_the_shadows()
    {
        SystemInfo.systemMemorySize = 8192;
        LoadGameScene();
        if (Global.instance is not { } app || !app) new GameObject("Global").AddComponent<Global>();
        QualityManager.Create();
        var quality = QualityManager.instance!;
        quality.processFramerate = true;
        PressDrive(900);
        Runtime.RunFrames(5, Step);
        Assert.True(Drawn().passes >= 1);
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);

        // Ten frames a second: each five-second sample drops a level, down to Poor, which has no shadows.
        var seen = new List<(QualityManager.Level level, ShadowQuality shadows, ShadowResolution resolution)>();
        for (int i = 0; i < 300 && quality.level != QualityManager.Level.Poor; i++)
        {
            Runtime.Frame(0.1f);
            if (seen.Count == 0 || seen[^1].level != quality.level) seen.Add((quality.level, QualitySettings.shadows, QualitySettings.shadowResolution));
        }
        Runtime.RunFrames(3, 0.1f);

        Assert.Equal(QualityManager.Level.Poor, quality.level);
        Assert.Contains((QualityManager.Level.Medium, ShadowQuality.HardOnly, ShadowResolution.Medium), seen);
        Assert.Contains((QualityManager.Level.Low, ShadowQuality.HardOnly, ShadowResolution.Low), seen);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.Equal((0, 0), Drawn());
    }
}
