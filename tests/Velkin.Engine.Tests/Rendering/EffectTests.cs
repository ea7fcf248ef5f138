/*
 * Tests particles, trails, lines and sprites by stepping the runtime by hand with fixed frame
 * times, so that counts and positions can be worked out in advance. Particles builds a system on
 * an inactive object, and activating the object starts it once a test has set it up. Drawing is
 * checked by rendering a camera and comparing the frame statistics before and after. Runtime and
 * Graphics are static, so the constructor resets the runtime for each test and the class shares
 * the "Runtime" collection.
 */
namespace Velkin.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class EffectTests
{
    public EffectTests()
    {
        Runtime.Reset();
        // Makes an exception thrown inside a frame fail the test instead of only being reported.
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Builds a system whose particles live 1 s and have no speed of their own, unless setup
    /// changes that. What setup writes to the module reaches the system, so nothing is assigned
    /// back.
    /// </summary>
    private static ParticleSystem Particles(Action<ParticleSystem.MainModule>? setup = null)
    {
        var go = new GameObject("FX");
        // Kept inactive so that no particle is emitted before the settings are complete.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 1f;
        main.startSpeed = 0f;
        setup?.Invoke(main);
        return ps;
    }

    [Fact]
    public void Rate_and_bursts_emit_the_expected_counts_and_particles_die_at_their_lifetime()
    {
        var ps = Particles(m => { m.duration = 10f; m.startLifetime = 0.5f; });
        var emission = ps.emission;
        emission.rateOverTime = 20f;
        emission.SetBursts([new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3)]);
        ps.gameObject.SetActive(true);

        Runtime.RunFrames(15, 1f / 60f);   // 0.25 s: 5 particles by rate, the burst at 0 only
        Assert.Equal(5 + 5, ps.particleCount);
        Runtime.RunFrames(16, 1f / 60f);   // just past 0.5 s: the first burst and first rate particle have died
        // After 31 frames, 0.517 s, the rate has emitted 10 particles and the first of them is due
        // to die. With the 3 of the later burst that makes 12 or 13, the range leaving room for
        // rounding at the frame edges.
        Assert.InRange(ps.particleCount, 3 + 9, 3 + 10);
    }

