/*
 * Checks culling, draw grouping, renderer bounds, material instances, camera maths and global
 * shader values by counters and computed values, not by pixels. xUnit makes a new instance for
 * each test, so the constructor's reset gives each one an empty runtime to build its scene in.
 * Tests that count draws go through RenderOnce, which steps a frame and then measures one more
 * render of the camera.
 */
namespace Velkin.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class HeadlessRenderTests
{
    public HeadlessRenderTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Gives the counters for one explicit render of the camera. The frame stepped first can draw
    /// too, so its totals are taken off: a counter that reads 2 before Render and 4 after it comes
    /// back as 2. A counter left out of the with expression keeps its running total, so add it
    /// there before a test relies on it.
    /// </summary>
    private static RenderStats RenderOnce(Camera cam)
    {
        Runtime.Frame(1f / 60f);
        var before = Graphics.currentFrameStats;
        cam.Render();
        var after = Graphics.currentFrameStats;
        return after with
        {
            cameras = after.cameras - before.cameras,
            drawCalls = after.drawCalls - before.drawCalls,
            triangles = after.triangles - before.triangles,
            shaderChanges = after.shaderChanges - before.shaderChanges,
            materialChanges = after.materialChanges - before.materialChanges,
            visibleRenderers = after.visibleRenderers - before.visibleRenderers,
            culledRenderers = after.culledRenderers - before.culledRenderers,
        };
    }

    [Fact]
    public void Culling_by_frustum_layer_mask_and_per_layer_distance()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        RenderScene.Box(new Vector3(0f, 0f, 10f), Color.white);             // drawn
        RenderScene.Box(new Vector3(0f, 0f, -10f), Color.white);            // behind
        RenderScene.Box(new Vector3(0f, 0f, 10f), Color.white, layer: 8);   // masked out
        RenderScene.Box(new Vector3(0f, 0f, 60f), Color.white, layer: 9);   // beyond its layer's distance
        RenderScene.Box(new Vector3(0f, 0f, 40f), Color.white, layer: 9);   // inside it
        RenderScene.Box(new Vector3(0f, 0f, 2000f), Color.white);           // beyond the far plane
        // Clears bit 8 alone, so layer 8 is hidden while the default layer and layer 9 still pass.
        cam.cullingMask = ~(1 << 8);
        // One entry per layer. Entries left at zero set no limit, or the default-layer box at 10
        // would be lost too.
        var distances = new float[32];
        distances[9] = 50f;
        cam.layerCullDistances = distances;

        var stats = RenderOnce(cam);

