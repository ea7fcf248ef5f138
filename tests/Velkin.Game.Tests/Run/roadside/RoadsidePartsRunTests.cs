using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// What the road a run lays carries beyond its sections' shapes, headless in the game scene: the teleport's
/// beam, beacons, approach zone and loose drums, props that let a protected vehicle through, the asphalt of
/// the loop and teleport decks under snow, and the road back on its centre line after a loop.
/// </summary>
public sealed class RoadsidePartsRunTests : SeededRunFixture
{
    private static Vehicle SeededRun(int seed, int theme = -1)
    {
        RandomStreams.Seed(seed);
        if (theme >= 0)
        {
            UseTheme(theme);
        }
        return StartRun();
    }

    private static List<WorldSection> Laid()
    {
        var laid = new List<WorldSection>();
        WorldBuilder.instance!.ForEachActiveSection(laid.Add);
        return laid;
    }

    /// <summary>Carries the held vehicle down the road high above it (clear of every zone and car) until a section named <paramref name="name"/> is laid ahead.</summary>
    private static WorldSection AdvanceUntilLaid(Vehicle vehicle, string name, float ahead = 0f)
    {
        var body = vehicle.rBody!;
        body.isKinematic = true;
        for (int i = 0; i < 3000; i++)
        {
            var found = Laid().FirstOrDefault(s => s.name == name && s.GetStartPoint().position.Z > body.position.Z + ahead);
            if (found is not null)
            {
                // A section just laid is dressed over the frames after its lay.
                for (int j = 0; j < 300 && WorldBuilder.instance?.sectionGenerating is not null; j++) Runtime.Frame(Step);
                return found;
            }
            body.position += new Vector3(0f, 0f, 8f);
            body.position = body.position with { Y = 40f };
            Runtime.Frame(Step);
        }
        throw new InvalidOperationException($"no {name} was laid in 24 km");
    }

    private static void CarryTo(Vehicle vehicle, float z)
    {
        var body = vehicle.rBody!;
        body.isKinematic = true;
        while (body.position.Z < z)
        {
            body.position = new Vector3(0f, 40f, MathF.Min(z, body.position.Z + 8f));
            Runtime.Frame(Step);
        }
    }

    [Fact]
    public void A_teleport_lights_its_beam_and_beacons_when_the_vehicle_comes_into_its_approach_and_puts_them_out_when_put_away()
    {
        var vehicle = SeededRun(2031);
        var teleport = AdvanceUntilLaid(vehicle, "Teleport", ahead: 60f);
        var movers = teleport.transform.Find(TeleportGates.MoversName)!;
        var lights = movers.Find(TeleportGates.LightsName)!.gameObject;
        Assert.False(lights.activeSelf);

        // Drive into the approach along the road, as a car does.
        var zone = movers.Find(TeleportGates.ApproachName)!;
        var body = vehicle.rBody!;
        body.isKinematic = true;
        body.rotation = Quaternion.Identity;
        for (float z = zone.position.Z - 10f; z < zone.position.Z + 6f; z += 0.5f)
        {
            body.position = new Vector3(zone.position.X, zone.position.Y - 1.2f, z);
            Runtime.Frame(Step);
        }
        Assert.True(lights.activeSelf, "the approach zone did not light the gate");
        Runtime.RunFrames(2, Step);

        var beam = lights.transform.Find(TeleportGates.BeamName)!;
        Transform from = movers.Find(TeleportGates.BeamFromName)!, to = movers.Find(TeleportGates.BeamToName)!;
        Assert.True(beam.gameObject.activeInHierarchy);
        Assert.True(Vector3.Distance(beam.position, from.position) < 1e-3f);
        Assert.Equal(Vector3.Distance(from.position, to.position), beam.localScale.Z, 2);
        Assert.True(Vector3.Dot(beam.forward, Vector3.Normalize(to.position - from.position)) > 0.999f);

        var cam = CameraFacingQuad.CurrentCamera()!;
        Assert.Same(CameraManager.instance!.activeCameraTransform, cam);
        var beacons = lights.GetComponentsInChildren<CameraFacingQuad>();
        Assert.Equal(2, beacons.Length);
        foreach (var beacon in beacons)
        {
            var facing = beacon.transform.forward;
            var toCam = cam.position - beacon.transform.position;
            Assert.Equal(0f, facing.Y, 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(facing with { Y = 0f }), Vector3.Normalize(toCam with { Y = 0f })) > 0.999f, "a beacon does not face the camera");
        }

