namespace Velkin.Engine.Audio;

/// <summary>
/// Attack, decay and release in seconds and the sustain level (0..1): the gain rises to 1 over the attack,
/// falls to the sustain level over the decay, holds, and falls to 0 over the last <see cref="release"/> seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Full level throughout, with 5 ms edges so the sound does not click.</summary>
    public static Envelope flat => new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: instant attack, exponential-looking fall over <paramref name="seconds"/>.</summary>
    public static Envelope Pluck(float seconds) => new(0.002f, seconds, 0f, 0f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float g;
        if (attack > 0f && t < attack) g = t / attack;
        else if (decay > 0f && t < attack + decay) g = 1f + (sustain - 1f) * ((t - attack) / decay);
        else g = sustain;
        float untilEnd = duration - t;
        if (release > 0f && untilEnd < release) g *= untilEnd / release;
        return g;
    }
}
