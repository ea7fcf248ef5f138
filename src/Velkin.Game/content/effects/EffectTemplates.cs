/*
 * Turns each effect type into a one-shot particle template and hands the templates to the scene's
 * effect manager. Configure asks Get for each type it assigns; Get returns the kept template, or
 * reads the type's row from Settings, sets up a particle system from it and picks a material
 * through Look. Templates are kept in a static dictionary, so callers share one object per type
 * and a change to it reaches them all.
 */
using Velkin.Game.Road;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Content.Effects;

/// <summary>
/// The pooled particle effects, one template per type from a small record of settings. Dust, spray, snow, fire and
/// sparks are soft puffs (blended or added); chips of wood, leaves, metal and confetti stay crisp. The looks are
/// shared materials, so the renderer batches them.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// Speeds, sizes and colours are pairs between which each particle's start value is picked.
    /// endSize multiplies the start size by the end of the particle's life, so the default 0.2
    /// shrinks it to a fifth while the dust's 1.6 makes it spread. Negative gravity makes particles
    /// rise.
    /// </summary>
    private readonly record struct Burst(int count, float lifetime, float speedMin, float speedMax, float sizeMin, float sizeMax,
        Color colorA, Color colorB, float gravity, float radius, bool glow, float endSize = 0.2f, bool soft = false);

    private static readonly Dictionary<FXType, GameObject> Made = [];

    /// <summary>
    /// A type without a row throws before Get has created or kept anything, so a new type needs a
    /// row here as well as a line in Configure.
    /// </summary>
    private static Burst Settings(FXType type) => type switch
    {
        FXType.SmallDustImpact => new(10, 0.7f, 0.5f, 1.5f, 0.3f, 0.6f, new(0.72f, 0.62f, 0.45f, 0.8f), new(0.6f, 0.52f, 0.4f, 0.6f), -0.05f, 0.2f, false, 1.6f, true),
        FXType.CoinCollect => new(18, 0.6f, 2f, 4f, 0.18f, 0.36f, new(1f, 0.85f, 0.2f, 1f), new(1f, 1f, 0.6f, 1f), 0.3f, 0.3f, true),
        FXType.Foliage => new(20, 1.4f, 1.5f, 4f, 0.12f, 0.25f, new(0.25f, 0.6f, 0.2f, 1f), new(0.4f, 0.75f, 0.25f, 1f), 0.4f, 0.8f, false),
        FXType.TreeTrunk => new(14, 1.2f, 2f, 5f, 0.1f, 0.22f, new(0.45f, 0.3f, 0.15f, 1f), new(0.6f, 0.42f, 0.22f, 1f), 1f, 0.3f, false),
        FXType.Fence => new(14, 1.2f, 2f, 5f, 0.08f, 0.2f, new(0.7f, 0.55f, 0.35f, 1f), new(0.85f, 0.7f, 0.45f, 1f), 1f, 0.4f, false),
        FXType.Grass => new(16, 0.9f, 1f, 3f, 0.08f, 0.16f, new(0.35f, 0.65f, 0.2f, 1f), new(0.55f, 0.8f, 0.3f, 1f), 0.6f, 0.5f, false),
        FXType.Spark => new(24, 0.4f, 4f, 9f, 0.08f, 0.18f, new(1f, 0.9f, 0.4f, 1f), new(1f, 0.55f, 0.1f, 1f), 1.2f, 0.1f, true),
        FXType.WaterSplash => new(26, 0.9f, 2f, 6f, 0.25f, 0.5f, new(0.75f, 0.88f, 1f, 0.9f), new(1f, 1f, 1f, 0.8f), 1.5f, 0.5f, false, 0.6f, true),
        FXType.Explosion => new(40, 1.3f, 3f, 10f, 0.8f, 1.8f, new(1f, 0.55f, 0.1f, 1f), new(0.35f, 0.32f, 0.3f, 0.9f), -0.1f, 1f, true, 2.5f),
        FXType.PrizeBurst => new(60, 1.6f, 4f, 9f, 0.15f, 0.3f, new(1f, 0.3f, 0.5f, 1f), new(0.3f, 0.7f, 1f, 1f), 0.8f, 0.3f, false),
        FXType.ArmorBreak => new(20, 0.8f, 3f, 7f, 0.1f, 0.25f, new(0.7f, 0.72f, 0.78f, 1f), new(0.45f, 0.5f, 0.6f, 1f), 1.5f, 0.4f, false),
        FXType.SnowballBurst => new(24, 0.9f, 1.5f, 4f, 0.25f, 0.45f, new(1f, 1f, 1f, 1f), new(0.85f, 0.92f, 1f, 1f), 1f, 0.3f, false, 0.6f, true),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "EffectTemplates: None has no effect"),
    };

    public static GameObject Get(FXType type)
    {
        // The second test passes over a kept template whose engine object has been destroyed; a
        // new one is then built and takes its entry.
        if (Made.TryGetValue(type, out var template) && template) return template;
        var s = Settings(type);
        template = GameObject.CreateTemplate("FX_" + type);
        var system = template.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 0.1f;
        // Lives vary so the burst thins out instead of vanishing at once: the sparks' 0.4 gives
        // 0.28 to 0.4 seconds.
        main.startLifetime = new MinMaxCurve(s.lifetime * 0.7f, s.lifetime);
        main.startSpeed = new MinMaxCurve(s.speedMin, s.speedMax);
        main.startSize = new MinMaxCurve(s.sizeMin, s.sizeMax);
        main.startColor = new MinMaxGradient(s.colorA, s.colorB);
        main.gravityModifier = s.gravity;
        // Room for two bursts, so a replay can emit in full while the last one is still fading: 24
        // sparks allow 48.
        main.maxParticles = s.count * 2;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = system.emission;
        emission.enabled = true;
        emission.rateOverTime = 0f;
        // With the rate at zero and no loop, this burst at time 0 is all that a play emits.
        emission.SetBursts([new ParticleBurst(0f, s.count)]);
        var shape = system.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = s.radius;
        var fade = system.colorOverLifetime;
        fade.enabled = true;
        fade.startColor = Color.white;
        fade.endColor = new Color(1f, 1f, 1f, 0f);
        var size = system.sizeOverLifetime;
        size.enabled = true;
        size.start = 1f;
        size.end = s.endSize;
        template.AddComponent<ParticleSystemRenderer>().sharedMaterial = Look(s);
        Made[type] = template;
        return template;
    }

    /// <summary>
    /// glow is tested first, so the explosion, which sets glow but not soft, still gets the added
    /// puff.
    /// </summary>
    private static Material Look(Burst s) => s.glow ? ParticleLooks.glow : s.soft ? ParticleLooks.soft : Looks.Get(Shader.TransparentName, Color.white);

    /// <summary>The game scene's effect manager with a template and a pool size for every type.</summary>
    public static void Configure(FXManager manager)
    {
        manager.smallDustImpactEffect = Get(FXType.SmallDustImpact);
        manager.coinCollectEffect = Get(FXType.CoinCollect);
        manager.foliageEffect = Get(FXType.Foliage);
        manager.treeTrunkEffect = Get(FXType.TreeTrunk);
        manager.fenceEffect = Get(FXType.Fence);
        manager.grassEffect = Get(FXType.Grass);
        manager.sparkEffect = Get(FXType.Spark);
        manager.waterSplashEffect = Get(FXType.WaterSplash);
        manager.explosionEffect = Get(FXType.Explosion);
        manager.prizeBurstEffect = Get(FXType.PrizeBurst);
        manager.armorBurstEffect = Get(FXType.ArmorBreak);
        manager.snowballBurstEffect = Get(FXType.SnowballBurst);
    }
}
