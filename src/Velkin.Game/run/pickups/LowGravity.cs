/*
 * Makes a crashed driver float by accelerating its ragdoll limbs upwards and forwards. Bind
 * gathers the rigidbodies from the pelvis down, and TriggerEffect starts Force, which pushes them
 * each frame until duration has passed. A ghost's limbs are left alone, while the UI and the timer
 * still run.
 */
using System.Collections;

namespace Velkin.Game.Run.Pickups;

/// <summary>Lifts every limb of the thrown driver and pushes it forwards for the effect's duration.</summary>
public class LowGravity : CrashEffect
{
    public const float FloatAngularDrag = 5f;

    public AnimationCurve liftCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float liftForce = 9f;
    public float forwardForce = 2f;
    public Rigidbody[] ragdollLimbs = [];
    public AudioSource? source;

    protected override void Bind()
    {
        base.Bind();
        source = GetComponent<AudioSource>();
        ragdollLimbs = driver is { } d && d && d.pelvis is { } pelvis ? pelvis.GetComponentsInChildren<Rigidbody>(true) : [];
    }

    public override void TriggerEffect()
    {
        ActivateUI();
        StartCoroutine(Force());
        if (driver?.mainBody is { } body)
        {
            transform.SetParent(body.transform, false);
            transform.localPosition = Vector3.Zero;
        }
    }

    private IEnumerator Force()
    {
        if (!bGhost) SetDrag(FloatAngularDrag);
        float start = Time.time, p = 0f;
        while (Time.time - start < duration)
        {
            p += Time.deltaTime / duration;
            if (!bGhost)
            {
                // p runs from 0 to 1 over the effect. With the default curve and forces the push
                // is (0, 9, 2), applied as acceleration so that heavy and light limbs rise alike.
                var push = Vector3.UnitY * liftCurve.Evaluate(p) * liftForce + Vector3.UnitZ * forwardForce;
                foreach (var limb in ragdollLimbs) limb.AddForce(push, ForceMode.Acceleration);
            }
            yield return null;
        }
        source?.Stop();
        // Drag goes to 0, whatever it was before the effect.
        if (!bGhost) SetDrag(0f);
    }

    private void SetDrag(float drag)
    {
        foreach (var limb in ragdollLimbs) limb.angularDrag = drag;
    }
}
