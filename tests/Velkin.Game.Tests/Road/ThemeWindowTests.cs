using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Road;

[Collection("Window")]
public sealed class ThemeWindowTests : AppFixture
{
    public ThemeWindowTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        ContentManifest.RegisterAll();
    }

    [WindowFact]
    public void Each_theme_dresses_the_road_under_its_own_sky()
    {
        for (int index = 0; index < 4; index++)
        {
            foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
            WorldBuilder.ResetStatics();
            Shoot(index);
        }
    }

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
        WorldBuilder.applySeed = static () => WorldBuilder.rngSeed = 77;
        var builder = RoadSections.AddBuilder(null, sun);
        var body = new GameObject("Body").transform;
        body.position = new Vector3(0f, 0f, RoadSections.DriverStartZ);
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, new Vector3(6f, 0f, 0f), theme.fogColor, 60f);
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.layerCullDistances = Velkin.Game.Run.CameraManager.CullDistances();
        Runtime.Frame(Step);
        builder.StartBuild(body);
        for (int i = 0; i < 120; i++)
        {
            body.position += new Vector3(0f, 0f, 1.5f);
            Runtime.Frame(Step);
        }
        cam.transform.position = body.position + new Vector3(0f, 4f, -10f);
        Runtime.Frame(Step);
        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "theme-" + theme.name.ToLowerInvariant() + ".png"), shot.EncodeToPNG());

        // The top of the picture is sky, not the camera's flat background colour.
        var top = (Color32)shot.GetPixel(shot.width / 2, shot.height - 4);
        var background = (Color32)theme.fogColor;
        Assert.True(Math.Abs(top.r - background.r) + Math.Abs(top.g - background.g) + Math.Abs(top.b - background.b) > 12, $"sky looks like the background ({top})");
        Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 40);
    }
}
