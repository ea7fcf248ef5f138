/*
 * Fires single ray shots when LightMachineGuns calls Fire, and plays their effects. Enable has to
 * come first: it finds the manager, without which Fire and Update do nothing. Fire casts the ray,
 * handles the hit by its layer, raises onFired, then shows the tracer and flash, restarts the
 * sound and throws out a case. It also sets effectFadeTimer to 0, and Update fades the flash and
 * tracer from there until fireEffectsDuration is reached.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>One gun of the set: an instant 100 m shot with a tracer, a muzzle flash, an impact and an ejected case.</summary>
public class MachineGun : Behaviour
{
    public const string FirePointPath = "Barrel/Fire_Point";
    public const float ShotForce = 2f;

    public LightMachineGuns? manager;
    public Transform? firePoint;
    public AudioSource? audioSource;
    public Animator? animator;
    public LineRenderer? bulletTrail;
    public int destructibleTriggerLayer, destructibleSmallLayer, trafficLayer, waterLayer;
    public int enableHash, fireHash, disableHash;
    /// <summary>
    /// Infinity means no fade is in progress, so Update idles until the first shot.
    /// </summary>
    public float effectFadeTimer = float.PositiveInfinity;
    public Vector3 flashScale;
    /// <summary>
    /// Tail of the tracer, which Update moves towards bulletEndPoint.
    /// </summary>
    public Vector3 firePointCurrent;
    public Vector3 bulletEndPoint;
    public Vector3 ejectDirection;

    /// <summary>Raised for every shot with the gun and what it hit (null for a miss).</summary>
    public static event Action<MachineGun, Collider?>? onFired;

    protected override void Awake()
    {
        firePoint = transform.Find(FirePointPath);
        audioSource = GetComponentInChildren<AudioSource>(true);
        animator = GetComponent<Animator>();
        destructibleTriggerLayer = LayerMask.NameToLayer("DestructibleTrigger");
        destructibleSmallLayer = LayerMask.NameToLayer("DestructibleSmall");
        trafficLayer = LayerMask.NameToLayer("Vehicle_Traffic");
        waterLayer = LayerMask.NameToLayer("Water");
        enableHash = Animator.StringToHash("Enable");
        fireHash = Animator.StringToHash("Fire");
        disableHash = Animator.StringToHash("Disable");
    }

    public void Enable()
    {
        // Done on the first Enable and not in Awake, because AttachGunToMount parents the gun
        // after instantiating it.
        if (manager is null)
        {
            manager = GetComponentInParent<LightMachineGuns>();
            if (GetComponent<AE_DisableObject>() is { } hide && manager is not null)
            {
                hide.self = false;
                hide.theObject = manager.baseObject;
            }
            bulletTrail = GetComponentInParent<LineRenderer>();
            if (manager is not null)
            {
                // Points up and away from the manager's origin: a gun at (0.5, 1, 2) in the
                // manager's space gives (1, 3, 0).
                var p = manager.transform.InverseTransformPoint(transform.position);
                ejectDirection = new Vector3(2f * p.X, 2f * p.Y + 1f, 0f);
            }
        }
        animator?.SetTrigger(enableHash);
    }

    public void Disable()
    {
        animator?.SetTrigger(disableHash);
        firePoint?.gameObject.SetActive(false);
        if (bulletTrail is not null) bulletTrail.enabled = false;
    }

    public void Fire()
    {
        if (firePoint is null || manager is null) return;
        var from = firePoint.position;
        var forward = firePoint.forward;
        float range = manager.fireRange;
        Collider? target = null;
        // Triggers count as hits, so props and water whose colliders are triggers can be shot.
        if (Physics.Raycast(from, forward, out var hit, range, manager.bulletTravelMask, QueryTriggerInteraction.Collide))
        {
            target = hit.collider;
            int layer = target.gameObject.layer;
            var shot = Vector3.Normalize(hit.point - from);
            // Traffic goes to Blast; a collider on a destructible layer reacts if an IBreakable
            // sits on the same object.
            if (layer == trafficLayer) Blast.ExplodeTraffic(target);
            else if ((layer == destructibleTriggerLayer || layer == destructibleSmallLayer) && target.GetComponent<IBreakable>() is { } prop)
                prop.Shot(shot, ShotForce);
            if (layer == waterLayer && waterLayer >= 0)
            {
                // A surface that makes its own splash comes first; the stock effect serves other
                // water.
                if (target.GetComponentInParent<ISplashSurface>() is { } water) water.CreateSplash(hit.point);
                else FXManager.instance?.CreateFX(FXManager.FXType.WaterSplash, hit.point, Quaternion.Identity);
            }
            else
            {
                // shot has length 1, so the dust sits one unit short of the surface.
                FXManager.instance?.CreateFX(FXManager.FXType.SmallDustImpact, hit.point - shot,
                    Quaternion.LookRotation(-firePoint.up, -shot));
                FXManager.instance?.CreateFX(FXManager.FXType.Spark, hit.point, Quaternion.LookRotation(-shot));
            }
            bulletEndPoint = hit.point;
        }
        else bulletEndPoint = from + forward * range;
        // Raised on a miss too, with a null target, so listeners must check it.
        onFired?.Invoke(this, target);

        if (bulletTrail is not null)
        {
            bulletTrail.positionCount = 2;
            bulletTrail.SetPosition(0, from);
            bulletTrail.SetPosition(1, bulletEndPoint);
            bulletTrail.enabled = true;
        }
        animator?.SetTrigger(fireHash);

        float r = RandomStreams.Of(RandomStream.Cosmetic).Range(3f, 5f);
        // A draw of 4 gives a flash of (4, 4, 6), longer along the barrel; the random roll below
        // varies it between shots.
        flashScale = new Vector3(r, r, 1.5f * r);
        firePoint.localScale = flashScale;
        firePoint.Rotate(0f, 0f, RandomStreams.Of(RandomStream.Cosmetic).Range(0f, 360f), Space.Self);
        firePoint.gameObject.SetActive(true);
        if (audioSource is not null)
        {
            audioSource.Stop();
            audioSource.Play();
        }
        firePointCurrent = from;
        effectFadeTimer = 0f;
        EjectCase();
    }

    private void EjectCase()
    {
        if (manager?.casingPool is not { } pool || pool.templateCount == 0) return;
        var casing = pool.GetObject(0);
        // Placed before it wakes, so its body starts at the gun and not wherever the pool left it.
        var (at, rotation) = (transform.position + transform.up * 0.2f, transform.rotation);
        casing.transform.SetPositionAndRotation(at, rotation);
        casing.SetActive(true);
        if (casing.GetComponent<Rigidbody>() is { } placed)
        {
            placed.position = at;
            placed.rotation = rotation;
        }
        if (casing.GetComponent<TimedDisableOnEnable>() is { } timer) timer.pool = pool;
        if (casing.GetComponent<Rigidbody>() is not { } body) return;
        // Searched from the parent upwards, so a body on the gun itself isn't taken for the
        // carrier.
        var carrier = transform.parent?.GetComponentInParent<Rigidbody>();
        // A reused case may still carry the motion of its last flight.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        // Half the carrier's velocity goes in as well: at (0, 0, 20) it adds 10 along z.
        body.AddForce(ejectDirection + 0.5f * (carrier?.velocity ?? Vector3.Zero));
        // The 5000 N m kick spins a case far past its limit in one step; the engine clamps spin only after its
        // step, where the raw kick tears the solver apart, so the case starts at its limit about world x.
        body.angularVelocity = Vector3.UnitX * body.maxAngularVelocity;
    }

    protected override void Update()
    {
        if (manager is null || effectFadeTimer >= manager.fireEffectsDuration) return;
        effectFadeTimer += Time.deltaTime;
        float f = effectFadeTimer / manager.fireEffectsDuration;
        // The timer has now reached the duration, so the guard above keeps Update idle until the
        // next shot.
        if (f >= 1f)
        {
            firePoint?.gameObject.SetActive(false);
            if (bulletTrail is not null) bulletTrail.enabled = false;
            return;
        }
        if (bulletTrail is not null) bulletTrail.SetPosition(0, firePointCurrent);
        // f acts on what is left of the way, so the tail catches up fast: halfway through the fade
        // it covers half the remaining distance in one frame, while the flash is at half size.
        firePointCurrent = Vector3.Lerp(firePointCurrent, bulletEndPoint, Mathf.Clamp01(f));
        if (firePoint is not null) firePoint.localScale = flashScale * (1f - f);
    }

    static MachineGun() => ProcessState.Register(typeof(MachineGun), ResetStatics);

    private static void ResetStatics()
    {
        // Drops the listeners, which a static event would otherwise keep.
        onFired = null;
    }
}
