/*
 * Keeps a projectile pointed along its flight and ends that flight through Return, either at the
 * first accepted trigger contact or when its time runs out. The thrower assigns pool before
 * activating the object, and each activation restarts the clock, so one instance serves many
 * throws. A contact passes the layer and ghost filters first, then acts on what was hit, shows the
 * burst and returns.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A thrown projectile (a snowball): knocks an unprotected vehicle, breaks small props, bursts, and returns
/// to its thrower's pool; one that meets nothing returns after <see cref="LifeSeconds"/>.
/// </summary>
public class ThrowingHazardPropProjectile : ContactBehaviour
{
    public const float LifeSeconds = 5f;

    public LayerMask burstMask;
    public int vehicleLayer, destructibleSmallLayer;
    public float hitForce = 4000f;
    public Rigidbody? rBody;
    public float startTime;
    public ObjectPool? pool;
    [NotCloned] private Collider? myCollider;

    protected override void Awake()
    {
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        destructibleSmallLayer = LayerMask.NameToLayer("DestructibleSmall");
        rBody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
    }

    protected override void OnEnable() => startTime = Time.time;

    protected override void Update()
    {
        // Near-zero velocity has no usable direction, so the last rotation stays.
        if (rBody is { } body && body.velocity.LengthSquared() > 1e-6f)
            transform.rotation = Quaternion.LookRotation(Vector3.Normalize(body.velocity), Vector3.UnitY);
        if (Time.time - startTime > LifeSeconds) Return();
    }

    protected override void OnTriggerEnter(Collider col)
    {
        int layer = col.gameObject.layer;
        // Layer 8, for example, tests mask bit 256. The activeSelf test keeps an already returned
        // projectile from bursting again.
        if ((burstMask.value & (1 << layer)) == 0 || !gameObject.activeSelf) return;
        // A ghost's body is a picture of a past run: snowballs fly through it, so a race meets what its run met.
        if (layer == vehicleLayer && col.GetComponentInParent<Vehicle>() is { bGhost: true }) return;
        var at = transform.position;
        if (layer == vehicleLayer)
        {
            var body = col.GetComponentInParent<Rigidbody>();
            var player = GameManager.instance?.playerVehicle;
            // With no live player vehicle this is false, so the push still applies.
            bool survives = player is not null && player && player.CouldSurviveHit();
            // Normalizing makes the impulse hitForce whatever the flight speed: 4000 changes a
            // 1000 kg body's speed by 4 m/s.
            if (body is not null && !survives && rBody is { } own && own.velocity.LengthSquared() > 1e-10f)
                body.AddForce(Vector3.Normalize(own.velocity) * hitForce, ForceMode.Impulse);
            var w = body?.velocity ?? Vector3.Zero;
            // A vehicle velocity of (2, 0, 20) gives the effect (10, 5, 20).
            FXManager.instance?.CreateFX(FXManager.FXType.SnowballBurst, at, Quaternion.Identity, new Vector3(w.X * 5f, MathF.Max(w.Y, 5f), w.Z));
        }
        else
        {
            if (layer == destructibleSmallLayer && col.GetComponent<DestructibleProp>() is { } prop) prop.Destruct(myCollider, false);
            FXManager.instance?.CreateFX(FXManager.FXType.SnowballBurst, at, Quaternion.Identity);
        }
        Return();
    }

    private void Return()
    {
        if (pool is { } p && p) p.ReleaseObject(gameObject);
        else gameObject.SetActive(false);
    }
}
