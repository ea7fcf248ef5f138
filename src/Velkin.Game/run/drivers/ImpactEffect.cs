/*
 * Answers collisions with an effect, a sound and a wince on the parent driver. Awake caches the
 * layer numbers and components, and OnCollisionEnter filters by layer, time and speed before
 * producing anything. The time limit is kept per component, so each body part carrying one counts
 * separately.
 */
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Run.Drivers;

/// <summary>Plays an effect and a sound when its body hits the ground or a destructible prop hard enough, at most every <see cref="maxRate"/> seconds.</summary>
public sealed class ImpactEffect : ContactBehaviour
{
    public float impactMagnitude = 1f;
    public FXManager.FXType fxType;
    public AudioManager.SoundType soundType;
    public bool inheritVelocity;
    public float inheritVelocityScale = 1f;
    public float maxRate = 0.25f;
    public bool inverseNormal;
    public float nextEmitTime;
    public Rigidbody? rBody;
    public Driver? parentDriver;
    public int groundLayer;
    public int destuctibleLayer;
    public int destuctibleSmallLayer;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        parentDriver = GetComponentInParent<Driver>();
        groundLayer = LayerMask.NameToLayer("Ground");
        destuctibleLayer = LayerMask.NameToLayer("Destructible");
        destuctibleSmallLayer = LayerMask.NameToLayer("DestructibleSmall");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.gameObject.layer;
        if (layer != groundLayer && layer != destuctibleLayer && layer != destuctibleSmallLayer) return;
        // Both limits are strict: with maxRate 0.25, a hit handled at time 10 blocks others up to
        // and including 10.25. The contact count is checked because GetContact(0) needs one.
        if (Time.time <= nextEmitTime || collision.relativeVelocity.Length() <= impactMagnitude || collision.contactCount == 0) return;

        var contact = collision.GetContact(0);
        // Turns the effect's up axis onto the contact normal, or its down axis when inverseNormal
        // is set.
        var rotation = Quaternion.Normalize(FromTo(inverseNormal ? -Vector3.UnitY : Vector3.UnitY, contact.normal));
        if (fxType != FXManager.FXType.None && FXManager.instance?.CreateFX(fxType, contact.point, rotation) is { } effect && inheritVelocity && rBody is not null)
        {
            var velocity = effect.velocityOverLifetime;
            velocity.enabled = true;
            var v = rBody.velocity * inheritVelocityScale;
            velocity.x = v.X;
            velocity.y = v.Y;
            velocity.z = v.Z;
        }
        if (soundType != AudioManager.SoundType.None) AudioManager.instance?.PlaySoundEffect(soundType, true, false, transform);
        // Set even when both types are None, so the wince below is rate-limited too.
        nextEmitTime = Time.time + maxRate;
        parentDriver?.ChangeExpression(Driver.FaceExpression.Wince);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to) => Quaternion.FromToRotation(from, to);
}