        // Left behind, the section goes back to the pool and its gate goes dark for the next time it is laid.
        float past = teleport.GetEndPoint().position.Z;
        for (int i = 0; i < 200 && teleport.gameObject.activeSelf; i++) CarryTo(vehicle, past + 8f * (i + 1));
        Assert.False(teleport.gameObject.activeSelf, "the teleport was never put away");
        Assert.False(lights.activeSelf);
    }

    [Fact]
    public void A_loose_drum_on_the_teleport_approach_sleeps_until_the_vehicle_knocks_it_and_then_lets_that_vehicle_through()
    {
        var vehicle = SeededRun(2031);
        var teleport = AdvanceUntilLaid(vehicle, "Teleport", ahead: 60f);
        Runtime.RunFrames(2, Step);
        var drums = teleport.GetComponentsInChildren<DisableCollisionWithOther>();
        Assert.Equal(8, drums.Length);
        Assert.All(drums, d => Assert.True(d.GetComponent<Rigidbody>()!.IsSleeping(), "a drum is awake before anything touched it"));

        var drum = drums.OrderBy(d => d.transform.position.Z).First(d => d.transform.position.X > teleport.GetStartPoint().position.X);
        var drumBody = drum.GetComponent<Rigidbody>()!;
        var start = drum.transform.position;
        var body = vehicle.rBody!;
        body.isKinematic = false;
        body.position = new Vector3(start.X - 0.6f, start.Y + 0.6f, start.Z - 8f);
        body.rotation = Quaternion.Identity;
        body.velocity = new Vector3(0f, 0f, 12f);
        body.angularVelocity = Vector3.Zero;
        var mine = drum.GetComponentInChildren<Collider>()!;
        var theirs = vehicle.rBody!.gameObject.GetComponentInChildren<Collider>()!;
        Assert.True(StepUntil(() => Physics.GetIgnoreCollision(theirs, mine), 120), "the vehicle never touched the drum");
        Frames(0.3f);
        Assert.True(Vector3.Distance(drum.transform.position, start) > 0.3f || drumBody.velocity.Length() > 0.5f, "the drum was not knocked");
    }

    [Fact]
    public void Solid_props_laid_while_armour_is_up_come_without_their_colliders_and_get_them_back_in_the_pool()
    {
        var vehicle = SeededRun(77, theme: 1);
        var abilities = vehicle.abilityManager!;
        abilities.ActivateAbility(Vehicle.Ability.Armor);
        Assert.False(GameManager.GetPropCollisionsEnabled());
        float armouredAt = vehicle.rBody!.position.Z;

        var seen = new List<DisableCollidersOnShieldActive>();
        var body = vehicle.rBody!;
        body.isKinematic = true;
        for (int i = 0; i < 400 && seen.Count < 3; i++)
        {
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            Runtime.Frame(Step);
            foreach (var prop in EngineObject.FindObjectsOfType<DisableCollidersOnShieldActive>())
                if (prop.transform.position.Z > armouredAt + 400f && !seen.Contains(prop)) seen.Add(prop);
        }
        Assert.True(seen.Count >= 3, $"{seen.Count} solid props laid in 3 km");
        foreach (var prop in seen)
        {
            var colliders = prop.GetComponentsInChildren<Collider>(includeInactive: true);
            // A crown meets no vehicle: it stays on for the cameras, protection or not.
            bool Sight(Collider c) => c.gameObject.layer == GameLayers.CameraSight;
            Assert.All(colliders.Where(c => !c.isTrigger && !Sight(c)), c => Assert.False(c.enabled, $"{prop.name} keeps a solid collider"));
            Assert.All(colliders.Where(c => c.isTrigger || Sight(c)), c => Assert.True(c.enabled, $"{prop.name} lost {c.name}"));
        }

        // With the armour gone, once they have been back in the pool (and maybe laid again), they are whole again.
        abilities.DeactivateAbility(Vehicle.Ability.Armor);
        Assert.True(GameManager.GetPropCollisionsEnabled());
        CarryTo(vehicle, seen.Max(p => p.transform.position.Z) + 500f);
        Assert.All(seen, p => Assert.All(p.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.enabled, $"{p.name} {c.name}")));
    }

    /// <summary>
    /// The roadside's rocks, bales and snowmen, and the trunks of its trees and cacti, are solid where the crash
    /// camera's sight line meets them: before, they were drawn only, and a thrown rider lay with the head inside a
    /// field's rock, out of every view.
    /// </summary>
    [Theory]
    [InlineData(0, "Rock_A", "Cactus_A")]
    [InlineData(1, "Rock_A", "Tree_Oak")]
    [InlineData(ThemeInfo.SNOW_INDEX, "Rock_Snow", "Tree_PineSnow")]
    public void Roadside_rocks_and_trunks_stand_in_the_crash_cameras_sight_line(int theme, string rock, string tree)
    {
        var vehicle = SeededRun(41, theme);
        CarryTo(vehicle, vehicle.rBody!.position.Z + 300f);
        int mask = CrashCam.instance!.lineOfSightmask;
        var laid = Laid().SelectMany(s => s.GetComponentsInChildren<DisableCollidersOnShieldActive>())
            .Where(p => p.transform.Find(PropTemplates.SolidName) is not null).ToList();
        foreach (var name in new[] { rock, tree })
        {
            var kind = laid.Where(p => IsCopyOf(p, name)).ToList();
            Assert.True(kind.Count > 0, $"no {name} laid");
            foreach (var prop in kind)
            {
                var solid = prop.transform.Find(PropTemplates.SolidName)!.GetComponent<Collider>()!;
                // Just under its top: a rock sits down in the ground, and one in a field may lie under a dune's sand.
                var middle = solid.bounds.center with { Y = solid.bounds.max.Y - 0.2f };
                if (Physics.Linecast(middle + Vector3.UnitY * 8f, middle, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) continue;
                // Down onto it from above, as a camera over the verge looks at a rider lying beyond it: a tree's crown
                // over its trunk meets the line first.
                Assert.True(Physics.Linecast(middle + Vector3.UnitY * 8f, middle, out var hit, mask, QueryTriggerInteraction.Ignore)
                    && (hit.collider == solid || hit.collider.transform.IsChildOf(prop.transform.Find(PropTemplates.SightName) ?? solid.transform)),
                    $"{prop.name} at {prop.transform.position}: the sight line meets {(hit.collider is { } c ? c.name : "nothing")}");
            }
        }
    }

    [Theory]
    [InlineData(ThemeInfo.SNOW_INDEX)]
    [InlineData(ThemeInfo.CHRISTMAS_INDEX)]
    public void Under_snow_the_loop_and_teleport_decks_bake_to_the_same_asphalt_as_with_no_filters(int theme)
    {
        var vehicle = SeededRun(2031, theme);
        Assert.Equal(theme, ThemeInfo.currentIndex);
        foreach (string name in new[] { "Loop", "Teleport" })
        {
            var section = AdvanceUntilLaid(vehicle, name);
            var baked = new Dictionary<Vector3, Color>();
            for (int i = 0; section.transform.Find(WorldSection.BakeChunkName(i)) is { } chunk; i++)
            {
                var mesh = chunk.GetComponent<MeshFilter>()!.sharedMesh!;
                var (v, c) = (mesh.vertices, mesh.colors);
                for (int k = 0; k < v.Length; k++) baked.TryAdd(Round(v[k]), c[k]);
            }
            var others = new HashSet<Vector3>();
            foreach (var filter in section.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (!filter.name.StartsWith(WorldSection.BakePrefix, StringComparison.Ordinal) && filter.name != "Deck")
                    foreach (var p in filter.sharedMesh!.vertices) others.Add(Round(p));

            var deck = section.transform.Find(SectionBuilder.RoadGroup + "/Deck")!.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Equal(name + "_Deck", deck.name);
            var plain = VertexFilter.BakeLighting([new CombineInstance { mesh = deck, transform = Matrix4x4.Identity }], null, 0, null);
            var (pv, pc) = (plain.vertices, plain.colors);
            // The deck's hard edges put two vertices on one point; only points of one vertex can be told apart.
            var shared = pv.GroupBy(Round).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
            int compared = 0;
            for (int k = 0; k < pv.Length; k++)
            {
                var at = Round(pv[k]);
                if (shared.Contains(at) || others.Contains(at) || !baked.TryGetValue(at, out var got)) continue;
                Assert.True(Math.Abs(got.r - pc[k].r) < 2e-3f && Math.Abs(got.b - pc[k].b) < 2e-3f, $"{deck.name} at {pv[k]} baked {got}, asphalt is {pc[k]}");
                compared++;
            }
            Assert.True(compared > 50, $"{compared} deck vertices of {name} found in its bake");
            Assert.True(pc.Any(c => c.b < 0.3f), "the deck is not dark asphalt");
        }
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));

    [Fact]
    public void After_a_loop_and_the_bend_back_the_rocket_pack_keeps_the_thrown_driver_over_the_road()
    {
        var vehicle = SeededRun(2031);
        var back = AdvanceUntilLaid(vehicle, RoadSections.LoopReturnName, ahead: 20f);
        var loop = back.previous!;
        Assert.Equal("Loop", loop.name);
        var end = back.GetEndPoint().position;
        Assert.Equal(loop.GetStartPoint().position.X, end.X, 2);
        Assert.True(MathF.Abs(end.X) < 0.05f, $"the road comes back to x = {end.X}");
        CarryTo(vehicle, end.Z - 150f);

        // Driven off the end of the bend back at cruising speed, then thrown with the pack lit.
        var body = vehicle.rBody!;
        body.isKinematic = false;
        body.position = end + new Vector3(0f, 1f, 2f);
        body.rotation = Quaternion.Identity;
        body.velocity = new Vector3(0f, 0f, 24f);
        Frames(0.3f);
        var driver = vehicle.myDriver!;
        driver.AddCrashEffect(nameof(CrashEffect.Effect.RocketPack), false);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var rocket = (RocketPack)CrashEffect.GetEffectData(CrashEffect.Effect.RocketPack)!;
        var thrown = driver.mainBody!;
        float widest = 0f;
        GameSeconds(rocket.duration, () =>
        {
            float centre = RoadCentreX(thrown.position.Z);
            widest = MathF.Max(widest, MathF.Abs(thrown.position.X - centre));
        });
        Assert.True(thrown.position.Z > end.Z + 20f, "the pack did not carry the driver on");
        Assert.True(widest < SectionShape.HalfWidth + 3f, $"the driver strayed {widest} m from the road's centre");
    }

    // The road's centre across at z, from the laid section that holds it (its ends joined straight).
    private static float RoadCentreX(float z)
    {
        foreach (var s in Laid())
        {
            Vector3 a = s.GetStartPoint().position, b = s.GetEndPoint().position;
            if (z < a.Z || z > b.Z) continue;
            return a.X + (b.X - a.X) * (z - a.Z) / MathF.Max(1e-3f, b.Z - a.Z);
        }
        return 0f;
    }

    [Theory]
    [InlineData(ThemeInfo.SNOW_INDEX, true)]
    [InlineData(0, false)]
    public void The_title_hills_take_the_themes_colours_through_their_sections_reskin(int theme, bool recoloured)
    {
        UseTheme(theme);
        LoadGameScene();
        var intro = EngineObject.FindObjectsOfType<IntroController>().Single();
        var hills = intro.transform.Find(IntroController.BackgroundMountainsName + "/" + SectionBuilder.MeshesGroup)!;
        var range = hills.Find("Range")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(recoloured, range.name.EndsWith("_rebake", StringComparison.Ordinal));
        if (!recoloured) return;
        var original = IntroTemplates.RingMesh();
        Assert.NotEqual(original.colors, range.colors);
        Assert.Equal(original.vertices, range.vertices);
    }

    [Fact]
    public void Beacons_face_the_intro_camera_before_the_run_the_run_camera_during_it_and_the_photo_camera_in_photo_mode()
    {
        var gm = LoadGameScene();
        gm.StartGameIntro();
        Assert.True(StepUntil(() => Cutscene.activeCameraXForm is { } shot && shot, 120), "the intro never showed a camera");
        Assert.False(GameManager.gameStarted);
        Assert.Same(Cutscene.activeCameraXForm, CameraFacingQuad.CurrentCamera());

        Assert.True(StepUntil(() => GameManager.gameStarted, 60 * 30), "the run never started");
        Assert.Same(CameraManager.instance!.activeCameraTransform, CameraFacingQuad.CurrentCamera());

        gm.screenshotMode = true;
        HUDManager.instance!.Screenshot();
        Runtime.Frame(Step);
        Assert.NotNull(ScreenShotCameraController.camXForm);
        Assert.Same(ScreenShotCameraController.camXForm, CameraFacingQuad.CurrentCamera());
    }

    [Fact]
    public void Crows_that_leave_together_beat_their_wings_out_of_step()
    {
        // Seeded: each crow's point in the beat is a random draw, and unseeded draws close together failed now and then.
        SeededRun(2031);
        var spawner = CrowSpawner.instance!;
        for (int i = 0; i < 3; i++) spawner.SpawnCrowImmediate(new Vector3(8f, 2f, 40f + i));
        var crows = EngineObject.FindObjectsOfType<Crow>().Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.Equal(3, crows.Count);
        var wings = crows.Select(c => c.transform.Find(HazardTemplates.CrowWingRight)!).ToList();
        var (low, high) = (new float[3], new float[3]);
        Array.Fill(low, float.MaxValue);
        Array.Fill(high, float.MinValue);
        float widestSpread = 0f;
        Frames(0.5f, () =>
        {
            var angles = wings.Select(w => Mathf.DeltaAngle(0f, w.localEulerAngles.Z)).ToArray();
            for (int k = 0; k < 3; k++) (low[k], high[k]) = (MathF.Min(low[k], angles[k]), MathF.Max(high[k], angles[k]));
            widestSpread = MathF.Max(widestSpread, angles.Max() - angles.Min());
        });
        // Each wing sweeps its whole beat, and at some moment the three are far apart in it.
        for (int k = 0; k < 3; k++) Assert.True(high[k] - low[k] > 50f, $"crow {k}'s wing swept {low[k]}° to {high[k]}°");
        Assert.True(widestSpread > 15f, $"the wings kept within {widestSpread}° of one another");
    }
}
