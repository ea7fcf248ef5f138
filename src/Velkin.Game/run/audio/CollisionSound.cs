/*
 * Turns the relative speed of a collision into an optional visual effect at the first contact
 * point and a sound with random pitch. The two are independent, so an object without a source
 * still shows the effect.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Run.Audio;

/// <summary>An object's own impact sound, louder for harder hits, with an effect above a threshold.</summary>
public sealed class CollisionSound : ContactBehaviour
{
    public AudioSource? source;
    public FXManager.FXType fx;
    public float lowPitchRange = 0.5f;
    public float highPitchRange = 1f;
    public float velToVol = 0.2f;
    public float impactFXMag = 1f;

    /// <summary>
    /// A source assigned beforehand is kept.
    /// </summary>
    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        float magnitude = collision.relativeVelocity.Length();
        if (magnitude > impactFXMag && collision.contactCount > 0 && FXManager.instance is { } effects && effects)
            effects.CreateFX(fx, collision.GetContact(0).point, Quaternion.Identity);
        if (source is null) return;
        source.pitch = RandomStreams.Of(RandomStream.Cosmetic).Range(lowPitchRange, highPitchRange);
        // At the default factor of 0.2, a hit at speed 3 gives volume 0.6.
        source.volume = magnitude * velToVol;
        source.Play();
    }
}
