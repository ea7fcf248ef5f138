/*
 * Renders small scenes and compares single pixels with colours worked out by hand. A test builds
 * its objects with RenderScene, takes a picture through Screenshots.Capture, projects a world
 * point with the scene's camera and hands the result to Pixel, which reads the colour found there.
 * The render target test goes round the window instead, drawing with Camera.Render and reading the
 * target back. Some tests also read Graphics.lastFrameStats, which must happen after the capture
 * whose draws they count. The runtime and its settings are shared state, so the constructor resets
 * them.
 */
using Velkin.TestKit;
namespace Velkin.Engine.Tests.Rendering;

[Collection("Window")]
public sealed class WindowRenderTests
{
    private readonly WindowFixture window;

    public WindowRenderTests(WindowFixture window)
    {
        this.window = window;
        // xUnit builds a new instance for each test, so fog, sky, ambient colours and objects set
        // by one test are gone before the next begins.
        window.Reset();
    }

    [WindowFact]
    public void Scene_with_fog_trilight_ambient_light_and_cube_sky_shows_the_expected_colours()
    {
        // Kept in a variable because it is both the fifth face of the cube and the colour expected
        // at the end. The six faces all differ, so sampling a wrong face shows up as a wrong
        // colour.
        var sky = new Color32(0, 0, 255, 255);
        var cube = RenderScene.SolidCube(
            new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(255, 255, 0, 255),
            new Color32(0, 255, 255, 255), sky, new Color32(255, 0, 255, 255));
        var skyMaterial = new Material(Shader.Find("Custom/Skybox")!);
        skyMaterial.SetTexture("_Tex", cube);
        RenderSettings.skybox = skyMaterial;
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(1f, 1f, 1f);
        // Fog starts behind the two boxes at z = 10, which must keep their plain colours, and ends
        // behind the one at z = 70, which must come out partly fogged.
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 120f;
        RenderSettings.ambientSkyColor = new Color(0f, 0f, 1f);
        // Of the three ambient colours only this one holds red, so a front face lit from the sky
        // or ground colour would fail. With the sun's 0.5 the green comes to 0.25 + 0.5 = 0.75.
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.25f, 0f);
        RenderSettings.ambientGroundColor = new Color(0f, 1f, 0f);