        Assert.Equal(2, stats.drawCalls);
        Assert.Equal(2, stats.visibleRenderers);
        // Six boxes give 2 visible and 3 culled, so one rejected box is in neither count.
        Assert.Equal(3, stats.culledRenderers);
        // A box has 12 triangles, so two boxes make 24.
        Assert.Equal(24, stats.triangles);
    }

    [Fact]
    public void A_big_object_is_kept_while_its_near_side_is_inside_the_cull_distance()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        // The centre at 60 is past the limit of 50, but half the size is 15, so the near face at
        // 45 is inside it. A test on the centre alone would drop the box.
        RenderScene.Box(new Vector3(0f, 0f, 60f), Color.white, size: 30f, layer: 9);
        var distances = new float[32];
        distances[9] = 50f;
        cam.layerCullDistances = distances;
        Assert.Equal(1, RenderOnce(cam).drawCalls);
    }

    [Fact]
    public void Draws_are_grouped_by_shader_and_material()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var a = new Material(Shader.Find(Shader.UnlitName)!);
        var b = new Material(Shader.Find(Shader.LitName)!);
        // The two materials alternate along x, so drawing in creation order would change state six
        // times; the expected two changes need the draws sorted by state.
        for (int i = 0; i < 6; i++)
            RenderScene.Box(new Vector3(i - 3f, 0f, 10f), Color.white).sharedMaterial = i % 2 == 0 ? a : b;

        var stats = RenderOnce(cam);

        // Each state's small boxes, side by side in the sorted order, merge into one draw.
        Assert.Equal(2, stats.drawCalls);
        Assert.Equal(6, stats.visibleRenderers);
        Assert.Equal(2, stats.shaderChanges);
        Assert.Equal(2, stats.materialChanges);
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_not_drawn()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var off = RenderScene.Box(new Vector3(0f, 0f, 10f), Color.white);
        var hidden = RenderScene.Box(new Vector3(1f, 0f, 10f), Color.white);
        RenderScene.Box(new Vector3(-1f, 0f, 10f), Color.white);
        off.enabled = false;
        hidden.gameObject.SetActive(false);
        Assert.Equal(1, RenderOnce(cam).drawCalls);
        // Enabling the component again brings its box back, while the box on the inactive object
        // stays out: 1 draw becomes 2.
        off.enabled = true;
        Assert.Equal(2, RenderOnce(cam).drawCalls);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        var box = RenderScene.Box(new Vector3(1f, 2f, 3f), Color.white, size: 2f);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.bounds.center);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        box.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Read with no frame in between, so the bounds must follow the transform at once. The half
        // size of 1 is doubled along x by the scale, and the quarter turn about y lays that long
        // side along z: extents 1 in x and 2 in z.
        var b = box.bounds;
        Assert.Equal(1f, b.extents.X, 4);
        Assert.Equal(2f, b.extents.Z, 4);
    }

    [Fact]
    public void A_falling_bodys_own_renderer_has_its_bounds_where_the_physics_put_it()
    {
        var box = RenderScene.Box(new Vector3(0f, 10f, 0f), Color.white, size: 1f);
        box.gameObject.AddComponent<BoxCollider>();
        box.gameObject.AddComponent<Rigidbody>();
        // Reading the bounds before the fall matters: a value cached here and not refreshed when
        // the physics moves the body would fail the last check.
        Assert.Equal(10f, box.bounds.center.Y, 4);
        // Thirty steps make half a second, in which a free fall at earth gravity covers about 1.2
        // units, enough to pass below 9.
        for (int i = 0; i < 30; i++) Runtime.Frame(1f / 60f);
        Assert.True(box.transform.position.Y < 9f);
        Assert.Equal(box.transform.position.Y, box.bounds.center.Y, 4);
    }

    [Fact]
    public void Material_instances_are_per_renderer_and_shared_materials_are_shared()
    {
        var shared = new Material(Shader.Find(Shader.LitName)!) { color = Color.red };
        var r1 = RenderScene.Box(Vector3.Zero, Color.white);
        var r2 = RenderScene.Box(Vector3.Zero, Color.white);
        r1.sharedMaterial = shared;
        r2.sharedMaterial = shared;

        // Reading material gives r1 a copy of its own and puts it in the sharedMaterial slot, so
        // the green stays off r2. Later reads must return that same copy, or a colour set through
        // one read would be lost on the next.
        r1.material!.color = Color.green;

        Assert.NotSame(shared, r1.sharedMaterial);
        Assert.Same(r1.material, r1.material);
        Assert.Equal(Color.red, r2.sharedMaterial!.color);
        Assert.Equal(Color.green, r1.sharedMaterial!.color);
    }

    [Fact]
    public void Camera_screen_conversions_round_trip_and_put_plus_x_on_the_right()
    {
        var cam = RenderScene.Camera(new Vector3(1f, 2f, 3f));
        cam.transform.rotation = Quaternion.Euler(10f, 30f, 0f);
        var p = cam.transform.position + cam.transform.forward * 20f + cam.transform.right * 3f + cam.transform.up * 1f;

        var screen = cam.WorldToScreenPoint(p);
        Assert.True(screen.X > Screen.width / 2f && screen.Y > Screen.height / 2f);
        // Z is the depth along the camera's forward axis, 20 here, and not the straight distance
        // to the point, which is about 20.25.
        Assert.Equal(20f, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        var ray = cam.ScreenPointToRay(screen);
        // Using the distance from the ray's origin as its parameter works wherever the ray starts,
        // but needs a direction of unit length.
        Assert.True(Vector3.Distance(ray.GetPoint(Vector3.Distance(ray.origin, p)), p) < 1e-2f);

        cam.orthographic = true;
        cam.orthographicSize = 4f;
        // Viewport y = 1 is the top edge, and the orthographic size is half the view's height, so
        // the point lies 4 above the camera's axis.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 5f));
        Assert.Equal(4f, Vector3.Dot(top - cam.transform.position, cam.transform.up), 3);
    }

    [Fact]
    public void Camera_main_is_the_first_enabled_camera_tagged_main()
    {
        // This camera is enabled but lacks the main tag, so Camera.main must stay null even though
        // it is the sole camera.
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = RenderScene.Camera(Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras, other);
    }

    /// <summary>
    /// 180 itself is refused, so the upper end is exclusive: the tangent of half that angle has no
    /// finite value.
    /// </summary>
    [Theory]
    [InlineData(-1f, "fieldOfView")]
    [InlineData(180f, "fieldOfView")]
    public void Camera_rejects_a_bad_field_of_view(float value, string member)
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cam.fieldOfView = value);
        Assert.Contains("Camera." + member, e.Message);
    }

    [Fact]
    public void Global_colour_reaches_materials_that_do_not_set_it()
    {
        // Nothing is set on the material itself, so both reads fall through to the shared value:
        // one in all four parts at first, then red without the material being touched.
        var m = new Material(Shader.Find(Shader.UnlitName)!);
        Assert.True(m.TryGetValue("globalColor", out var before));
        Assert.Equal(Vector4.One, before);
        Shader.SetGlobalColor("globalColor", Color.red);
        Assert.True(m.TryGetValue("globalColor", out var after));
        Assert.Equal((Vector4)Color.red, after);
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Null(Shader.Find("No/Such/Shader"));
    }
}
