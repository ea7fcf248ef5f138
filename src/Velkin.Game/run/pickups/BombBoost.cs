/*
 * Waits for the driver's rest event, then takes a bomb through drop, fuse and blast. Activating
 * the object subscribes ActivateBomb in OnEnable; the event places the bomb and starts the Fuse
 * coroutine, which counts down over duration and ends in Explode. Explode launches the driver,
 * breaks props within radius and drops the subscription. The firing flag keeps repeated rest
 * events from starting a second fuse.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// Drops a bomb beside the resting driver; when its fuse has burnt down it blasts the body onwards and breaks the
/// props around it. While it waits, the driver's run cannot end (it listens to the rest event).
/// </summary>
public class BombBoost : CrashEffect
{
    public static readonly Vector3 DropOffset = new(0f, 4f, -1.5f);
    /// <summary>
    /// Not unit length: with the default force of 30 the launch vector is (0, 9, 30).
    /// </summary>
    public static readonly Vector3 LaunchDirection = new(0f, 0.3f, 1f);

    public float force = 30f;
    public float radius = 8f;
    public LayerMask forceMask;
    public GameObject? fuseFX;
    public Transform? bomb;
    public bool firing;
    public AudioSource? sound;
    public int destructableLayer;
    public int destructableSmallLayer;
    public ParticleSystem? debris;

    protected override void Bind()
    {
        base.Bind();
        bomb = transform.Find("Bomb");
        fuseFX = transform.Find("Bomb/Fuse/FX")?.gameObject;
        debris = bomb?.Find("Debris")?.GetComponent<ParticleSystem>();
        destructableLayer = LayerMask.NameToLayer("Destructible");
        destructableSmallLayer = LayerMask.NameToLayer("DestructibleSmall");
        sound = transform.Find("Bomb/Sound")?.GetComponent<AudioSource>();
    }

    protected override void OnEnable() => Driver.OnBecameRested += ActivateBomb;

    protected override void OnDisable() => Driver.OnBecameRested -= ActivateBomb;

    /// <summary>
    /// Nothing to start here: the bomb waits for the rest event, which OnEnable has already
    /// subscribed to when Initialize calls this.
    /// </summary>
    public override void TriggerEffect() { }

    public void ActivateBomb()
    {
        // A bomb whose scene went away without disabling it lets go, so the driver can rest.
        if (!this)
        {
            Driver.OnBecameRested -= ActivateBomb;
            return;
        }
        // Nothing in this class clears firing, so a rest event raised while the fuse burns is
        // ignored.
        if (firing || driver is not { } d || !d || d.mainBody is not { } body) return;
        bomb = transform.Find("Bomb");
        if (bomb is null) return;
        bomb.position = body.position + DropOffset;
        bomb.gameObject.SetActive(true);
        bomb.GetComponent<Rigidbody>()?.AddTorque(new Vector3(RandomStreams.Of(RandomStream.Play).value * 500f, RandomStreams.Of(RandomStream.Play).value * 500f, RandomStreams.Of(RandomStream.Play).value * 500f), ForceMode.Impulse);
        firing = true;
        StartCoroutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        fuseFX?.SetActive(true);
        sound?.Play();
        ActivateUI();
        var fuse = bomb!.Find("Fuse");
        float t = 0f;
        do
        {
            // t is the burnt share of the fuse: with duration 2, a frame of 0.02 s adds 0.01. A
            // duration of zero or less fills it at once, and the loop still waits one frame before
            // the blast.
            t += duration > 0f ? Time.deltaTime / duration : 1f;
            if (fuse is not null) fuse.localPosition = new Vector3(0f, 0.3f - 0.15f * Mathf.Clamp01(t), 0f);
            yield return null;
        }
        while (t < 1f);
        // The hiss outlives the bomb.
        sound?.transform.SetParent(transform, true);
        var head = GameManager.instance?.playerVehicle?.myDriver?.driversHead?.transform;
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.PlayerScream, true, true, head);
        Explode();
    }

    private void Explode()
    {
        var at = bomb!.position;
        FXManager.instance?.CreateFX(FXManager.FXType.Explosion, at, Quaternion.Identity);
        FXManager.instance?.CreateFX(FXManager.FXType.Spark, at, Quaternion.Identity);
        // A ghost driver is not launched, but the explosion effects and the prop breaking still
        // run.
        if (!bGhost) driver?.SetPhysicsState(false, force * LaunchDirection, true, true);
        var bombCollider = bomb.GetComponent<Collider>();
        foreach (var hit in Physics.OverlapSphere(at, radius, forceMask, QueryTriggerInteraction.Collide))
        {
            int layer = hit.gameObject.layer;
            if (hit && (layer == destructableLayer || layer == destructableSmallLayer)) Blast.BreakProp(hit, bombCollider);
        }
        if (debris is { } d)
        {
            // The debris hangs under the bomb, so it must be detached before the bomb is switched
            // off below, or it would vanish with it.
            d.transform.SetParent(null, true);
            d.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(0f, 0.6f, 1f)));
            d.Play();
        }
        bomb.gameObject.SetActive(false);
        Driver.OnBecameRested -= ActivateBomb;
    }
}
