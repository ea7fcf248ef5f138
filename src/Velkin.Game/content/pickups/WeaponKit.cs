using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
namespace Velkin.Game.Content.Pickups;

/// <summary>Shared pieces of the weapon and crash-effect templates: one-mesh models, small particle systems and two-trigger animators.</summary>
internal static class WeaponKit
{
    public static readonly Color Steel = new(0.6f, 0.63f, 0.68f);
    public static readonly Color Gunmetal = new(0.2f, 0.21f, 0.24f);
    public static readonly Color Olive = new(0.33f, 0.4f, 0.22f);
    public static readonly Color Red = new(0.85f, 0.14f, 0.1f);
    public static readonly Color Brass = new(0.85f, 0.66f, 0.25f);
    public static readonly Color Flame = new(1f, 0.62f, 0.15f);

    /// <summary>The parts merged into one mesh, drawn with the shared lit look.</summary>
    public static GameObject Model(Transform parent, string name, Vector3 at, params VehiclePart[] parts)
    {
        var go = VehicleKit.Model(name, parent, VehicleKit.Combine(name, parts), VehicleKit.solid);
        go.transform.localPosition = at;
        return go;
    }

    public static GameObject Glow(Transform parent, string name, Vector3 at, params VehiclePart[] parts)
    {
        var go = VehicleKit.Model(name, parent, VehicleKit.Combine(name, parts), Looks.unlit);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A looping or one-shot particle system under <paramref name="parent"/>: soft puffs, or crisp chips when not <paramref name="soft"/>.</summary>
    public static ParticleSystem Particles(Transform parent, string name, Vector3 at, Color a, Color b, float rate, int burst,
        float life, float speed, float size, bool loop, bool play, bool glow = true, float gravity = 0f, bool soft = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var ps = ParticleEmitters.Add(go, loop, play, rate, burst);
        var main = ps.main;
        main.startLifetime = new MinMaxCurve(life * 0.6f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.4f, speed);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = gravity;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = !soft ? Looks.Get(glow ? Shader.AdditiveName : Shader.TransparentName, Color.white)
            : glow ? ParticleLooks.glow : ParticleLooks.soft;
        return ps;
    }

    /// <summary>A clip easing a child's local vector property (position or angles) between two values, with an optional event at its end.</summary>
    public static AnimationClip PoseClip(string name, string path, string property, Vector3 from, Vector3 to, float seconds, string? endEvent = null)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve(path, typeof(Transform), property + ".x", AnimationCurve.EaseInOut(0f, from.X, seconds, to.X));
        clip.SetCurve(path, typeof(Transform), property + ".y", AnimationCurve.EaseInOut(0f, from.Y, seconds, to.Y));
        clip.SetCurve(path, typeof(Transform), property + ".z", AnimationCurve.EaseInOut(0f, from.Z, seconds, to.Z));
        if (endEvent is not null) clip.AddEvent(new AnimationEvent(seconds, endEvent));
        return clip;
    }

    /// <summary>A kick of a child backwards along z and home again.</summary>
    public static AnimationClip RecoilClip(string name, string path, Vector3 rest, float kick, float seconds)
    {
        var clip = new AnimationClip(name);
        var back = new AnimationCurve(new Keyframe(0f, rest.Z), new Keyframe(seconds * 0.3f, rest.Z - kick), new Keyframe(seconds, rest.Z));
        clip.SetCurve(path, typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, seconds, rest.X));
        clip.SetCurve(path, typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, seconds, rest.Y));
        clip.SetCurve(path, typeof(Transform), "localPosition.z", back);
        return clip;
    }

    /// <summary>
    /// Closed → (Enable) opening → open ⇄ (Fire) firing; (Disable) from anywhere → closing, whose clip ends in its
    /// event. The triggers "Enable", "Fire" and "Disable".
    /// </summary>
    public static AnimatorController OpenFireClose(string name, AnimationClip closed, AnimationClip opening, AnimationClip open,
        AnimationClip fire, AnimationClip closing)
    {
        var controller = new AnimatorController(name);
        foreach (var trigger in new[] { "Enable", "Fire", "Disable" }) controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var sClosed = controller.AddState("Closed", closed);
        var sOpening = controller.AddState("Opening", opening);
        var sOpen = controller.AddState("Open", open);
        var sFire = controller.AddState("Fire", fire);
        var sClosing = controller.AddState("Closing", closing);
        controller.defaultState = sClosed;
        controller.AddAnyStateTransition(sOpening).AddCondition(AnimatorConditionMode.If, 0f, "Enable");
        controller.AddAnyStateTransition(sClosing).AddCondition(AnimatorConditionMode.If, 0f, "Disable");
        var toFire = controller.AddAnyStateTransition(sFire);
        toFire.AddCondition(AnimatorConditionMode.If, 0f, "Fire");
        sOpening.AddTransition(sOpen, hasExitTime: true);
        sFire.AddTransition(sOpen, hasExitTime: true);
        sClosing.AddTransition(sClosed, hasExitTime: true);
        return controller;
    }
}
