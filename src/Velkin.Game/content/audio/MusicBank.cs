/*
 * Synthesises music, outro and ambience by adding tones and noise bursts to an AudioSynth, then
 * filtering, normalising and rendering it to a clip. Track lays both the plain and the Christmas
 * track on the same beat grid, with Hz turning semitone numbers into pitches. Wind renders more
 * sound than it needs and hands it to LoopClip, because wind has no gap at which a loop could
 * join. Nothing is kept here: each call synthesises a new clip, so a caller that wants the same
 * one again must hold on to it.
 */
namespace Velkin.Game.Content.Audio;

/// <summary>
/// The game's music and ambience, synthesised: a sixteen-second looping track at 120 beats a minute, its outro,
/// a Christmas variant and one wind-and-life loop per theme. Every note of a loop ends inside it, so the loop
/// joins on the beat without a click.
/// </summary>
internal static class MusicBank
{
    public const string DESERT_AMBIENCE = "Ambience_Desert";
    public const string FIELDS_AMBIENCE = "Ambience_Fields";
    public const string SNOW_AMBIENCE = "Ambience_Snow";

    private const int RATE = 44100;
    private const float BEAT = 0.5f;
    /// <summary>
    /// Keep this a multiple of the chord count, so that the loop ends with a finished round: eight
    /// bars play four chords twice.
    /// </summary>
    private const int BARS = 8;
    public const float LOOP_SECONDS = BARS * 4 * BEAT;

    // Semitones above A2 (110 Hz) of each bar's chord: root, third, fifth.
    private static readonly int[][] RunChords = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
    private static readonly int[][] ChristmasChords = [[3, 7, 10], [8, 12, 15], [10, 14, 17], [3, 7, 10]];

    public static AudioClip Music() => Track("Music", RunChords, bells: false);

    public static AudioClip ChristmasMusic() => Track("Music_Christmas", ChristmasChords, bells: true);

    public static AudioClip Outro()
    {
        // The falling notes start 0.16 s apart, the last at 1.11 s, and the 55 Hz bass ends at 3
        // s, inside the 3.2 s of the clip.
        var s = new AudioSynth(3.2f, RATE, 9);
        int[] chord = [0, 3, 7, 12];
        foreach (int n in chord) s.Tone(Waveform.Triangle, Hz(n + 12), 0f, 2.8f, 0.22f, new Envelope(0.01f, 0.6f, 0.4f, 1.6f));
        int[] fall = [24, 19, 15, 12, 7, 3, 0];
        for (int i = 0; i < fall.Length; i++) s.Tone(Waveform.Square, Hz(fall[i] + 12), 0.15f + i * 0.16f, 0.3f, 0.12f, Envelope.Pluck(0.3f));
        s.Tone(Waveform.Sine, Hz(-12), 0f, 3f, 0.5f, new Envelope(0.01f, 0.8f, 0.3f, 1.8f));
        Kick(s, 0f);
        return s.LowPass(6000f).Normalize(0.8f).ToClip("Music_Outro");
    }

    /// <summary>
    /// A name without an arm of its own gets the desert wind, but the clip still carries the name
    /// that was asked for.
    /// </summary>
    public static AudioClip Ambience(string name) => name switch
    {
        FIELDS_AMBIENCE => Wind(name, 700f, 0.5f, birds: true, 12),
        SNOW_AMBIENCE => Wind(name, 2500f, 0.7f, birds: false, 13),
        _ => Wind(name, 450f, 0.8f, birds: false, 14),
    };

    /// <summary>
    /// Twelve semitones double the pitch: 12 gives 220 Hz, -12 gives 55 Hz.
    /// </summary>
    private static float Hz(int semitonesAboveA2) => 110f * MathF.Pow(2f, semitonesAboveA2 / 12f);

