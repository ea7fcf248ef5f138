using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Effects;

/// <summary>
/// The game scene's environment object, which rides whichever camera is showing (the title's, the intro's shots, the
/// run rig's, photo mode's), and the weather it carries: in the snowy themes a box of falling snow around the view.
/// The box stays upright and only follows the camera's place, a little ahead of it, so the flakes keep falling
/// straight down however the camera turns; a flake that drifts out of the box comes back in at its far side.
/// </summary>
internal static class EnvSystemBuilder
{
    public const string ObjectName = "EnvSystem", SnowName = "Snowfall", SnowCentreName = "SnowCentre";

    /// <summary>
    /// The snow box: its size and how far ahead of the camera its centre sits. Its near face stays a couple of metres
    /// ahead, so no flake comes close enough to blot the view (or to cost a large blended quad a frame).
    /// </summary>
    public static readonly Vector3 SnowBox = new(36f, 18f, 36f);
    public const float SnowAhead = 20f;

    /// <summary>Flakes alive at once when the box is full, each one's life, and how fast they fall and drift.</summary>
    public const int SnowFlakes = 600;
    public const float FlakeSeconds = 8f, FallSpeed = 1.3f, Drift = 0.4f;

    public static GameObject Build(Transform camera)
    {
        var env = new GameObject(ObjectName, camera);
        env.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        env.AddComponent<EnvSystemCameraController>();

        var snow = Snowfall();
        var centre = new GameObject(SnowCentreName, env.transform);
        centre.transform.localPosition = new Vector3(0f, 0f, SnowAhead);
        centre.AddComponent<SetTransformPosition>().otherObject = snow.transform;
        snow.transform.position = centre.transform.position;
        // Each run loads the scene afresh: the snow is already falling when it shows, not starting from an empty sky.
        if (snow.activeInHierarchy) snow.GetComponent<ParticleSystem>()!.Simulate(FlakeSeconds);
        return env;
    }

    /// <summary>The snow, shown only in the snow and Christmas themes: soft white flakes falling through the box.</summary>
    private static GameObject Snowfall()
    {
        var go = new GameObject(SnowName);
        go.SetActive(false);
        var themes = go.AddComponent<ThemeEnableObject>();
        themes.frostySteeps = true;
        themes.xmas = true;
        var system = ParticleEmitters.Add(go, loop: true, play: true, rate: SnowFlakes / FlakeSeconds, burst: 0);
        var main = system.main;
        main.maxParticles = SnowFlakes;
        main.startLifetime = new MinMaxCurve(FlakeSeconds * 0.8f, FlakeSeconds);
        main.startSpeed = 0f;
        main.startSize = new MinMaxCurve(0.06f, 0.13f);
        main.startColor = new MinMaxGradient(new Color(1f, 1f, 1f, 0.95f), new Color(0.9f, 0.94f, 1f, 0.85f));
        main.gravityModifier = 0f;
        var shape = system.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Box;
        shape.scale = SnowBox;
        var fall = system.velocityOverLifetime;
        fall.enabled = true;
        fall.space = ParticleSystemSimulationSpace.World;
        fall.x = Drift;
        fall.y = -FallSpeed;
        fall.z = 0f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = ParticleLooks.soft;
        go.AddComponent<BoundedParticleSystem>();
        go.SetActive(true);
        return go;
    }
}
