/*
 * Flies one reusable missile through a cycle of launch, flight, explosion and relaunch. Enabling
 * it during a game mounts it and, after launchDelay, calls Launch, which frees it from the mount
 * and gives it speed. FixedUpdate, Update and OnTriggerEnter act while flying is true and can end
 * the flight through Explode; that starts Relaunch, which calls Launch again. Launch breaks the
 * cycle by parking the missile if the ability is off, the vehicle is cliffed or there is no
 * vehicle.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// The launcher's missile: leaves the mount along its nose, falls under extra gravity while turning into its
/// flight, and explodes on contact, at the end of its life or over open air; then it is launched again while the
/// ability runs, or parked on the mount.
/// </summary>
public class Missile : ContactBehaviour
{
    public static float explosionForce = 100f;
    public static float explosionRadius = 10f;

    public const float GroundProbe = 250f;

    public float launchDelay = 0.5f;
    public float extraGravityForce = 10f;
    public float startVelocity = 30f;
    public LayerMask explosionMask;
    public float effectOffset = 1f;
    public Transform? parentXForm;
    public float lifeTime = 3f;
    public float endLife;
    public Rigidbody? rBody;
    public Transform? xForm;
    public int destructibleTriggerLayer;
    public int destructibleSmallLayer;
    public int trafficLayer;
    public int defaultLayer;
    public GameObject? exhaust;
    public bool exploded;
    public bool launched;
    public MeshRenderer? myMesh;
    public TrailRenderer? myTrail;
    public Collider? myCollider;
    /// <summary>
    /// The trail's own time as found in Awake, put back at launch after being zeroed between
    /// flights.
    /// </summary>
    public float trailStartTime;

    /// <summary>Raised with the blast point of every explosion.</summary>
    public static event Action<Vector3>? onExploded;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        xForm = transform;
        myMesh = GetComponentInChildren<MeshRenderer>(true);
        myTrail = GetComponentInChildren<TrailRenderer>(true);
        myCollider = GetComponent<Collider>();
        trailStartTime = myTrail?.time ?? 0f;
        exhaust = transform.Find("Exhaust")?.gameObject;
        destructibleTriggerLayer = LayerMask.NameToLayer("DestructibleTrigger");
        destructibleSmallLayer = LayerMask.NameToLayer("DestructibleSmall");
        trafficLayer = LayerMask.NameToLayer("Vehicle_Traffic");
        defaultLayer = LayerMask.NameToLayer("Default");
    }

    protected override void OnEnable()
    {
        if (GameManager.gameStarted) DelayLaunch();
    }

    /// <summary>
    /// Launch and Explode flip the two flags, so contacts and timers outside a flight are ignored.
    /// </summary>
    private bool flying => GameManager.gameStarted && launched && !exploded;

    public void DelayLaunch()
    {
        ToMount();
        if (myMesh is not null) myMesh.enabled = true;
        if (myTrail is not null) myTrail.time = 0f;
        StartCoroutine(LaunchAfter());
    }

    private IEnumerator LaunchAfter()
    {
        yield return new WaitForSeconds(launchDelay);
        Launch();
    }

    private void ToMount()
    {
        if (parentXForm is null) return;
        transform.SetParent(parentXForm, false);
        transform.SetPositionAndRotation(parentXForm.position, parentXForm.rotation);
    }

    private static Vehicle? Player => GameManager.instance?.playerVehicle;

    public void Launch()
    {
        var vehicle = Player;
        if (vehicle is null || !vehicle || vehicle.abilityManager is not { } abilities || !abilities.IsAbilityActive(Vehicle.Ability.Missiles) || vehicle.cliffed)
        {
            DisableMissile();
            return;
        }
        launched = true;
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.MissileLaunch);
        if (rBody is { } body)
        {
            body.interpolation = RigidbodyInterpolation.Interpolate;
            // A kinematic body takes no velocity, so this must come before the velocity is set.
            body.isKinematic = false;
        }
        if (myMesh is not null) myMesh.enabled = true;
        if (myTrail is not null)
        {
            myTrail.Clear();
            myTrail.time = trailStartTime;
        }
        endLife = Time.time + lifeTime;
        exhaust?.SetActive(true);
        parentXForm?.GetComponentInParent<Animator>()?.SetTrigger("Fire");
        var from = parentXForm ?? transform;
        // Read before unparenting: SetParent with false keeps the local values, which would then
        // count as world ones and lose the mount's place.
        var (at, rot) = (from.position, from.rotation);
        transform.SetParent(null, false);
        transform.localScale = Vector3.One;
        transform.SetPositionAndRotation(at, rot);
        if (rBody is { } b)
        {
            b.position = at;
            b.rotation = rot;
            b.velocity = transform.forward * startVelocity;
        }
        // Cleared last, when the missile is placed and moving; after an explosion this is what
        // makes flying true again.
        exploded = false;
    }

    public void DisableMissile()
    {
        ToMount();
        if (myMesh is not null) myMesh.enabled = false;
        exhaust?.SetActive(false);
        if (rBody is not null) rBody.isKinematic = true;
    }

    protected override void FixedUpdate()
    {
        if (!flying || rBody is not { } body) return;
        body.AddForce(new Vector3(0f, -extraGravityForce, 0f));
        AboveGroundCheck();
    }

    public void AboveGroundCheck()
    {
        // Nothing solid within 250 units below ends the flight, so a missile over a drop doesn't
        // wait for its lifetime. Triggers don't count as ground.
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, GroundProbe, Physics.DefaultRaycastLayers & SolidLayers.mask, QueryTriggerInteraction.Ignore)) Explode();
    }

    protected override void Update()
    {
        if (!flying || rBody is not { } body) return;
        var v = body.velocity;
        // A near-zero velocity has no direction to normalise, so the nose keeps its heading. At 60
        // frames a second the turn covers half the remaining angle per frame.
        if (v.LengthSquared() > 1e-6f)
            body.rotation = Quaternion.Slerp(body.rotation, Quaternion.LookRotation(Vector3.Normalize(v)), 30f * Time.deltaTime);
        if (Time.time > endLife) Explode();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flying) return;
        // Trigger volumes on the Default layer are flown through; solid colliders there still set
        // it off.
        if (other.isTrigger && other.gameObject.layer == defaultLayer) return;
        Explode();
    }

    public void Explode()
    {
        // Set first, so that a further contact finds flying false and can't explode the missile
        // twice.
        exploded = true;
        launched = false;
        if (myMesh is not null) myMesh.enabled = false;
        exhaust?.SetActive(false);
        if (rBody is not null) rBody.isKinematic = true;
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.DistantExplosion);

        var forward = transform.forward;
        // The ray starts 5 behind and runs 6, so it finds a surface the nose has already entered.
        // Flying along z at 100 with a wall at 99.5, the blast lands at 98.5; with no hit, at 99.
        var back = transform.position - forward * 5f;
        // The blast sits on the solid surface it met, short of it; triggers (its own included) are looked through.
        var point = Physics.Raycast(back, forward, out var hit, 6f, Physics.DefaultRaycastLayers & SolidLayers.mask, QueryTriggerInteraction.Ignore)
            ? hit.point - forward * effectOffset
            : transform.position - forward;
        FXManager.instance?.CreateFX(FXManager.FXType.Explosion, point, Quaternion.Identity);
        FXManager.instance?.CreateFX(FXManager.FXType.Spark, point, Quaternion.Identity);
        BlastAt(point);
        onExploded?.Invoke(point);
        // The object stays active with its mesh hidden, because deactivating it would stop this
        // coroutine.
        StartCoroutine(Relaunch());
    }

    private void BlastAt(Vector3 point)
    {
        float force = explosionForce * 15f;
        foreach (var hit in Physics.OverlapSphere(point, explosionRadius, explosionMask, QueryTriggerInteraction.Collide))
        {
            // A blast earlier in this loop may have destroyed a later collider.
            if (!hit) continue;
            // With the default radius, falloff runs over 30 units here, so a body at the edge of
            // the 10 unit sphere is still pushed hard, while the vehicle push below fades out over
            // 10.
            if (hit.GetComponent<Rigidbody>() is { } own) own.AddExplosionForce(force, point, explosionRadius * 3f, 10f);
            if (hit.GetComponentInParent<Vehicle>() is { } vehicle && vehicle && vehicle.rBody is { } body)
                body.AddExplosionForce(force, point, explosionRadius, 3f);
            int layer = hit.gameObject.layer;
            if (layer == trafficLayer) Blast.ExplodeTraffic(hit);
            else if (layer == destructibleTriggerLayer || layer == destructibleSmallLayer) Blast.BreakProp(hit, myCollider);
        }
    }

    private IEnumerator Relaunch()
    {
        yield return new WaitForSeconds(launchDelay);
        // Zeroed a frame before Launch, so that the trail is empty when the missile jumps back to
        // the mount.
        if (myTrail is not null) myTrail.time = 0f;
        yield return null;
        Launch();
    }

    static Missile() => ProcessState.Register(typeof(Missile), ResetStatics);

    private static void ResetStatics()
    {
        // These repeat the field initialisers and must change with them.
        explosionForce = 100f;
        explosionRadius = 10f;
        onExploded = null;
    }
}
