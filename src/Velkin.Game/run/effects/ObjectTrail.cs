/*
 * Drops costume objects through one coroutine, DropRoutine, which crash and rest events drive.
 * Init picks the trail, sets up the pool and subscribes: a flying trail starts on the crash and
 * stops on rest, while a pile starts on rest and ends itself by time. StartSpawning looks up the
 * driver and emission point that the routine reads. Each dropped object receives this emitter and
 * comes back through Release. StopSpawning deactivates the game object, and OnDisable then drops
 * the subscriptions, so Init must run again before those events reach it.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Effects;

/// <summary>
/// The game scene's one emitter of costume trails: a flying trail drops pooled objects from the thrown driver's
/// torso from the crash until the driver rests (or the game-over screen shows); a pile drops onto the resting
/// driver for <see cref="duration"/> seconds.
/// </summary>
public partial class ObjectTrail : Behaviour
{
    public const float PILE_HEIGHT = 5f;

    public static ObjectTrail? instance;

    public TrailType[] objectTrailTypes = [];
    public TrailType? currentTrail;
    public Transform? emissionPoint;
    public AudioSource? source;
    public ObjectPool? pool;
    public Driver? driver;
    public bool spawningTrail;
    public float duration = 5f;
    public bool spawning;

    private bool subscribed;

    protected override void Awake()
    {
        instance = this;
        source = GetComponent<AudioSource>();
        pool = GetComponent<ObjectPool>();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Init(Trail trail)
    {
        currentTrail = objectTrailTypes.FirstOrDefault(t => t.trailType == trail);
        if (currentTrail is null || pool is null) return;
        pool.Init(currentTrail.trailObjects, true);
        // A repeated Init would otherwise attach the handlers twice, or keep those of the previous
        // kind of trail.
        Unsubscribe();
        if (currentTrail.isPile)
        {
            Driver.OnBecameRested += StartSpawning;
        }
        else
        {
            Vehicle.onVehicleCrashed += StartSpawning;
            Driver.OnBecameRested += StopSpawning;
        }
        subscribed = true;
    }

    /// <summary>The game-over screen's shown event ends a flying trail; the game scene wires it here.</summary>
    public static void OnGameOverDisplayed()
    {
        // Once the driver's rest has stopped the trail, subscribed is already false and this does
        // nothing. A pile is left alone because it only begins at rest.
        if (instance is { } trail && trail && trail.subscribed && trail.currentTrail is { isPile: false }) trail.StopSpawning();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        // Removing a handler that was never added has no effect, so the same three lines serve
        // both kinds of trail.
        Driver.OnBecameRested -= StartSpawning;
        Driver.OnBecameRested -= StopSpawning;
        Vehicle.onVehicleCrashed -= StartSpawning;
    }

    public void StartSpawning()
    {
        if (currentTrail is null) return;
        driver = GameManager.instance?.playerVehicle?.myDriver;
        emissionPoint = driver?.mainBody?.transform;
        if (currentTrail.audioFX is { } clip && source is not null)
        {
            source.clip = clip;
            source.Play();
        }
        if (!currentTrail.isPile) spawningTrail = true;
        StartCoroutine(DropRoutine());
    }

    public void StopSpawning()
    {
        if (currentTrail is { isPile: false }) spawningTrail = false;
        gameObject.SetActive(false);
        StopAllCoroutines();
    }

    private IEnumerator DropRoutine()
    {
        if (spawning || currentTrail is not { } trail || pool is null) yield break;
        spawning = true;
        float startTime = Time.time;
        int index = 0;
        int count = trail.trailObjects.Length;
        while (true)
        {
            if (!spawning)
            {
                StopSpawning();
                yield break;
            }
            // The ordered index advances before it is used: three objects drop as 1, 2, 0, 1. A
            // single object keeps index 0.
            if (count > 1) index = trail.spawnInOrder ? (index + 1) % count : RandomStreams.Of(RandomStream.Play).Range(0, count);
            if (count > 0 && emissionPoint is not null)
            {
                var dropped = pool.GetObject(index);
                dropped.SetActive(true);
                var position = emissionPoint.position;
                if (trail.scatterValue > 0f)
                    position += new Vector3(Scatter(trail), Scatter(trail), Scatter(trail));
                dropped.transform.SetPositionAndRotation(position, RandomStreams.Of(RandomStream.Play).rotation);
                if (trail.isPile)
                {
                    dropped.transform.position += Vector3.UnitY * PILE_HEIGHT;
                    // The time is checked after a drop, so the drop that passes the duration still
                    // falls; the routine stops one interval later, at the top of the loop.
                    if (Time.time - startTime > duration) spawning = false;
                }
                else
                {
                    if (trail.inheritVelocityScale > 0f && driver?.pelvis is { } pelvis && dropped.GetComponent<Rigidbody>() is { } body)
                        body.velocity = pelvis.velocity * trail.inheritVelocityScale;
                    if (!spawningTrail) spawning = false;
                }
                // This comes last because the object casts its ground ray from the position set
                // above, and may release itself to the pool at once.
                dropped.GetComponent<ObjectTrailObject>()?.Init(this);
            }
            // Four objects per second wait 0.25 s each. The floor of 0.01 avoids a division by
            // zero and caps the wait at 100 s.
            yield return new WaitForSeconds(1f / MathF.Max(trail.objPerSecond, 0.01f));
        }
    }

    private static float Scatter(TrailType trail) => RandomStreams.Of(RandomStream.Play).Range(-trail.scatterValue, trail.scatterValue);

    internal void Release(GameObject dropped) => pool?.ReleaseObject(dropped);

    static ObjectTrail() => ProcessState.Register(typeof(ObjectTrail), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
