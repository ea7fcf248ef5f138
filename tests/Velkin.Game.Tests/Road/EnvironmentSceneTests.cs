using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Run;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Road;

/// <summary>The theme's environment scene, loaded from the game scene: set up for the theme, drawn once, then back to the game.</summary>
[Collection("Runtime")]
public sealed class EnvironmentSceneTests : RunFixture
{
    [Fact]
    public void The_environment_scene_takes_the_themes_haze_and_colours_draws_once_and_goes_on_to_the_game()
    {
        ThemeInfo.SetThemePreference(ThemeInfo.SNOW_INDEX);
        ThemeInfo.SetTheme(ThemeInfo.SNOW_INDEX);
        LoadGameScene();
        var theme = ThemeInfo.current!;
        Assert.Equal("Skybox", theme.envScene);
        theme.LoadEnvScene();
        Runtime.Frame(Step);
        Assert.Equal(SceneCatalog.Environment, SceneManager.GetActiveScene().buildIndex);
        var renderer = EngineObject.FindObjectsOfType<SkyboxRenderer>().Single();
        Assert.False(renderer.rendered);
        Assert.False(renderer.camera!.gameObject.activeSelf);
        Assert.Equal(theme.envFogColor, RenderSettings.fogColor);
        Assert.Equal(theme.envFogEnd, RenderSettings.fogEndDistance);
        Assert.Equal(SkyboxRenderer.EnvShadowDistance, QualitySettings.shadowDistance);
        // The hills are re-coloured for the snow: a copy with the cover on its upward faces.
        var range = GameObject.Find(SkyboxRenderer.MeshesName)!.GetComponentInChildren<MeshFilter>()!.sharedMesh!;
        Assert.EndsWith("_rebake", range.name);
        // Its first frame draws the sky and goes on to the game scene.
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && GameManager.instance is { } gm && gm, 3),
            "the environment scene did not go on to the game");

        // Held in the scene, the drawing is seen: headless there is nothing to draw with, so the picture sky is
        // cleared rather than left stale.
        theme.LoadEnvScene();
        Runtime.Frame(Step);
        renderer = EngineObject.FindObjectsOfType<SkyboxRenderer>().Single();
        renderer.proceedToGame = false;
        Runtime.Frame(Step);
        Assert.True(renderer.rendered);
        Assert.False(renderer.camera!.gameObject.activeSelf);
        Assert.Null(SkyboxRenderer.currentTex);
        Assert.Equal(SceneCatalog.Environment, SceneManager.GetActiveScene().buildIndex);
    }
}
