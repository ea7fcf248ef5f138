/*
 * Hands out particle systems made up front and reuses them in rotation. Awake picks a template per
 * effect type, lets the current theme replace it, fills the pools and saves the colour and
 * material of each pool's first system. CreateFX then takes the next system, moves it, restores
 * that look and restarts it. The per-type arrays share one index, the FXType value less 1, and
 * instance points to the manager whose Awake ran last.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Road.Themes;

/// <summary>
/// The game scene's pooled particle effects: a fixed pool per type made at creation, handed out in cyclic order
/// (the oldest restarts even if it still plays), so showing an effect never creates anything.
/// </summary>
public sealed partial class FXManager : Behaviour
{
    /// <summary>
    /// Equals the highest FXType value and the length of both lists in Awake; a new type needs an
    /// entry in each, at the same place.
    /// </summary>
    public const int FX_COUNT = 12;

    public static FXManager? instance;

    public int[] currentEffectIndex = new int[FX_COUNT];
    public ParticleSystem[][] effectPools = new ParticleSystem[FX_COUNT][];
    public MinMaxGradient[] particleStartColors = new MinMaxGradient[FX_COUNT];
    public Material?[] particleStartMaterials = new Material?[FX_COUNT];

    public int numSmallDustImpact = 4;
    public GameObject? smallDustImpactEffect;
    public int numCoinCollect = 6;
    public GameObject? coinCollectEffect;
    public int numFoliage = 3;
    public GameObject? foliageEffect;
    public int numTreeTrunk = 3;
    public GameObject? treeTrunkEffect;
    public int numFence = 3;
    public GameObject? fenceEffect;
    public int numGrass = 3;
    public GameObject? grassEffect;
    public int numSparks = 4;
    public GameObject? sparkEffect;
    public int numWaterSplash = 3;
    public GameObject? waterSplashEffect;
    public int numExplosion = 3;
    public GameObject? explosionEffect;
    public int numPrizeBurst = 1;
    public GameObject? prizeBurstEffect;
    public int numArmorBurst = 2;
    public GameObject? armorBurstEffect;
    public int numSnowballBurst = 3;
    public GameObject? snowballBurstEffect;

    protected override void Awake()
    {
        instance = this;
        int[] sizes =
        [
            numSmallDustImpact, numCoinCollect, numFoliage, numTreeTrunk, numFence, numGrass,
            numSparks, numWaterSplash, numExplosion, numPrizeBurst, numArmorBurst, numSnowballBurst,
        ];
        GameObject?[] templates =
        [
            smallDustImpactEffect, coinCollectEffect, foliageEffect, treeTrunkEffect, fenceEffect, grassEffect,
            sparkEffect, waterSplashEffect, explosionEffect, prizeBurstEffect, armorBurstEffect, snowballBurstEffect,
        ];
        // Must run before the pools are filled. A later override of the same type wins, and the
        // pool keeps its size.
        foreach (var over in ThemeInfo.current?.fxOverrides ?? [])
        {
            if (over.type != FXType.None && over.effect is not null) templates[(int)over.type - 1] = over.effect;
        }

        var poolRoot = new GameObject("FX_Pool");
        for (int t = 0; t < FX_COUNT; t++)
        {
            // A missing template or a pool of 0 leaves the type empty; handing it out then gives nothing.
            var pool = new List<ParticleSystem>();
            for (int i = 0; templates[t] is { } template && i < sizes[t]; i++)
            {
                var made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, poolRoot.transform);
                // An instance without a ParticleSystem on its root object is not pooled, so a pool
                // can be shorter than its set size, and CreateFX wraps by the real length.
                if (made.GetComponent<ParticleSystem>() is { } system) pool.Add(system);
            }
            effectPools[t] = pool.ToArray();
            if (pool.Count == 0) continue;
            particleStartColors[t] = pool[0].main.startColor;
            particleStartMaterials[t] = pool[0].GetComponent<ParticleSystemRenderer>()?.sharedMaterial;
        }
    }

    protected override void OnDestroy()
    {
        // A newer manager may already have taken instance in its Awake; the old one must not clear
        // it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The next pooled effect of the type at the pose, restarted; null for None or an empty pool.</summary>
    public ParticleSystem? CreateFX(FXType type, Vector3 position, Quaternion rotation)
    {
        int t = (int)type - 1;
        // None gives -1 and returns null here, as does a value past the last type or a pool not
        // yet filled.
        if (t < 0 || t >= FX_COUNT || effectPools[t] is not { Length: > 0 } pool) return null;
        var system = pool[currentEffectIndex[t]];
        currentEffectIndex[t] = (currentEffectIndex[t] + 1) % pool.Length;
        system.transform.SetPositionAndRotation(position, rotation);
        var main = system.main;
        // Undoes a colour or material that a caller set on the returned system during its last
        // use.
        main.startColor = particleStartColors[t];
        if (system.GetComponent<ParticleSystemRenderer>() is { } renderer) renderer.sharedMaterial = particleStartMaterials[t];
        system.gameObject.SetActive(true);
        system.Clear();
        system.Play();
        return system;
    }

    public ParticleSystem? CreateFX(FXType type, Vector3 position, Quaternion rotation, Vector3 force)
    {
        var system = CreateFX(type, position, rotation);
        if (system is null) return null;
        // The force acts as a velocity on the particles over their lifetime, not as a physical
        // push on the object.
        var velocity = system.velocityOverLifetime;
        velocity.enabled = true;
        velocity.x = force.X;
        velocity.y = force.Y;
        velocity.z = force.Z;
        return system;
    }

    static FXManager() => ProcessState.Register(typeof(FXManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
