/*
 * Photographs the four themes in a real window and checks the pictures and their draw calls. One
 * test builds a stretch of road by hand for each theme and looks along it; the other loads the
 * environment scene, pictures its terrain, then hides everything and pictures the sky that scene
 * produced. Themes, render settings and the window are shared state, so each pass sets its theme
 * first, and the second test puts the window size back. The PNG files go to a screenshots folder
 * beside the test binaries.
 */
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Window")]
public sealed class ThemeWindowTests : AppFixture
{
    private readonly WindowFixture window;

    public ThemeWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
        ContentManifest.RegisterAll();
    }

    [WindowFact]
    public void Each_theme_dresses_the_road_under_its_own_sky()
    {
        for (int index = 0; index < 4; index++)
        {
            // Destroyed at once rather than at the end of a frame, because Shoot builds the next
            // road straight away. The builder's statics are reset for the same reason: they would
            // still refer to the old road.
            foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
            WorldBuilder.ResetStatics();
            Shoot(index);
        }
    }

    /// <summary>
    /// Builds the road for one theme, runs the builder along it, then saves and checks a picture.
    /// The theme must come first, as the fog, ambient light, sun, sky and file name are all taken
    /// from it.
    /// </summary>
    private static void Shoot(int index)
    {
        ThemeInfo.SetTheme(index);
        var theme = ThemeInfo.current!;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = theme.fogColor;
        RenderSettings.fogStartDistance = theme.fogStart;
        RenderSettings.fogEndDistance = theme.fogEnd;
        theme.ApplyAmbientLightSettings();
        var sun = SceneParts.Sun(null, "Sun", theme.lightRotation, theme.lightColor, theme.lightIntensity);
        SkyboxRenderer.LoadFromResources(index, false, null);
        SkyboxRenderer.ApplySkybox(index);
        Assert.Equal(index, SkyboxRenderer.currentTheme);
        Assert.Same(SkyboxRenderer.skyMaterial, RenderSettings.skybox);

        RoadSections.BuildStartSection();
        // A fixed seed for all themes, so the pictures do not change with a random road from run
        // to run.
        WorldBuilder.applySeed = static () => WorldBuilder.rngSeed = 77;
        var builder = RoadSections.AddBuilder(null, sun);
        // A bare transform takes the vehicle's place; the builder needs a position to follow, not
        // a car.
        var body = new GameObject("Body").transform;
        body.position = new Vector3(0f, 0f, RoadSections.DriverStartZ);
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, new Vector3(6f, 0f, 0f), theme.fogColor, 60f);
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.layerCullDistances = Velkin.Game.Run.Cameras.CameraManager.CullDistances();
        // One frame passes between adding the builder and StartBuild, so new components get their
        // first update beforehand.
        Runtime.Frame(Step);
        builder.StartBuild(body);
        // 120 frames of 1.5 m carry the body 180 m down the road, well beyond where it started.
        for (int i = 0; i < 120; i++)
        {
            body.position += new Vector3(0f, 0f, 1.5f);
            Runtime.Frame(Step);
        }
        // The camera is placed after the drive, 4 m above and 10 m behind the body, and needs one
        // more frame before the capture.
        cam.transform.position = body.position + new Vector3(0f, 4f, -10f);
        Runtime.Frame(Step);
        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "theme-" + theme.name.ToLowerInvariant() + ".png"), shot.EncodeToPNG());

        // The top of the picture is sky, not the camera's flat background colour.
        var top = (Color32)shot.GetPixel(shot.width / 2, shot.height - 4);
        var background = (Color32)theme.fogColor;
        // The channel differences are summed: 4 in each gives 12 and fails, 13 in total passes.
        // The camera was given the fog colour as its background, so a missing sky would show that
        // colour here.
        Assert.True(Math.Abs(top.r - background.r) + Math.Abs(top.g - background.g) + Math.Abs(top.b - background.b) > 12, $"sky looks like the background ({top})");
        // The lower bound catches an empty picture, the upper one a road whose meshes are no
        // longer drawn together.
        Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 40);
    }

    // The mean colour of the bottom fifth of a picture.
    private static Vector3 MeanOfBottom(Texture2D shot)
    {
        var sum = Vector3.Zero;
        int n = 0;
        // Row 0 is the bottom one. Sampling every seventh pixel both ways, a 1280×720 picture
        // gives 21 rows of 183 columns, 3843 samples. A picture under 5 pixels high would give
        // none and make the mean NaN.
        for (int y = 0; y < shot.height / 5; y += 7)
            for (int x = 0; x < shot.width; x += 7, n++)
            {
                var c = shot.GetPixel(x, y);
                sum += new Vector3(c.r, c.g, c.b);
            }
        return sum / n;
    }

    [WindowFact]
    public void Each_themes_environment_scene_shows_its_terrain_and_draws_it_into_the_sky_in_a_few_draws()
    {
        // The window is shared by the collection, so the finally block restores 640×360 even when
        // an assertion fails.
        window.Resize(1280, 720);
        try
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(folder);
            // Holds one mean ground colour per theme, in index order. The closing loops compare
            // the pairs 0-1, 0-2 and 1-2. A gap of 0.05 in each channel is a distance of about
            // 0.087 and passes the 0.08 limit.
            var grounds = new List<Vector3>();
            for (int index = 0; index < 4; index++)
            {
                ThemeInfo.SetTheme(index);
                var theme = ThemeInfo.current!;
                SceneManager.LoadSceneNow(SceneCatalog.Environment);
                var renderer = EngineObject.FindObjectsOfType<SkyboxRenderer>().Single();
                // Set before the first frame runs, because the rest of the pass still needs this
                // scene and its camera.
                renderer.proceedToGame = false;
                Runtime.Frame(Step);
                Assert.True(renderer.rendered);
                Assert.NotNull(SkyboxRenderer.currentTex);

                // Through the renderer's own camera, turned a little down towards the plain and its trees.
                var cam = renderer.camera!;
                cam.gameObject.SetActive(true);
                cam.transform.localEulerAngles = new Vector3(8f, 25f, 0f);
                Runtime.Frame(Step);
                var shot = Screenshots.Capture();
                File.WriteAllBytes(Path.Combine(folder, $"environment-{theme.name.ToLowerInvariant()}.png"), shot.EncodeToPNG());
                // The ground, trees, hills and dome in a handful of draws.
                Assert.InRange(Graphics.lastFrameStats.drawCalls, 3, 20);
                grounds.Add(MeanOfBottom(shot));
                cam.gameObject.SetActive(false);

                // The sky the scene drew, alone: what the game scene shows behind its road.
                foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) root.SetActive(false);
                RenderSettings.skybox = SkyboxRenderer.skyMaterial;
                RenderSettings.fog = false;
                var look = SceneParts.Camera(null, "Look", new Vector3(0f, 3f, 0f), new Vector3(6f, 25f, 0f), Color.black, 60f);
                look.clearFlags = CameraClearFlags.Skybox;
                Runtime.Frame(Step);
                File.WriteAllBytes(Path.Combine(folder, $"environment-sky-{theme.name.ToLowerInvariant()}.png"), Screenshots.Capture().EncodeToPNG());
            }
            // Sand, meadow and snow: each theme's ground is its own textures.
            for (int a = 0; a < 3; a++)
                for (int b = a + 1; b < 3; b++)
                    Assert.True(Vector3.Distance(grounds[a], grounds[b]) > 0.08f, $"themes {a} and {b} show the same ground ({grounds[a]}, {grounds[b]})");
        }
        finally
        {
            window.Resize(640, 360);
        }
    }
}
