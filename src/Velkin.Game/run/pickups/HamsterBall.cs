/*
 * Encloses the thrown driver in a physics ball for a crash effect. TriggerEffect moves the
 * ragdoll's limbs to the ball's layer without gravity and starts a chain: Grow, InitRBs,
 * RemoveAfter, RemoveBall and Disappear, which destroys the object. For a live driver the pelvis
 * becomes a child of the ball, which physics moves under a speed cap; for a ghost the ball is
 * kinematic and copies the pelvis. wasDriverGhost, set at the trigger, picks the branch
 * throughout.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Pickups;

/// <summary>Wraps the flying driver in a rolling ball that grows, carries the ragdoll, then shrinks away.</summary>
public class HamsterBall : CrashEffect
{
    public const float MaxSpeed = 50f;

    public Transform? pelvisXForm;
    public Rigidbody? pelvisRB;
    public Rigidbody[] ragdollLimbs = [];

    /// <summary>The driver was a ghost when the ball fired; coins it touches do not count.</summary>
    public bool wasDriverGhost;

    public Rigidbody? ballRB;
    /// <summary>
    /// Last speed at or below MaxSpeed seen by Update; CapSpeed falls back to it when the ball goes
    /// too fast.
    /// </summary>
    public float lastRBVelocity;
    public int hamsterLayer;
    public int driverLayer;

    protected override void Bind()
    {
        base.Bind();
        hamsterLayer = gameObject.layer;
        // Kept so that RemoveBall can put the limbs back on the driver's layer.
        if (driver is { } d && d) driverLayer = d.gameObject.layer;
        ballRB = GetComponentInChildren<Rigidbody>(true);
    }

    public override void TriggerEffect()
    {
        if (driver is not { } d || !d || d.pelvis is not { } pelvis || ballRB is not { } ball) return;
        pelvisRB = pelvis;
        pelvisXForm = pelvis.transform;
        wasDriverGhost = d.bGhost;
        if (wasDriverGhost) ball.isKinematic = true;
        else ball.AddTorque(new Vector3(RandomStreams.Of(RandomStream.Play).value * 50f, RandomStreams.Of(RandomStream.Play).value * 50f, RandomStreams.Of(RandomStream.Play).value * 50f));
        ragdollLimbs = pelvisXForm.GetComponentsInChildren<Rigidbody>(true);
        foreach (var limb in ragdollLimbs)
        {
            limb.useGravity = false;
            limb.gameObject.layer = hamsterLayer;
        }
        ActivateUI();
        StartCoroutine(Grow());
    }

    private IEnumerator Grow()
    {
        GameManager.SetPropCollisionsEnabled(false);
        float t = 0f;
        do
        {
            t += Time.deltaTime;
            // Full size comes after one second; Min stops a long last frame from overshooting, so
            // t = 1.02 still gives scale 1.
            transform.localScale = Vector3.One * MathF.Min(t, 1f);
            transform.position = pelvisXForm!.position;
            yield return null;
        }
        while (t < 1f);
        InitRBs();
    }

    private void InitRBs()
    {
        transform.position = pelvisXForm!.position;
        if (!wasDriverGhost && pelvisRB is { } pelvis && ballRB is { } ball)
        {
            pelvisXForm.SetParent(transform, true);
            // Read before the pelvis turns kinematic, so the ball rolls on at the driver's speed.
            ball.velocity = pelvis.velocity;
            pelvis.constraints = RigidbodyConstraints.FreezePosition;
            pelvis.isKinematic = true;
        }
        // Growing has already used one second: a duration of 6 leaves 5 here.
        StartCoroutine(RemoveAfter(duration - 1f));
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        RemoveBall();
    }

    protected override void Update()
    {
        if (ballRB is not { } ball || pelvisXForm is null) return;
        if (wasDriverGhost)
        {
            // The replayed ragdoll leads; the ball only follows it.
            ball.velocity = Vector3.Zero;
            transform.SetPositionAndRotation(pelvisXForm.position, pelvisXForm.rotation);
            return;
        }
        CapSpeed(ball, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!wasDriverGhost && ballRB is { } ball) CapSpeed(ball, false);
    }

    private void CapSpeed(Rigidbody ball, bool remember)
    {
        float speed = ball.velocity.Length();
        // Keeps the direction and swaps the length: at 60 after a remembered 48, the ball goes on
        // at 48.
        if (speed > MaxSpeed) ball.velocity = Vector3.Normalize(ball.velocity) * lastRBVelocity;
        else if (remember) lastRBVelocity = speed;
    }

    private void RemoveBall()
    {
        // Detached first, since destroying the ball would also destroy a pelvis still parented to
        // it.
        pelvisXForm?.SetParent(null, true);
        foreach (var limb in ragdollLimbs)
        {
            limb.useGravity = true;
            limb.gameObject.layer = driverLayer;
        }
        if (!wasDriverGhost && pelvisRB is { } pelvis)
        {
            pelvis.constraints = RigidbodyConstraints.None;
            pelvis.isKinematic = false;
        }
        GameManager.SetPropCollisionsEnabled(true);
        StartCoroutine(Disappear());
    }

    private IEnumerator Disappear()
    {
        float t = 0f;
        while (t < 1f)
        {
            transform.localScale = Vector3.One * (1f - t);
            // Runs at five times real time, so the ball is gone in about 0.2 s.
            t += 5f * Time.deltaTime;
            yield return null;
        }
        Destroy(gameObject);
    }
}
