using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A breakable prop's trigger volume: what enters it decides whether the prop breaks (a solid prop stops an
/// unprotected vehicle, which then meets its solid colliders), and breaking or shooting plays its debris.
/// </summary>
public class DestructibleProp : ContactBehaviour, IBreakable
{
    public bool isTree;
    public bool canStopCar;
    public bool disableSelf;
    public EffectsSet[] effects = [];
    public DestructibleRoot? destructibleRoot;
    public int driverLayer, vehicleLayer, projectileLayer, hamsterLayer, destructableLayer;

    protected override void Awake()
    {
        driverLayer = LayerMask.NameToLayer("Driver");
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        projectileLayer = LayerMask.NameToLayer("Projectile");
        hamsterLayer = LayerMask.NameToLayer("HamsterBall");
        destructableLayer = LayerMask.NameToLayer("Destructible");
        destructibleRoot = disableSelf
            ? GetComponent<DestructibleRoot>() ?? gameObject.AddComponent<DestructibleRoot>()
            : GetComponentInParent<DestructibleRoot>(includeInactive: true) ?? transform.root.gameObject.AddComponent<DestructibleRoot>();
        destructibleRoot.postDestruct += OnDestruct;
        destructibleRoot.postShot += OnShot;
    }

    protected override void OnDestroy()
    {
        if (destructibleRoot is null) return;
        destructibleRoot.postDestruct -= OnDestruct;
        destructibleRoot.postShot -= OnShot;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.gameObject.layer;
        if (layer == vehicleLayer) VehicleEntered(other);
        else if (layer == projectileLayer) Destruct(other, true);
        else if (layer == driverLayer || layer == destructableLayer)
        {
            // A raced ghost's thrown driver, a body apart from its vehicle once its record hands it back to physics,
            // leaves the roadside as its vehicle does.
            bool racedGhost = VelkinReplayManager.ChallengingReplay() && other.GetComponentInParent<Driver>() is { bGhost: true };
            if (!canStopCar && !racedGhost) Destruct(other, false);
        }
        else if (layer == hamsterLayer) Destruct(other, false);
    }

    private void VehicleEntered(Collider other)
    {
        // A ghost leaves the roadside as it finds it, so the racing player meets every prop its own run met.
        if (other.GetComponentInParent<Vehicle>() is { bGhost: true }) return;
        if (!canStopCar)
        {
            Destruct(other, false);
            return;
        }
        if (other.GetComponentInParent<Vehicle>() is not { } vehicle || !vehicle || !vehicle.CouldSurviveHit()) return;
        if (vehicle.abilityManager is { } abilities && abilities.IsAbilityActive(Vehicle.Ability.Armor) && !abilities.IsAbilityActive(Vehicle.Ability.Shield))
            FindShieldBreakPoint(other);
        vehicle.TakeHit();
        Destruct(other, false);
    }

    public void Destruct(Collider? other, bool blasted)
    {
        if (destructibleRoot is { } root && root) root.OnDestruct(other, blasted);
    }

    public void Shot(Vector3 fromDirection, float force)
    {
        if (destructibleRoot is { } root && root) root.OnShot(fromDirection, force);
    }

    /// <summary>The blast's strength at a distance: 1 - distance / range, never below 0.1.</summary>
    public static float CalculateExplosionValue(Vector3 source, Vector3 target, float range)
    {
        float v = 1f - Vector3.Distance(source, target) / range;
        return v > 0.1f ? v : 0.1f;
    }

    /// <summary>The debris velocity of a break: away from a blast by its falloff, else along what ran through.</summary>
    public static Vector3 DebrisVelocity(Vector3 from, Vector3 at, bool blasted, Vector3 throughVelocity)
    {
        if (!blasted) return throughVelocity + new Vector3(0f, 3f, 0f);
        float f = CalculateExplosionValue(from, at, Missile.explosionRadius) * Missile.explosionForce;
        var away = at - from;
        var n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        return new Vector3(f * n.X, f * 0.5f, f * n.Z);
    }

    /// <summary>Where a break came from and the velocity of what ran through (the first body of its top object).</summary>
    public static (Vector3 source, Vector3 through) BreakSource(Collider? other, Transform self) =>
        other is not null && other
            ? (other.transform.position, other.transform.root.GetComponentInChildren<Rigidbody>(true)?.velocity ?? Vector3.Zero)
            : (self.position, Vector3.Zero);

    public void OnDestruct(Collider? other, bool blasted)
    {
        var (source, through) = BreakSource(other, transform);
        foreach (var set in effects)
        {
            var at = set.location ?? transform;
            Play(set, at, DebrisVelocity(source, at.position, blasted, through));
        }
        if (isTree && !blasted) GameData.treesHit++;
    }

    public void OnShot(Vector3 fromDirection, float force)
    {
        foreach (var set in effects)
            Play(set, set.location ?? transform, new Vector3(fromDirection.X * force, 0.5f * force, fromDirection.Z * force));
    }

    private static void Play(EffectsSet set, Transform at, Vector3 velocity)
    {
        var rotation = set.useTransformRotation ? Quaternion.Identity : at.rotation;
        if (FXManager.instance?.CreateFX(set.effect, at.position, rotation, velocity) is { } system)
        {
            var main = system.main;
            var start = main.startColor;
            main.startColor = new MinMaxGradient(start.colorMin * set.particleTint, start.colorMax * set.particleTint);
            if (set.material is not null && system.GetComponent<ParticleSystemRenderer>() is { } renderer) renderer.sharedMaterial = set.material;
        }
        if (set.sound != AudioManager.SoundType.None) AudioManager.instance?.PlaySoundEffect(set.sound, true, false, at);
    }

    /// <summary>The armour gives: sparks and the armour-break burst where the vehicle met the prop, and the hit sound.</summary>
    public void FindShieldBreakPoint(Collider col)
    {
        var target = transform.position + Vector3.UnitY;
        var point = col.ClosestPointOnBounds(target);
        float best = float.MaxValue;
        foreach (var c in (col.transform.parent ?? col.transform).GetComponentsInChildren<Collider>(true))
        {
            var p = c.ClosestPointOnBounds(target);
            float d = Vector3.DistanceSquared(p, target);
            if (d < best)
            {
                best = d;
                point = p;
            }
        }
        var fx = FXManager.instance;
        fx?.CreateFX(FXManager.FXType.Spark, point, Quaternion.Identity);
        var v = col.transform.root.GetComponentInChildren<Rigidbody>(true)?.velocity ?? Vector3.Zero;
        var burst = new Vector3(v.X, MathF.Max(v.Y, 5f), v.Z);
        fx?.CreateFX(FXManager.FXType.ArmorBreak, point, Quaternion.LookRotation(Vector3.Normalize(burst), Vector3.UnitY), burst);
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.ArmorHit, true, false, col.transform);
    }
}