        var cam = RenderScene.Camera(Vector3.Zero);
        cam.clearFlags = CameraClearFlags.Skybox;
        var baked = RenderScene.Box(new Vector3(3f, 0f, 10f), new Color(1f, 0f, 0f));
        var lit = RenderScene.Box(new Vector3(-3f, 0f, 10f), Color.white, Shader.LitName);
        var far = RenderScene.Box(new Vector3(0f, 0f, 70f), new Color(0f, 1f, 0f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(0f, 0.5f, 0f);

        var shot = Screenshots.Capture();

        // +x is on the right half of the screen.
        var red = cam.WorldToScreenPoint(baked.bounds.center);
        Assert.True(red.X > shot.width / 2f);
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), Pixel(shot, red), 6, "unlit vertex colour, inside the fog start");
        // The front face looks along −z: equator ambient plus the sun shining along +z.
        RenderScene.AssertColor(new Color(0.5f, 0.75f, 0f), Pixel(shot, cam.WorldToScreenPoint(lit.bounds.center)), 8, "ambient equator + directional light");
        // The far box's front face is 69 units away: fog factor (120 − 69) / 100.
        var fogged = Color.Lerp(Color.white, new Color(0f, 1f, 0f), 0.51f);
        // Fog is white and 0.51 of the box's green is left, so red and blue rise to 0.49: about
        // (125, 255, 125).
        RenderScene.AssertColor(fogged, Pixel(shot, cam.WorldToScreenPoint(far.bounds.center)), 10, "linear fog");
        // The middle column close to the edge is clear of the boxes, which sit around the middle
        // row. Pure blue is expected although fog is on and white, so the sky has to be drawn
        // unfogged.
        RenderScene.AssertColor(sky, shot.GetPixel(shot.width / 2, shot.height - 8), 4, "sky +z face");
        Assert.True(Graphics.lastFrameStats.drawCalls >= 3);
    }

    [WindowFact]
    public void Materials_with_and_without_a_main_texture_of_one_shader_each_show_their_colour()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var blue = new Texture2D(4, 4);
        var px = new Color32[16];
        // One flat colour, so the sampled value does not depend on texture coordinates or
        // filtering.
        Array.Fill(px, new Color32(0, 0, 255, 255));
        blue.SetPixels32(px);
        blue.Apply();
        // Untextured, textured, the white texture set by hand, and textured again: each switch of program in one frame.
        (Vector3 at, Color vertex, Texture2D? texture, Color32 expected, string what)[] cases =
        [
            (new Vector3(-4.5f, 0f, 12f), new Color(1f, 0.5f, 0f), null, new Color32(255, 128, 0, 255), "no texture: the vertex colour"),
            (new Vector3(-1.5f, 0f, 12f), Color.white, blue, new Color32(0, 0, 255, 255), "a texture is still sampled"),
            (new Vector3(1.5f, 0f, 12f), new Color(0f, 1f, 0f), Texture2D.whiteTexture, new Color32(0, 255, 0, 255), "the white texture"),
            (new Vector3(4.5f, 0f, 12f), new Color(1f, 0f, 0f), blue, new Color32(0, 0, 0, 255), "red vertices times a blue texture"),
        ];
        foreach (var c in cases)
        {
            var box = RenderScene.Box(c.at, c.vertex, size: 2f);
            // The first case leaves _MainTex unset, which is not the same as setting the white
            // texture in the third. The check relies on each box having a material of its own:
            // with one shared material the last blue would reach the first box too, and (1, 0.5,
            // 0) times blue is black.
            if (c.texture is not null) box.sharedMaterial!.SetTexture("_MainTex", c.texture);
        }

        var shot = Screenshots.Capture();

        foreach (var c in cases) RenderScene.AssertColor(c.expected, Pixel(shot, cam.WorldToScreenPoint(c.at)), 3, c.what);
    }

    [WindowFact]
    public void Blended_materials_of_alternating_blend_modes_each_draw_with_their_shader()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        // Back to front: each box changes the blend mode from the one before it.
        (Vector3 at, string shader, Color vertex, Color32 expected)[] cases =
        [
            (new Vector3(-4.5f, 0f, 15f), Shader.TransparentName, new Color(1f, 0f, 0f), new Color32(255, 0, 0, 255)),
            (new Vector3(-1.5f, 0f, 14f), Shader.AdditiveName, new Color(0f, 0.5f, 0f), new Color32(0, 128, 0, 255)),
            (new Vector3(1.5f, 0f, 13f), Shader.TransparentName, new Color(0f, 0f, 1f), new Color32(0, 0, 255, 255)),
            (new Vector3(4.5f, 0f, 12f), Shader.AdditiveName, new Color(0.5f, 0.5f, 0f), new Color32(128, 128, 0, 255)),
        ];
        // The boxes stand 3 apart and are 2 wide, so none covers another. An additive box adds to
        // what lies behind it, so the expected colours hold only over a black background: 0 + 0.5
        // gives 128.
        foreach (var c in cases) RenderScene.Box(c.at, c.vertex, c.shader, size: 2f);

        var shot = Screenshots.Capture();

        foreach (var c in cases) RenderScene.AssertColor(c.expected, Pixel(shot, cam.WorldToScreenPoint(c.at)), 3, $"{c.shader} at {c.at}");
    }

    [WindowFact]
    public void Render_target_reads_back_what_the_camera_drew()
    {
        var target = new RenderTexture(64, 32);
        var cam = RenderScene.Camera(new Vector3(0f, 0f, -5f));
        // No frame is run in this test; the explicit Render call below does the drawing.
        cam.enabled = false;
        cam.targetTexture = target;
        cam.backgroundColor = new Color(0f, 0f, 1f);
        RenderScene.Box(new Vector3(0f, 0f, 0f), new Color(1f, 0.5f, 0f), size: 1f);

        cam.Render();
        // ReadPixels is given no source: it reads from the active target, so this must be set
        // first. It is cleared afterwards so that later reads do not land on this target.
        RenderTexture.active = target;
        var read = new Texture2D(64, 32);
        read.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
        RenderTexture.active = null;

        RenderScene.AssertColor(new Color32(255, 128, 0, 255), read.GetPixel(32, 16), 3, "box in the middle");
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), read.GetPixel(1, 1), 0, "background in the corner");
        // Starts at 2×2, so reading pixel (32, 16) below also needs LoadImage to take on the
        // picture's 64×32. The tolerance is 12 instead of 3 because JPEG is lossy.
        var jpeg = new Texture2D(2, 2);
        Assert.True(jpeg.LoadImage(read.EncodeToJPG(90)));
        RenderScene.AssertColor(new Color32(255, 128, 0, 255), jpeg.GetPixel(32, 16), 12, "photo JPEG");
    }

    [WindowFact]
    public void A_mesh_of_65535_vertices_is_drawn()
    {
        // A 255×257 grid of vertices: one quad strip after another, facing the camera.
        const int cols = 255, rows = 257;
        // 255 × 257 = 65535 vertices, spread over x and y from −2 to 2 so that the grid's centre
        // lies at the world origin, where the pixel is checked.
        var v = new Vector3[cols * rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                v[y * cols + x] = new Vector3(x / (cols - 1f) * 4f - 2f, y / (rows - 1f) * 4f - 2f, 0f);
        var tris = new List<int>();
        for (int y = 0; y < rows - 1; y++)
            for (int x = 0; x < cols - 1; x++)
            {
                // The lower left corner of a quad; a + cols is the vertex above it. Quad 0 gives
                // 0, 255, 256 and 0, 256, 1, both clockwise as seen from the camera at −z. The
                // last quad has a = 65278, so its a + cols + 1 is 65534, the last vertex.
                int a = y * cols + x;
                tris.AddRange([a, a + cols, a + cols + 1, a, a + cols + 1, a + 1]);
            }
        var mesh = new Mesh { vertices = v };
        mesh.triangles = tris.ToArray();
        var colors = new Color32[v.Length];
        Array.Fill(colors, new Color32(0, 200, 0, 255));
        // The last vertex alone is white. It sits in the corner at (2, 2), away from the centre
        // pixel, which stays green.
        colors[^1] = new Color32(255, 255, 255, 255);
        mesh.colors32 = colors;
        Assert.Equal(Mesh.MaxVertices, mesh.vertexCount);

        var cam = RenderScene.Camera(new Vector3(0f, 0f, -5f));
        var go = new GameObject("Grid");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.UnlitName)!);

        var shot = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(0, 200, 0, 255), Pixel(shot, cam.WorldToScreenPoint(Vector3.Zero)), 2, "grid centre");
        // The mesh must go out whole, not split: one draw with 254 × 256 × 2 = 130048 triangles.
        Assert.Equal(1, Graphics.lastFrameStats.drawCalls);
        Assert.Equal(tris.Count / 3, Graphics.lastFrameStats.triangles);
    }

    [WindowFact]
    public void Particles_and_sprites_draw_their_colours_frame_after_frame()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var fx = new GameObject("FX");
        // Inactive during the setup, so the system becomes active with all its settings in place.
        fx.SetActive(false);
        fx.transform.position = new Vector3(-2f, 0f, 10f);
        var ps = fx.AddComponent<ParticleSystem>();
        var main = ps.main;
        // With no speed, a lifetime far beyond the frames run here and an emission rate of 0, the
        // single particle from Emit stays put and no other joins it.
        main.startSpeed = 0f;
        main.startSize = 3f;
        main.startLifetime = 100f;
        main.startColor = new Color(0f, 1f, 1f);
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        fx.SetActive(true);
        ps.Emit(1);

        var texture = new Texture2D(8, 8);
        var red = new Color32[64];
        Array.Fill(red, new Color32(255, 0, 0, 255));
        texture.SetPixels32(red);
        texture.Apply();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // 8 pixels at 4 pixels a unit make the sprite 2 units wide. Centred on x = 2 it spans 1 to
        // 3, clear of the particle around x = −2.
        sprite.sprite = Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 4f);
        sprite.transform.position = new Vector3(2f, 0f, 10f);

        // These frames come before the capture, so the picture shows a later draw of the particle
        // and sprite, not their first.
        Runtime.RunFrames(3);
        var shot = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(0, 255, 255, 255), Pixel(shot, cam.WorldToScreenPoint(fx.transform.position)), 3, "particle");
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), Pixel(shot, cam.WorldToScreenPoint(sprite.transform.position)), 3, "sprite");
    }


    [WindowFact]
    public void A_terrain_draws_each_layer_where_its_weight_is_and_their_blend_between_in_one_draw()
    {
        // The same white from every direction and no light in the scene: the ground shows its
        // layers' own colours.
        RenderSettings.ambientSkyColor = Color.white;
        RenderSettings.ambientEquatorColor = Color.white;
        RenderSettings.ambientGroundColor = Color.white;
        var cam = RenderScene.Camera(new Vector3(0f, 30f, 0f));
        cam.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Texture2D Solid(Color32 c)
        {
            var t = new Texture2D(2, 2);
            t.SetPixels32([c, c, c, c]);
            t.Apply();
            return t;
        }
        var data = new TerrainData { size = new Vector3(40f, 1f, 40f) };
        // Red on the left third, blue on the right third, blending across the middle.
        var weights = new float[4, 4, 2];
        for (int z = 0; z < 4; z++)
        {
            // Indexed by z, x and layer, with the weights of each sample adding up to 1. World x =
            // 0 falls midway between columns 1 and 2, so both layers weigh 0.5 there, which gives
            // (128, 0, 128).
            weights[z, 0, 0] = weights[z, 1, 0] = 1f;
            weights[z, 2, 1] = weights[z, 3, 1] = 1f;
        }
        data.SetAlphamaps(weights);
        data.terrainLayers = [new TerrainLayer { diffuseTexture = Solid(new Color32(255, 0, 0, 255)) }, new TerrainLayer { diffuseTexture = Solid(new Color32(0, 0, 255, 255)) }];
        var terrain = new GameObject("Terrain").AddComponent<Terrain>();
        // A terrain extends from its corner, not its centre; moving it by half its size of 40 puts
        // its middle under the camera.
        terrain.transform.position = new Vector3(-20f, 0f, -20f);
        terrain.terrainData = data;

        var shot = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), Pixel(shot, cam.WorldToScreenPoint(new Vector3(-12f, 0f, 0f))), 8, "the first layer alone");
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), Pixel(shot, cam.WorldToScreenPoint(new Vector3(12f, 0f, 0f))), 8, "the second layer alone");
        RenderScene.AssertColor(new Color32(128, 0, 128, 255), Pixel(shot, cam.WorldToScreenPoint(new Vector3(0f, 0f, 0f))), 12, "half of each");
        Assert.Equal(1, Graphics.lastFrameStats.drawCalls);
    }

    /// <summary>
    /// Drops the fraction and the depth. The row is passed on unflipped, so WorldToScreenPoint and
    /// GetPixel have to count from the same edge.
    /// </summary>
    private static Color32 Pixel(Texture2D shot, Vector3 screen) => shot.GetPixel((int)screen.X, (int)screen.Y);
}
