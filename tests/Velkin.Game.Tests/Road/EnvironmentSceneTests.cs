using Velkin.Game.Content;
using Velkin.Game.Tests.Run;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;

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

    // The environment scene loaded from the game scene, held there, with the terrain as its renderer left it.
    private static TerrainData HeldTerrain(ThemeInfo theme)
    {
        theme.LoadEnvScene();
        Runtime.Frame(Step);
        Assert.Equal(SceneCatalog.Environment, SceneManager.GetActiveScene().buildIndex);
        EngineObject.FindObjectsOfType<SkyboxRenderer>().Single().proceedToGame = false;
        return Terrain.activeTerrain!.terrainData!;
    }

    private static void AssertKeepsOwnValues(TerrainLayer own, TerrainLayer layer)
    {
        Assert.Equal((own.tileSize, own.tileOffset, own.metallic, own.smoothness, own.specular, own.normalMapTexture), (layer.tileSize, layer.tileOffset, layer.metallic, layer.smoothness, layer.specular, layer.normalMapTexture));
    }

    [Theory]
    [InlineData(ThemeInfo.NEVADA_INDEX)]
    [InlineData(1)]
    [InlineData(ThemeInfo.SNOW_INDEX)]
    [InlineData(ThemeInfo.CHRISTMAS_INDEX)]
    public void The_environment_terrain_takes_the_themes_trees_and_ground_textures_and_keeps_each_layers_own_values(int index)
    {
        ThemeInfo.SetThemePreference(index);
        ThemeInfo.SetTheme(index);
        LoadGameScene();
        var theme = ThemeInfo.current!;
        Assert.NotEmpty(theme.envTrees);
        Assert.NotEmpty(theme.envSplats);
        var data = HeldTerrain(theme);
        var own = EnvironmentSceneBuilder.OwnTerrain();

        Assert.Equal(theme.envTrees, data.treePrototypes.Select(p => p.prefab));
        Assert.Equal(own.treeInstances, data.treeInstances);
        Assert.Equal(own.terrainLayers.Length, data.terrainLayers.Length);
        for (int i = 0; i < data.terrainLayers.Length; i++)
        {
            Assert.Same(theme.envSplats[i], data.terrainLayers[i].diffuseTexture);
            AssertKeepsOwnValues(own.terrainLayers[i], data.terrainLayers[i]);
        }
        // What is drawn: the ground with the theme's first texture, the trees from its templates' meshes.
        var terrain = Terrain.activeTerrain!;
        Assert.Same(theme.envSplats[0], terrain.materialTemplate!.GetTexture("_Splat0"));
        var trees = terrain.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(trees);
        Assert.All(trees, r => Assert.True(r.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 0));
        Assert.Equal(theme.envTrees.Select(t => t.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial).Distinct().Count(), trees.Select(r => r.sharedMaterial).Distinct().Count());
    }

    [Fact]
    public void A_theme_with_fewer_textures_than_layers_changes_only_those_and_one_with_neither_keeps_the_scenes_own_terrain()
    {
        ThemeInfo.SetThemePreference(1);
        ThemeInfo.SetTheme(1);
        LoadGameScene();
        var theme = ThemeInfo.current!;
        var (trees, splats) = (theme.envTrees, theme.envSplats);
        var own = EnvironmentSceneBuilder.OwnTerrain();
        try
        {
            // One texture and no trees: the first layer takes it, the others keep theirs, and no trees stand.
            (theme.envTrees, theme.envSplats) = ([], [splats[1]]);
            var data = HeldTerrain(theme);
            Assert.Same(splats[1], data.terrainLayers[0].diffuseTexture);
            AssertKeepsOwnValues(own.terrainLayers[0], data.terrainLayers[0]);
            Assert.Equal(own.terrainLayers.Skip(1).Select(l => l.diffuseTexture), data.terrainLayers.Skip(1).Select(l => l.diffuseTexture));
            Assert.Empty(data.treePrototypes);
            Assert.Empty(Terrain.activeTerrain!.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<MeshRenderer>());

            (theme.envTrees, theme.envSplats) = ([], []);
            data = HeldTerrain(theme);
            Assert.Equal(own.terrainLayers.Select(l => l.diffuseTexture), data.terrainLayers.Select(l => l.diffuseTexture));
            Assert.Equal(EnvironmentSceneBuilder.OwnTrees, data.treePrototypes.Select(p => p.prefab!.name));
        }
        finally
        {
            (theme.envTrees, theme.envSplats) = (trees, splats);
        }
    }
}
