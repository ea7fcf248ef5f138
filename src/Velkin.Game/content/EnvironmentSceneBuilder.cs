using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Content;

/// <summary>
/// Scene 5, the theme's environment scene ("Skybox"): a terrain of grass and trees inside the title's ring of hills
/// under a sky dome, lit by the theme's sun, around the camera that draws them into the sky's cube map before the
/// game scene follows. A theme's trees and ground textures take the terrain's place.
/// </summary>
internal static class EnvironmentSceneBuilder
{
    public const string RendererName = "SkyboxRenderer", SunName = "Sun", DomeName = "SkyDome", RangeName = "Range", TerrainName = "Terrain";

    /// <summary>The terrain's own trees, which a theme's replace: the fields' oaks, bushes and pines.</summary>
    public static readonly string[] OwnTrees = ["Tree_Oak", "Bush_A", "Tree_Pine"];

    private const float TerrainSide = 400f, TerrainRise = 8f, TerrainBase = -1f;
    private const int TerrainGrid = 65, TreeCount = 240;

    private const float DomeRadius = 420f;
    private static readonly Color Zenith = new(0.30f, 0.48f, 0.86f);

    public static void Build(Scene scene)
    {
        var theme = ThemeInfo.current;
        theme?.ApplyAmbientLightSettings();
        RenderSettings.fog = true;
        if (theme is { overrideLighting: true }) SceneParts.Sun(null, SunName, theme.lightRotation, theme.lightColor, theme.lightIntensity);
        else SceneParts.Sun(null, SunName, new Vector3(45f, -35f, 0f), Color.white, 0.8f);

        var meshes = new GameObject(SkyboxRenderer.MeshesName);
        SceneParts.Mesh(meshes.transform, RangeName, IntroTemplates.RingMesh(), Vector3.Zero, null, Looks.lit);
        var horizon = theme?.envFogColor ?? Color.white;
        SceneParts.Mesh(null, DomeName, Dome(horizon), Vector3.Zero, null, Looks.unlit);

        Ground();

        var holder = new GameObject(RendererName);
        holder.SetActive(false);
        var cam = SceneParts.Camera(holder.transform, SkyboxRenderer.FrontName, new Vector3(0f, 3f, 0f), Vector3.Zero, horizon);
        cam.gameObject.tag = "Untagged";
        cam.farClipPlane = DomeRadius * 1.5f;
        holder.AddComponent<SkyboxRenderer>().camera = cam;
        holder.SetActive(true);
    }

    /// <summary>A theme's tree templates, among the roadside props.</summary>
    public static GameObject[] Trees(params string[] names) =>
        names.Select(static n => Resources.Load<GameObject>(ContentPaths.CommonPropsFolder + "/" + n)).OfType<GameObject>().ToArray();

    // The plain inside the ring of hills: flat about the camera, rolling towards the hills, grass with patches of
    // earth and stone on the rises, and trees scattered out to the hills' foot.
    private static void Ground()
    {
        var ground = new GameObject(TerrainName);
        ground.transform.position = new Vector3(-TerrainSide / 2f, TerrainBase, -TerrainSide / 2f);
        ground.AddComponent<Terrain>().terrainData = OwnTerrain();
    }

    /// <summary>The terrain's own data, as the scene is built with it.</summary>
    internal static TerrainData OwnTerrain()
    {
        var data = new TerrainData { name = "Env_Terrain", size = new Vector3(TerrainSide, TerrainRise, TerrainSide) };
        var heights = new float[TerrainGrid, TerrainGrid];
        var weights = new float[TerrainGrid, TerrainGrid, 3];
        for (int z = 0; z < TerrainGrid; z++)
            for (int x = 0; x < TerrainGrid; x++)
            {
                float wx = (x / (TerrainGrid - 1f) - 0.5f) * TerrainSide, wz = (z / (TerrainGrid - 1f) - 0.5f) * TerrainSide;
                float swell = Math.Clamp((MathF.Sqrt(wx * wx + wz * wz) - 25f) / 120f, 0f, 1f);
                float rise = 0.5f + 0.3f * MathF.Sin(wx * 0.031f + 1.3f) * MathF.Cos(wz * 0.027f) + 0.2f * MathF.Sin((wx + wz) * 0.071f);
                heights[z, x] = 0.12f + 0.88f * swell * rise;
                float patch = 0.5f + 0.5f * MathF.Sin(wx * 0.05f + MathF.Cos(wz * 0.04f) * 2f) * MathF.Sin(wz * 0.06f + 0.7f);
                weights[z, x, 0] = 1f;
                weights[z, x, 1] = Math.Clamp((patch - 0.55f) * 4f, 0f, 1.2f);
                weights[z, x, 2] = Math.Clamp((swell * rise - 0.6f) * 5f, 0f, 1.5f);
            }
        data.SetHeights(heights);
        data.SetAlphamaps(weights);
        data.terrainLayers =
        [
            new TerrainLayer { name = "Ground", diffuseTexture = GroundTextures.grass, tileSize = new Vector2(6f, 6f), smoothness = 0.1f },
            new TerrainLayer { name = "Patches", diffuseTexture = GroundTextures.dirt, tileSize = new Vector2(9f, 9f), tileOffset = new Vector2(2f, 1f), smoothness = 0.05f },
            new TerrainLayer { name = "Rises", diffuseTexture = GroundTextures.stone, tileSize = new Vector2(14f, 14f), metallic = 0.1f, smoothness = 0.3f },
        ];
        data.treePrototypes = Trees(OwnTrees).Select(static t => new TreePrototype { prefab = t }).ToArray();
        data.treeInstances = Enumerable.Range(0, TreeCount).Select(static i =>
        {
            // Spread over the plain by the golden angle, out from the camera's clearing to the hills' foot.
            float a = i * 2.39996f + GroundTextures.Hash(i, 0, 7) * 0.8f;
            float r = 22f + 150f * MathF.Sqrt((i + GroundTextures.Hash(i, 1, 7)) / TreeCount);
            float size = 0.8f + 0.6f * GroundTextures.Hash(i, 2, 7);
            return new TreeInstance
            {
                position = new Vector3(MathF.Sin(a) * r / TerrainSide + 0.5f, 0f, MathF.Cos(a) * r / TerrainSide + 0.5f),
                prototypeIndex = (int)(GroundTextures.Hash(i, 3, 7) * 2.999f), widthScale = size, heightScale = size * (0.9f + 0.3f * GroundTextures.Hash(i, 4, 7)),
                rotation = GroundTextures.Hash(i, 5, 7) * MathF.Tau,
            };
        }).ToArray();
        return data;
    }

    // A half sphere seen from inside: the horizon's colour at its rim, deepening towards the zenith.
    private static Mesh Dome(Color horizon)
    {
        const int around = 32, up = 8;
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        for (int j = 0; j <= up; j++)
        {
            float e = j * MathF.PI / 2f / up - 0.08f;
            for (int i = 0; i <= around; i++)
            {
                float a = MathF.Tau * i / around;
                positions.Add(new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)) * DomeRadius);
                colors.Add(Color.Lerp(horizon, Zenith, MathF.Pow((float)j / up, 0.7f)));
            }
        }
        var triangles = new List<int>();
        for (int j = 0; j < up; j++)
            for (int i = 0; i < around; i++)
            {
                int a = j * (around + 1) + i, b = a + 1, c = a + around + 1, d = c + 1;
                // Wound to face the middle.
                triangles.AddRange([a, b, c, b, d, c]);
            }
        var mesh = new Mesh { name = "Env_SkyDome", vertices = positions.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
