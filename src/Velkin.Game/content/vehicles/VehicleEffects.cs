/*
 * Builds particle effects in two ways that meet in Configure, which sets the emitter, its ranges
 * and its material. Wheel sprays are free-standing templates, cached by name in a shared
 * dictionary and handed out again on later requests. The other effects are made anew on each call
 * as children of the given fx transform, and VehicleFrame.EffectsAndSound switches off those that
 * must wait for damage or a crash.
 */
using Velkin.Game.Base;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Vehicles;

/// <summary>The vehicles' particle effects: exhaust, smoke, crash debris, explosion, and the wheels' sprays.</summary>
internal static class VehicleEffects
{
    /// <summary>Dust thrown up behind a wheel.</summary>
    public static GameObject groundSpray => Spray("GroundSpray", new Color(0.65f, 0.58f, 0.45f, 0.5f));

    public static GameObject waterSpray => Spray("WaterSpray", new Color(0.8f, 0.9f, 1f, 0.6f));

    /// <summary>A theme's wheel dust, one template per name.</summary>
    public static GameObject GroundSprayOf(string name, Color color) => Spray(name, color);

    /// <summary>
    /// Keyed by name alone, so the first colour asked for under a name stays: a later call with
    /// another colour gets the existing template. Give each colour its own name.
    /// </summary>
    private static readonly Dictionary<string, GameObject> Sprays = new(StringComparer.Ordinal);

    // One template per name; a template the engine has destroyed (a new runtime) is made again.
    private static GameObject Spray(string name, Color color)
    {
        if (!Sprays.TryGetValue(name, out var spray) || !spray) Sprays[name] = spray = SprayTemplate(name, color);
        return spray;
    }

    private static GameObject SprayTemplate(string name, Color color)
    {
        var go = GameObject.CreateTemplate(name);
        // Does not play by itself. Puffs start at 0.315 to 0.45 across and swell 2.5 times, to
        // about 1.1 at most.
        Configure(go, color, rate: 25f, life: 0.6f, speed: 1.5f, size: 0.45f, loop: true, play: false, grow: 2.5f);
        return go;
    }

    public static GameObject Exhaust(Transform fx, Vector3 at) =>
        System(fx, "ExhaustFX", at, new Color(0.55f, 0.55f, 0.55f, 0.35f), rate: 12f, life: 0.6f, speed: 0.6f, size: 0.2f, loop: true, play: true, grow: 3f);

    public static GameObject EngineSmoke(Transform fx, Vector3 at) =>
        System(fx, "EngineSmokeFX", at, new Color(0.12f, 0.12f, 0.12f, 0.6f), rate: 20f, life: 1.6f, speed: 1.5f, size: 0.6f, loop: true, play: true, grow: 2.5f);

    public static GameObject Debris(Transform fx, Vector3 at, Color paint)
    {
        // With a rate of 0, the chips come only from the burst of 30. Play is off, so the object
        // can stay active on the vehicle without going off.
        var go = System(fx, "CrashFX", at, paint, rate: 0f, life: 1.2f, speed: 6f, size: 0.12f, loop: false, play: false, burst: 30, soft: false);
        var main = go.GetComponent<ParticleSystem>()!.main;
        // Set here because Configure leaves gravity alone; it makes the chips fall while smoke and
        // sprays drift.
        main.gravityModifier = 1f;
        return go;
    }

    public static GameObject Explosion(Transform fx, Vector3 at) =>
        System(fx, "Explosion", at, new Color(1f, 0.55f, 0.1f, 0.9f), rate: 0f, life: 0.8f, speed: 8f, size: 1.2f, loop: false, play: true, burst: 60, grow: 1.8f);

    public static GameObject ExplosionSmoke(Transform fx, Vector3 at) =>
        System(fx, "ExplosionSmokeFX", at, new Color(0.15f, 0.15f, 0.15f, 0.7f), rate: 15f, life: 2.5f, speed: 2f, size: 1.4f, loop: true, play: true, grow: 2.2f);

    /// <summary>
    /// Raised 1 above the blast point. Returns the object, not the light, so callers can switch it
    /// like the other effects.
    /// </summary>
    public static GameObject ExplosionLight(Transform fx, Vector3 at) =>
        SceneParts.PointLight(fx, "ExplosionLight", at + new Vector3(0f, 1f, 0f), new Color(1f, 0.6f, 0.2f), 3f, 12f).gameObject;

    private static GameObject System(Transform fx, string name, Vector3 at, Color color, float rate, float life, float speed, float size, bool loop, bool play,
        int burst = 0, bool soft = true, float grow = 1f)
    {
        var go = new GameObject(name, fx);
        go.transform.localPosition = at;
        Configure(go, color, rate, life, speed, size, loop, play, burst, soft, grow);
        return go;
    }

    /// <summary>Soft puffs that swell by <paramref name="grow"/> over their life as they fade, or crisp chips (debris) when not <paramref name="soft"/>.</summary>
    private static void Configure(GameObject go, Color color, float rate, float life, float speed, float size, bool loop, bool play,
        int burst = 0, bool soft = true, float grow = 1f)
    {
        var ps = ParticleEmitters.Add(go, loop, play, rate, burst);
        var main = ps.main;
        // The given life, speed and size are upper bounds: a life of 0.6 gives 0.42 to 0.6, a
        // speed of 1.5 gives 0.75 to 1.5.
        main.startLifetime = new MinMaxCurve(life * 0.7f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new MinMaxCurve(size * 0.7f, size);
        main.startColor = color;
        // A grow of 1, the default that debris uses, leaves size over lifetime untouched.
        if (grow != 1f)
        {
            var swell = ps.sizeOverLifetime;
            swell.enabled = true;
            swell.start = 1f;
            swell.end = grow;
        }
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = soft ? ParticleLooks.soft : VehicleKit.particles;
    }
}