    private static AudioClip Track(string name, int[][] chords, bool bells)
    {
        var s = new AudioSynth(LOOP_SECONDS, RATE, 3);
        for (int bar = 0; bar < BARS; bar++)
        {
            int[] chord = chords[bar % chords.Length];
            float barStart = bar * 4 * BEAT;
            for (int eighth = 0; eighth < 8; eighth++)
            {
                float t = barStart + eighth * BEAT * 0.5f;
                // The fourth and eighth notes of a bar step to the fifth: over the chord 0, 3, 7
                // the bass leaves 55 Hz for semitone -5, about 82 Hz.
                int bassNote = eighth % 4 == 3 ? chord[2] - 12 : chord[0] - 12;
                s.Tone(Waveform.Square, Hz(bassNote), t, BEAT * 0.45f, 0.22f, new Envelope(0.005f, 0.08f, 0.5f, 0.05f));
            }
            for (int sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                float t = barStart + sixteenth * BEAT * 0.25f;
                int up = bar >= 4 ? 24 : 12;
                // Adding the bar number starts each bar on another chord note. In bar 0, sixteenth
                // 7 picks chord[1] = 3, plus 12, plus 12 for the closing note of the half bar: 27,
                // about 523 Hz.
                int note = chord[(sixteenth + bar) % 3] + up + (sixteenth % 8 == 7 ? 12 : 0);
                var wave = bells ? Waveform.Sine : Waveform.Triangle;
                s.Tone(wave, Hz(note), t, BEAT * 0.22f, bells ? 0.2f : 0.14f, Envelope.Pluck(BEAT * 0.22f));
                // A partial at 2.76 times the pitch is no whole multiple of it, which gives the
                // metallic ring of a bell.
                if (bells && sixteenth % 4 == 0) s.Tone(Waveform.Sine, Hz(note) * 2.76f, t, BEAT * 0.4f, 0.06f, Envelope.Pluck(BEAT * 0.4f));
            }
            for (int beat = 0; beat < 4; beat++)
            {
                float t = barStart + beat * BEAT;
                if (beat % 2 == 0) Kick(s, t);
                else s.Noise(t, 0.14f, 0.35f, Envelope.Pluck(0.14f), 2);
                s.Noise(t + BEAT * 0.5f, 0.04f, bells ? 0.2f : 0.12f, Envelope.Pluck(0.04f), 1);
                if (bells) s.Noise(t + BEAT * 0.25f, 0.03f, 0.12f, Envelope.Pluck(0.03f), 1);
            }
        }
        return s.LowPass(7000f).Normalize(0.8f).ToClip(name);
    }

    private static void Kick(AudioSynth s, float t) => s.Tone(Waveform.Sine, 120f, 45f, t, 0.2f, 0.7f, Envelope.Pluck(0.2f));

    private static AudioClip Wind(string name, float cutoff, float level, bool birds, uint seed)
    {
        const float seconds = 8f, fade = 1f;
        var s = new AudioSynth(seconds + fade, RATE, seed);
        // Overlapping gusts of filtered noise give the wind its slow swell.
        for (int gust = 0; gust < 6; gust++)
            s.Noise(gust * 1.5f, 3f, level * (0.6f + 0.4f * MathF.Sin(gust * 2.1f) * MathF.Sin(gust * 2.1f)), new Envelope(1.2f, 0f, 1f, 1.2f), 3);
        s.LowPass(cutoff).HighPass(40f);
        if (birds)
        {
            // Added after the low-pass, which at 700 Hz would mute chirps of 2900 Hz and more. The
            // last one ends at 6.68 s, before the tail that is folded into the head.
            for (int chirp = 0; chirp < 5; chirp++)
            {
                float t = 0.7f + chirp * 1.45f;
                s.Tone(Waveform.Sine, 3200f + chirp * 150f, 4100f, t, 0.07f, 0.12f, Envelope.Pluck(0.07f));
                s.Tone(Waveform.Sine, 3600f, 2900f, t + 0.1f, 0.08f, 0.1f, Envelope.Pluck(0.08f));
            }
        }
        return LoopClip.Make(s.Normalize(0.5f), seconds, fade, name);
    }
}
