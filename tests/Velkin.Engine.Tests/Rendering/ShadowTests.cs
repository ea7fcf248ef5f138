using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>
/// A white unlit floor under a floating box, the sun at 45° shining along +z, seen from straight above: the box's
/// shadow falls 2 m up the screen from it. The baked colour darkens by 0.45 in full shadow.
/// </summary>
[Collection("Window")]
public sealed class ShadowTests
{
    private const float Height = 2f;
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Shadowed = new(140, 140, 140, 255);

    public ShadowTests(WindowFixture window) => window.Reset();

    internal static (Camera camera, MeshRenderer box, Light sun) Scene(ShadowQuality quality = ShadowQuality.HardOnly, LightShadows light = LightShadows.Hard, float floorSize = 20f)
    {
        QualitySettings.shadows = quality;
        QualitySettings.shadowResolution = ShadowResolution.Medium;
        QualitySettings.shadowDistance = 20f;
        var floor = RenderScene.Box(Vector3.Zero, Color.white, size: 1f);
        floor.transform.localScale = new Vector3(floorSize, 0.1f, floorSize);
        floor.transform.position = new Vector3(0f, -0.05f, 0f);
        floor.shadowCastingMode = ShadowCastingMode.Off;
        var box = RenderScene.Box(new Vector3(0f, Height, 0f), new Color(0.9f, 0.2f, 0.1f), Shader.LitName, size: 1f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(45f, 0f, 0f);
        sun.shadows = light;
        var cam = RenderScene.Camera(new Vector3(0f, 8f, 0f));
        cam.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        return (cam, box, sun);
    }

    private static Color32 At(Texture2D shot, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    [WindowFact]
    public void A_box_over_a_floor_casts_its_shadow_where_the_sun_puts_it()
    {
        var (cam, box, _) = Scene();
        var shot = Screenshots.Capture();

        // The box's centre, 2 m up, throws its shadow 2 m along +z; elsewhere the floor is lit.
        RenderScene.AssertColor(Shadowed, At(shot, cam, new Vector3(0f, 0f, Height)), 4, "under the shadow");
        RenderScene.AssertColor(White, At(shot, cam, new Vector3(0f, 0f, -Height)), 2, "the other side of the box");
        RenderScene.AssertColor(White, At(shot, cam, new Vector3(2f, 0f, Height)), 2, "beside the shadow");
        var stats = Graphics.lastFrameStats;
        Assert.Equal(1, stats.shadowPasses);
        Assert.Equal(1, stats.shadowCasterDraws);
        Assert.True(box.isVisible);
        // Drawn before the window's clear, and counted as the camera's pass.
        box.transform.position += new Vector3(0f, 0.01f, 0f);
        Runtime.Frame(1f / 60f);
        Assert.True(ShadowPass.drewAhead);
        Assert.Equal((1, 0, 1), (Graphics.currentFrameStats.shadowPasses, Graphics.currentFrameStats.shadowMapsKept, Graphics.currentFrameStats.shadowCasterDraws));
    }

    [WindowFact]
    public void A_still_scene_keeps_its_map_and_a_moved_turned_or_reshaped_caster_or_a_moved_sun_draws_it_again()
    {
        var (cam, box, sun) = Scene();
        Runtime.Frame(1f / 60f);
        Assert.Equal((1, 0, 1), Pass());
        Runtime.Frame(1f / 60f);
        Assert.Equal((1, 1, 0), Pass());

        var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
        var vertices = mesh.vertices;
        var changes = new (string what, Action change)[]
        {
            ("moved", () => box.transform.position += new Vector3(0.5f, 0f, 0f)),
            ("turned", () => box.transform.rotation = Quaternion.Euler(0f, 30f, 0f)),
            ("reshaped", () => mesh.vertices = vertices.Select(v => v * 1.5f).ToArray()),
            ("the sun turned", () => sun.transform.rotation = Quaternion.Euler(50f, 0f, 0f)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Runtime.Frame(1f / 60f);
            Assert.True(Pass() == (1, 0, 1), $"{what}: the map was not drawn again: {Pass()}");
            Runtime.Frame(1f / 60f);
            Assert.True(Pass() == (1, 1, 0), $"{what}: the map was not kept after it");
        }

        // A kept map shadows as the drawn one did: the box, 1.5 times its size, 0.5 m to the right, under the 50° sun.
        var kept = Screenshots.Capture();
        Assert.Equal(1, Graphics.currentFrameStats.shadowMapsKept);
        float along = Height / MathF.Tan(50f * MathF.PI / 180f);
        RenderScene.AssertColor(Shadowed, At(kept, cam, new Vector3(0.5f, 0f, along)), 4, "under the kept map's shadow");
        RenderScene.AssertColor(White, At(kept, cam, new Vector3(0.5f, 0f, -along)), 2, "the other side of the box");

        static (int passes, int kept, int casters) Pass()
        {
            var s = Graphics.currentFrameStats;
            return (s.shadowPasses, s.shadowMapsKept, s.shadowCasterDraws);
        }
    }

    [WindowFact]
    public void A_caster_out_of_view_draws_into_the_map_only_when_its_shadow_can_reach_the_view()
    {
        var (cam, _, _) = Scene();
        // Up the light's way beyond the view's edge: its shadow falls on the floor in view, at about (3, 0, -3).
        var upLight = RenderScene.Box(new Vector3(3f, 6f, -9f), Color.white, Shader.LitName, size: 1f);
        // Down the light's way beyond the other edge: inside the map's reach, but its shadow falls farther out.
        var downLight = RenderScene.Box(new Vector3(0f, Height, 9f), Color.white, Shader.LitName, size: 1f);
        var shot = Screenshots.Capture();

        Assert.False(upLight.isVisible || downLight.isVisible);
        Assert.Equal(2, Graphics.lastFrameStats.shadowCasters);
        RenderScene.AssertColor(Shadowed, At(shot, cam, new Vector3(3f, 0f, -3f)), 4, "under the shadow from out of view");
        RenderScene.AssertColor(Shadowed, At(shot, cam, new Vector3(0f, 0f, Height)), 4, "under the box in view");
        // The caster left out changes no pixel: without it the map holds the same casters and is kept, and the picture is the same.
        downLight.enabled = false;
        var without = Screenshots.Capture();
        Assert.Equal(1, Graphics.lastFrameStats.shadowMapsKept);
        Assert.Equal(without.GetPixels32(), shot.GetPixels32());
    }

    [WindowFact]
    public void Small_casters_share_one_draw_and_shadow_as_they_do_each_drawn_alone()
    {
        var (cam, box, _) = Scene(ShadowQuality.All, LightShadows.Soft);
        // A field of small turned, scaled and mirrored casters of another material, and one too large to share a draw.
        for (int i = 0; i < 30; i++)
        {
            var small = RenderScene.Box(new Vector3(-6f + i % 6 * 2.2f, 0.6f + i % 3 * 0.5f, -3f + i / 6 * 1.4f), new Color(0.2f, 0.5f, 0.9f), Shader.LitName, size: 0.3f);
            small.transform.rotation = Quaternion.Euler(i * 11f, i * 23f, i * 7f);
            small.transform.localScale = new Vector3(i % 4 == 0 ? -1.5f : 1f, 1f + i % 3 * 0.5f, 1f);
        }
        var large = new GameObject("Ball");
        large.transform.position = new Vector3(5f, 1.5f, -2f);
        large.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.8f, Color.white, segments: 48, rings: 32);
        large.AddComponent<MeshRenderer>().sharedMaterial = box.sharedMaterial;
        Assert.True(large.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > CasterBatch.SmallVertices);

        var shared = Screenshots.Capture();
        Assert.Equal((32, 2), (Graphics.lastFrameStats.shadowCasters, Graphics.lastFrameStats.shadowCasterDraws));
        RenderScene.AssertColor(Shadowed, At(shared, cam, new Vector3(0f, 0f, Height)), 4, "under the box");
        CasterBatch.allowed = false;
        try
        {
            ShadowPass.Reset();
            var alone = Screenshots.Capture();
            Assert.Equal((32, 32), (Graphics.lastFrameStats.shadowCasters, Graphics.lastFrameStats.shadowCasterDraws));
            int differing = 0, shaded = 0;
            var a = shared.GetPixels32();
            var b = alone.GetPixels32();
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i].r != b[i].r || a[i].g != b[i].g || a[i].b != b[i].b) differing++;
                if (b[i].r < 200) shaded++;
            }
            Assert.True(shaded > 5000, $"only {shaded} shaded pixels");
            Assert.True(differing == 0, $"{differing} pixels differ between the shared draw and the casters drawn alone");
        }
        finally
        {
            CasterBatch.allowed = true;
        }
    }

    [WindowFact]
    public void Hard_shadows_step_at_the_edge_and_soft_ones_grade_across_it()
    {
        int Grades(ShadowQuality quality, LightShadows light)
        {
            Runtime.Reset(Runtime.host);
            var (cam, _, _) = Scene(quality, light);
            var shot = Screenshots.Capture();
            // Across the shadow's far edge at z = 3 (the box's top, 2.5 m up, shifted 2.5 m, and half its depth): count the in-between shades.
            int y0 = (int)cam.WorldToScreenPoint(new Vector3(0f, 0f, 2.6f)).Y, y1 = (int)cam.WorldToScreenPoint(new Vector3(0f, 0f, 3.4f)).Y;
            int x = (int)cam.WorldToScreenPoint(Vector3.Zero).X, between = 0;
            for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            {
                int v = ((Color32)shot.GetPixel(x, y)).r;
                if (v > 150 && v < 245) between++;
            }
            return between;
        }

        Assert.True(Grades(ShadowQuality.HardOnly, LightShadows.Soft) <= 1, "hard only: one step");
        Assert.True(Grades(ShadowQuality.All, LightShadows.Hard) <= 1, "a hard light stays hard");
        Assert.True(Grades(ShadowQuality.All, LightShadows.Soft) >= 3, "hard and soft: a graded edge");
    }

    [WindowFact]
    public void A_camera_drawing_into_a_target_clears_it_draws_its_shadow_there_and_leaves_the_window_alone()
    {
        // The target is cleared before the map is drawn and bound again after it: the scene must land in the target.
        var (cam, _, _) = Scene();
        var target = new RenderTexture(256, 256);
        cam.targetTexture = target;
        var window = Screenshots.Capture();
        var picture = OffscreenTargetTests.Read(target);

        RenderScene.AssertColor(Shadowed, At(picture, cam, new Vector3(0f, 0f, Height)), 4, "the shadow in the target");
        RenderScene.AssertColor(White, At(picture, cam, new Vector3(2f, 0f, Height)), 2, "the lit floor beside it");
        Assert.Equal(1, Graphics.lastFrameStats.shadowPasses);
        Assert.DoesNotContain(window.GetPixels32(), c => c.r > 100);
    }

    [WindowTheory]
    [InlineData(ShadowQuality.Disable, LightShadows.Soft)]
    [InlineData(ShadowQuality.All, LightShadows.None)]
    public void No_shadow_draws_no_shadow_and_runs_no_pass(ShadowQuality quality, LightShadows light)
    {
        var (cam, _, _) = Scene(quality, light);
        var shot = Screenshots.Capture();

        RenderScene.AssertColor(White, At(shot, cam, new Vector3(0f, 0f, Height)), 2, "where the shadow would be");
        Assert.Equal(0, Graphics.lastFrameStats.shadowPasses);
        Assert.Equal(0, Graphics.lastFrameStats.shadowCasterDraws);
    }

    [WindowFact]
    public void A_shadows_only_renderer_casts_and_is_not_drawn_and_strength_scales_the_shadow()
    {
        var (cam, box, sun) = Scene();
        box.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        sun.shadowStrength = 0.5f;
        var shot = Screenshots.Capture();

        RenderScene.AssertColor(White, At(shot, cam, new Vector3(0f, 0f, 0f)), 2, "the floor where the box hangs");
        RenderScene.AssertColor(new Color32(198, 198, 198, 255), At(shot, cam, new Vector3(0f, 0f, Height)), 4, "its half-strength shadow");
        Assert.False(box.isVisible);
        Assert.Equal(0, Graphics.lastFrameStats.drawCalls - 1);
    }

    [WindowFact]
    public void The_shadow_stays_put_in_the_world_while_the_camera_moves_by_less_than_a_texel()
    {
        var (cam, box, _) = Scene();
        // Turned, so that the edges cross the map's texels and show any resampling as a changed staircase.
        box.transform.rotation = Quaternion.Euler(0f, 27f, 0f);
        cam.orthographic = true;
        cam.orthographicSize = 4f;
        float pixel = 2f * cam.orthographicSize / Screen.height;
        var first = Screenshots.Capture();
        float texel = ShadowPass.texelSize;
        Assert.True(pixel < texel, $"a pixel ({pixel}) is smaller than a texel ({texel})");

        int differing = 0, compared = 0;
        for (int step = 1; step * pixel < texel; step++)
        {
            cam.transform.position = new Vector3(step * pixel, 8f, 0f);
            var moved = Screenshots.Capture();
            // The same world point is `step` pixels further left on the moved view.
            for (int y = 20; y < first.height - 20; y++)
                for (int x = 20; x < first.width - 20; x++)
                {
                    int a = ((Color32)first.GetPixel(x, y)).r, b = ((Color32)moved.GetPixel(x - step, y)).r;
                    if (a < 130 || b < 130) continue;
                    compared++;
                    if (Math.Abs(a - b) > 3) differing++;
                }
        }
        Assert.True(compared > 10000);
        Assert.True(differing == 0, $"{differing} floor pixels changed shade as the camera moved");
    }

    [WindowFact]
    public void A_map_drawn_in_slices_without_clearing_shadows_as_a_cleared_one_and_keeps_no_stale_shadow()
    {
        var (cam, box, _) = Scene();
        QualitySettings.shadowResolution = ShadowResolution.High;
        int clears = ShadowMapSlices.clears;
        // Moved every frame, so that every frame draws the map again, for more frames than there are slices.
        const int frames = ShadowMapSlices.Slices + 2;
        static float X(int frame) => -3f + 6f * frame / frames;
        Texture2D? nearest = null;
        for (int frame = 0; frame <= frames; frame++)
        {
            box.transform.position = new Vector3(X(frame), Height, 0f);
            bool look = frame is 1 or ShadowMapSlices.Slices - 1 or ShadowMapSlices.Slices or frames;
            if (!look)
            {
                Runtime.Frame(1f / 60f);
                continue;
            }
            var shot = Screenshots.Capture(frames: 1);
            Assert.Equal(0, Graphics.lastFrameStats.shadowMapsKept);
            RenderScene.AssertColor(Shadowed, At(shot, cam, new Vector3(X(frame), 0f, Height)), 4, $"frame {frame}: under the box's shadow");
            // Where the shadow fell in the first frames, drawn into farther slices or before the last clear.
            if (frame > 1) RenderScene.AssertColor(White, At(shot, cam, new Vector3(-3f, 0f, Height)), 2, $"frame {frame}: where the shadow was");
            if (frame == ShadowMapSlices.Slices - 1)
            {
                Assert.Equal(ShadowMapSlices.Slices - 1, ShadowMapSlices.slice);
                nearest = shot;
            }
        }
        // The first pass and the one after the last slice cleared; none between.
        Assert.Equal(2, ShadowMapSlices.clears - clears);

        // The nearest slice against a cleared map in the full range, the box where it stood then.
        box.transform.position = new Vector3(X(ShadowMapSlices.Slices - 1), Height, 0f);
        ShadowMapSlices.slicesAllowed = false;
        try
        {
            ShadowPass.Reset();
            var cleared = Screenshots.Capture(frames: 1);
            Assert.Equal(-1, ShadowMapSlices.slice);
            int differing = 0;
            for (int y = 0; y < cleared.height; y++)
                for (int x = 0; x < cleared.width; x++)
                {
                    Color32 a = nearest!.GetPixel(x, y), b = cleared.GetPixel(x, y);
                    if (Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) > 2) differing++;
                }
            Assert.True(differing == 0, $"{differing} pixels differ between the sliced map and the cleared one");
        }
        finally
        {
            ShadowMapSlices.slicesAllowed = true;
        }
    }
}