    [Theory]
    [InlineData(12f, 0.6f, 0)]   // a vehicle's exhaust
    [InlineData(40f, 1.5f, 25)]  // smoke with a burst at its start
    public void A_playing_system_fills_to_its_steady_count_without_allocating(float rate, float life, int burst)
    {
        var ps = Particles(m => { m.startLifetime = life; m.duration = 1f; });
        var emission = ps.emission;
        emission.rateOverTime = rate;
        emission.SetBursts(burst > 0 ? [new ParticleBurst(0f, burst)] : []);
        var renderer = ps.gameObject.AddComponent<ParticleSystemRenderer>();
        ps.gameObject.SetActive(true);
        // Lets allocations of the first frames happen before the measurement starts.
        Runtime.RunFrames(2, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var seen = renderer.bounds;
        // Four seconds are longer than either lifetime and span several 1 s cycles. The count is
        // still growing when measuring begins, so storage that grew along with it would be caught.
        for (int i = 0; i < 240; i++)
        {
            Runtime.Frame(1f / 60f);
            seen.Encapsulate(renderer.bounds);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(seen.size.Z > 0f, "the bounds follow the particles");
        // For the exhaust, 12 × 0.6 is 7 after truncation, so 6 to 8 are allowed. For the smoke,
        // 40 × 1.5 is 60, so 59 to 111.
        Assert.InRange(ps.particleCount, (int)(rate * life) - 1, (int)(rate * life) + 2 * burst + 1);  // two cycles' bursts outlive a cycle
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_finish_while_clear_removes_them()
    {
        var ps = Particles(m => m.startLifetime = 1f);
        ps.emission.SetBursts([new ParticleBurst(0f, 10)]);
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        ps.gameObject.SetActive(true);
        Runtime.Frame(0.1f);
        Assert.Equal(10, ps.particleCount);

        ps.Stop();
        Assert.True(ps.particleCount == 10 && !ps.isEmitting);
        // Another 1.2 s outlasts the 1 s lifetime, so the last particles are gone and the system
        // counts as stopped.
        Runtime.RunFrames(12, 0.1f);
        Assert.True(ps.isStopped);

        ps.Play();
        Runtime.Frame(0.1f);
        // Play starts the cycle again, so the burst at time 0 fires once more.
        Assert.Equal(10, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_and_velocity_over_lifetime_move_particles()
    {
        var ps = Particles(m => { m.gravityModifier = 1f; m.startLifetime = 10f; m.simulationSpace = ParticleSystemSimulationSpace.World; });
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        var shape = ps.shape;
        // Without a shape the particle starts exactly at the object's position, which the expected
        // coordinates rely on.
        shape.enabled = false;
        var vel = ps.velocityOverLifetime;
        vel.enabled = true;
        vel.x = 2f;
        ps.gameObject.transform.position = new Vector3(0f, 10f, 0f);
        ps.gameObject.SetActive(true);
        ps.Emit(1);

        Runtime.RunFrames(10, 0.1f);

        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        // 2 m/s for ten frames of 0.1 s.
        Assert.Equal(2f, buffer[0].position.X, 3);
        // Exact free fall for 1 s is 0.5 × 9.81 m. Ten steps give 0.45 or 0.55 of 9.81 instead,
        // depending on whether position or speed is advanced first, and the range allows both.
        Assert.InRange(buffer[0].position.Y, 10f - 9.81f * 0.6f, 10f - 9.81f * 0.4f);
    }

    [Fact]
    public void An_instantiated_system_has_its_own_settings_and_particles()
    {
        var ps = Particles();
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        var main = copy.main;
        main.startSize = 3f;
        // The source keeps its size of 1, so the copy does not share its settings.
        Assert.Equal(1f, ps.main.startSize.constant);
        copy.gameObject.SetActive(true);
        // Particles adds no renderer, so one has to come with the system.
        Assert.NotNull(copy.GetComponent<ParticleSystemRenderer>());
        Assert.True(copy.isPlaying);
        Assert.False(ps.isPlaying);
    }

    // A world-space system ten metres in front of the camera that emits only when told to.
    private static (Camera cam, ParticleSystem ps) OnDemandEffect()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var ps = Particles(m => { m.startLifetime = 5f; m.simulationSpace = ParticleSystemSimulationSpace.World; });
        ps.transform.position = new Vector3(0f, 0f, 10f);
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        ps.gameObject.SetActive(true);
        return (cam, ps);
    }

    [Fact]
    public void A_particle_system_is_one_draw_of_camera_facing_quads()
    {
        var (cam, ps) = OnDemandEffect();
        ps.Emit(50);
        Runtime.Frame(1f / 60f);

        // The statistics add up over the frame, so the test takes the difference around its own
        // render.
        var before = Graphics.currentFrameStats;
        cam.Render();
        var after = Graphics.currentFrameStats;
        Assert.Equal(1, after.drawCalls - before.drawCalls);
        // 50 quads of two triangles each.
        Assert.Equal(100, after.triangles - before.triangles);
        Assert.True(ps.GetComponent<ParticleSystemRenderer>()!.bounds.Contains(new Vector3(0f, 0f, 10f)));
    }

    [Fact]
    public void A_rebuilt_effect_draws_only_its_live_quads_and_reuses_its_mesh_storage()
    {
        var (cam, ps) = OnDemandEffect();
        int Triangles()
        {
            var before = Graphics.currentFrameStats;
            cam.Render();
            return Graphics.currentFrameStats.triangles - before.triangles;
        }

        ps.Emit(50);
        Runtime.Frame(1f / 60f);
        Assert.Equal(100, Triangles());
        // Fewer quads than last frame: the storage stays, only the live part is drawn.
        ps.Clear();
        ps.Emit(30);
        Runtime.Frame(1f / 60f);
        Assert.Equal(60, Triangles());
        ps.Emit(10);
        Runtime.Frame(1f / 60f);
        // The 10 new particles join the 30 still alive: 40 quads, 80 triangles.
        Assert.Equal(80, Triangles());
        Runtime.Frame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(80, Triangles());
        // Copying the 40 quads out anew would take about 5 KB a render.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1024);
        // Past the storage: it grows and every quad is drawn.
        ps.Emit(200);
        Runtime.Frame(1f / 60f);
        // The 40 live particles and 200 new ones make 240 quads.
        Assert.Equal(480, Triangles());
    }

    [Fact]
    public void Trail_lays_points_as_it_moves_and_forgets_them_after_its_time()
    {
        var go = new GameObject("Trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(0f, 0f, i);
            Runtime.Frame(0.1f);
        }
        // Each frame moves 1 m, beyond the minimum of 0.5 m, and so lays a point. At 0.1 s a
        // frame, a trail time of 0.5 s keeps the newest five.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(new Vector3(0f, 0f, 9f), trail.GetPosition(trail.positionCount - 1));
        trail.emitting = false;
        // With emission off no point is added, and 0.6 s is enough for all of them to expire.
        Runtime.RunFrames(6, 0.1f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Mesh_trail_breaks_where_emission_stops_lies_flat_and_fades_with_age()
    {
        var go = new GameObject("Mark");
        var mark = go.AddComponent<MeshTrailEmitter>();
        mark.width = 0.4f;
        mark.decayTime = 2f;
        mark.minVertexDistance = 0.5f;
        // Moves in steps of 0.5 m, equal to the minimum vertex distance, with one frame for each.
        // The small slack on the end keeps rounding from dropping the last step.
        void DriveTo(float fromZ, float toZ)
        {
            for (float z = fromZ; z <= toZ + 1e-3f; z += 0.5f)
            {
                go.transform.position = new Vector3(0f, 0f, z);
                Runtime.Frame(0.05f);
            }
        }
        go.transform.position = Vector3.Zero;
        mark.StartTrail();
        DriveTo(0f, 4f);
        mark.EndTrail();
        DriveTo(4.5f, 7.5f);                // in the air: nothing is laid
        go.transform.position = new Vector3(0f, 0f, 8f);
        mark.StartTrail();
        DriveTo(8.5f, 12f);

        Assert.Equal(2, mark.trailCount);
        // Finds where the second trail begins. Single fails unless exactly one start follows the
        // first point.
        int second = Enumerable.Range(0, mark.pointCount).Single(i => i > 0 && mark.StartsTrail(i));
        Assert.Equal(4f, mark.GetPosition(second - 1).Z, 3);
        Assert.Equal(8f, mark.GetPosition(second).Z, 3);

        Assert.True(mark.PrepareDraw(RenderScene.Camera(new Vector3(0f, 5f, -5f)), out var mesh, out _));
        var v = mesh.vertices;
        var c = mesh.colors32;
        for (int q = 0; q < v.Length; q += 4)
        {
            var zs = v.Skip(q).Take(4).Select(p => p.Z).ToArray();
            // The first trail ends at 4 and the second begins at 8, so a quad reaching from below
            // 4.5 to above 7.5 would join the two.
            Assert.False(zs.Min() < 4.5f && zs.Max() > 7.5f, $"quad {q / 4} bridges the jump: z {zs.Min()}..{zs.Max()}");
            Assert.All(v.Skip(q).Take(4), p => Assert.Equal(0f, p.Y, 4));
            // The first and fourth vertices of a quad lie on opposite sides of the trail, so along
            // z their distance in x is its width.
            Assert.Equal(0.4f, MathF.Abs(v[q].X - v[q + 3].X), 3);
        }
        // The drives take 24 frames, 1.2 s, so the oldest points have faded but are still within
        // the decay time of 2 s.
        Assert.True(c[0].a < c[^2].a, "older points should be fainter than newer ones");

        mark.EndTrail();
        // 45 frames are 2.25 s, after which no points remain and PrepareDraw reports nothing to
        // draw.
        Runtime.RunFrames(45, 0.05f);         // past the decay time
        Assert.Equal(0, mark.pointCount);
        Assert.False(mark.PrepareDraw(RenderScene.Camera(new Vector3(0f, 5f, -5f)), out _, out _));
    }

    [Fact]
    public void Line_positions_are_checked_and_bounds_cover_them()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 5, 0)]);
        line.startWidth = line.endWidth = 0.2f;
        // With three positions the last valid index is 2.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        Assert.Contains("LineRenderer.SetPosition", e.Message);
        Assert.True(line.bounds.Contains(new Vector3(10, 5, 0)));
        Assert.True(line.bounds.Contains(new Vector3(5, 0, 0)));

        var cam = RenderScene.Camera(new Vector3(5f, 2f, -20f));
        var before = Graphics.currentFrameStats;
        cam.Render();
        // Three points make two segments of two triangles each.
        Assert.Equal(4, Graphics.currentFrameStats.triangles - before.triangles);
    }

    [Fact]
    public void Sprite_uvs_pivot_and_borders()
    {
        var tex = new Texture2D(128, 64);
        var s = Sprite.Create(tex, new Rect(32, 0, 64, 32), new Vector2(0.5f, 0f), 32f, 0, SpriteMeshType.FullRect, new Vector4(4, 8, 4, 8));
        // The rectangle spans x 32 to 96 of 128 and y 0 to 32 of 64, given here as fractions of
        // the texture.
        Assert.Equal(new Vector4(0.25f, 0f, 0.75f, 0.5f), s.outerUV);
        // The borders move the edges inwards by 4 pixels at the sides and 8 at the bottom and top:
        // x 36 to 92, y 8 to 24.
        Assert.Equal(new Vector4(36f / 128f, 8f / 64f, 92f / 128f, 24f / 64f), s.innerUV);
        Assert.Equal(new Vector2(32f, 0f), s.pivot);
        // At 32 pixels per unit the sprite is 2 by 1 units. Its pivot is at the middle of the
        // bottom edge, so the centre lies 0.5 above it.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), s.bounds.center);
        Assert.Equal(new Vector3(2f, 1f, 0f), s.bounds.size);
        // The rectangle would end at x = 164 in a texture 128 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(100, 0, 64, 32), Vector2.Zero));
        // Left and right borders of 40 each need 80 pixels, but the rectangle is only 64 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(0, 0, 64, 32), Vector2.Zero, 100f, 0, SpriteMeshType.Tight, new Vector4(40, 0, 40, 0)));

        var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        r.sprite = s;
        Assert.Equal(new Vector3(2f, 1f, 0f), r.bounds.size);
    }
}
