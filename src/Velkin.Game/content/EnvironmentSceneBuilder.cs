using Velkin.Game.Road;

namespace Velkin.Game.Content;

/// <summary>
/// Scene 5, the theme's environment scene ("Skybox"): the title's ring of hills under a sky dome, lit by the
/// theme's sun, around the camera that draws them into the sky's cube map before the game scene follows.
/// </summary>
internal static class EnvironmentSceneBuilder
{
    public const string RendererName = "SkyboxRenderer", SunName = "Sun", DomeName = "SkyDome", RangeName = "Range";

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

        var holder = new GameObject(RendererName);
        holder.SetActive(false);
        var cam = SceneParts.Camera(holder.transform, SkyboxRenderer.FrontName, new Vector3(0f, 3f, 0f), Vector3.Zero, horizon);
        cam.gameObject.tag = "Untagged";
        cam.farClipPlane = DomeRadius * 1.5f;
        holder.AddComponent<SkyboxRenderer>().camera = cam;
        holder.SetActive(true);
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
