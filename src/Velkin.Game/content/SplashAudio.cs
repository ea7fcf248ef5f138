/*
 * Mixes the rev, a noise burst and the chime into one synth buffer, then filters it, levels it and
 * turns it into a clip.
 */
using Velkin.Game.Base;
namespace Velkin.Game.Content;

/// <summary>The splash sting: an engine rev rising under a bright three-note chime.</summary>
internal static class SplashAudio
{

    public static AudioClip Build()
    {
        var synth = new AudioSynth(2.4f, 44100, seed: 7);
        synth.Tone(Waveform.Sawtooth, 70f, 190f, 0f, 1.1f, 0.35f, new Envelope(0.05f, 0.2f, 0.8f, 0.3f));
        // Runs an octave under the sawtooth, at half its frequencies throughout.
        synth.Tone(Waveform.Square, 35f, 95f, 0f, 1.1f, 0.15f, new Envelope(0.05f, 0.2f, 0.7f, 0.3f));
        synth.Noise(0.9f, 0.35f, 0.2f, Envelope.Pluck(0.35f), hold: 3);
        synth.Tone(Waveform.Triangle, 523.25f, 1.0f, 0.9f, 0.4f, Envelope.Pluck(0.9f));
        synth.Tone(Waveform.Triangle, 659.25f, 1.2f, 0.9f, 0.4f, Envelope.Pluck(0.9f));
        synth.Tone(Waveform.Triangle, 783.99f, 1.4f, 1.0f, 0.45f, Envelope.Pluck(1.0f));
        // Levelling comes last because the filter changes the peak.
        return synth.LowPass(6000f).Normalize(0.8f).ToClip(ContentPaths.SplashAudio);
    }
}
