using Velkin.Game.Base;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Content.Effects;

/// <summary>
/// The game scene's sun, carrying the heart-beat light controller: the one light that beats through slow
/// motion and flashes at explosions. The scene places it as its main light, so the theme colours it.
/// </summary>
internal static class HeartBeatLightTemplate
{
    public static ContentEntry entry => ContentEntry.Template(ContentPaths.HeartBeatLight, Build);

    private static GameObject Build()
    {
        var go = GameObject.CreateTemplate("HeartBeatLight");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 1.15f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = SceneParts.SunShadowStrength;
        go.AddComponent<HeartBeatLightController>();
        return go;
    }

    /// <summary>The scene's copy, named as the run controller looks its main light up.</summary>
    public static Light Place(Transform root, string name, Vector3 euler)
    {
        var template = Resources.Load<GameObject>(ContentPaths.HeartBeatLight)
            ?? throw new InvalidOperationException("HeartBeatLightTemplate: no template at " + ContentPaths.HeartBeatLight);
        var go = EngineObject.Instantiate(template, root);
        go.name = name;
        go.transform.eulerAngles = euler;
        go.SetActive(true);
        var light = go.GetComponent<Light>()!;
        RenderSettings.sun = light;
        return light;
    }
}
