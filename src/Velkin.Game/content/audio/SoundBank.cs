/*
 * Synthesises the game's sound effects and keeps the clips in static fields. Table asks Clips for
 * each type; the first such call fills the whole dictionary, from SoundTableCache when it has a
 * matching file, otherwise through Build, whose result is then stored for the next start. Engine,
 * horn, heartbeat and similar single clips bypass that table: each has its own method and field
 * and is made when first asked for. One runs most recipes on a fresh synth, while the loops render
 * some extra sound and let LoopClip fold it into their start.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Content.Audio;

/// <summary>
/// Every sound effect of the game, synthesised once per process: the sound table of the scenes' managers and the
/// vehicles' engine loops. Variants use other seeds and pitches so a repeated sound does not sound copied.
/// </summary>
internal static class SoundBank
{
    /// <summary>
    /// Samples a second for each synth made here. LoopClip turns seconds into sample counts with
    /// it, so a one-second loop is 44100 samples long.
    /// </summary>
    private const int RATE = 44100;
    /// <summary>
    /// Empty means that the table has not been loaded yet. A type without a recipe still gets an
    /// entry, an empty array, so it is not built again.
    /// </summary>
    private static readonly Dictionary<SoundType, AudioClip[]> cache = [];
    /// <summary>
    /// Each stays null until its method is first called; these clips are not part of the stored
    /// table.
    /// </summary>
    private static AudioClip? engineIdle, engineRunning, roadNoise, heartBeat, horn, shutter, caw, dizzyStars, bodyKnock, drumKnock;

    /// <summary>The types of the sound table, in enumeration order.</summary>
    public static IEnumerable<SoundType> tableTypes => TableTypes();

    // Plain loops over the table's types here and below: the queries over the enumeration compiled about 25 methods
    // of their own at the title's build.
    private static SoundType[] TableTypes() => (SoundType[])EnumValues.From(typeof(SoundType), (long)SoundType.None + 1);

    /// <summary>
    /// Returns the cached array itself, so callers must not change it. A type outside the table,
    /// such as None, misses after loading, gets the empty array from Build and is remembered like
    /// the others.
    /// </summary>
    public static AudioClip[] Clips(SoundType type)
    {
        if (cache.Count == 0) LoadTable();
        if (!cache.TryGetValue(type, out var clips)) cache[type] = clips = Build(type);
        return clips;
    }

    // The whole table at the first ask: read back from the cache folder, or synthesised and kept there.
    private static void LoadTable()
    {
        var types = TableTypes();
        if (SoundTableCache.Read(types) is { } kept)
        {
            // Read gives a result only if the file holds exactly these types in this order, so the
            // dictionary is complete after this loop.
            foreach (var (type, clips) in kept) cache[type] = clips;
            return;
        }
        foreach (var type in types) cache[type] = Build(type);
        // Listed in the order of types, because Read compares the file with that same order entry
        // by entry and rejects it at the first difference.
        var table = new (SoundType, AudioClip[])[types.Length];
        for (int i = 0; i < types.Length; i++) table[i] = (types[i], cache[types[i]]);
        // The file is written on a worker that reads the samples of these same clips, so they must
        // stay unchanged after this call.
        SoundTableCache.Store(table);
    }

    /// <summary>The sound table authored on every scene's manager.</summary>
    public static SoundEffect[] Table()
    {
        // The array and its entries are new on each call, but their clips are the cached ones, so
        // several managers can share the samples.
        var types = TableTypes();
        var table = new SoundEffect[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            // The pitch rule below depends on the order of the enumeration: a type declared before
            // Crash counts as an interface sound, one declared from Crash on follows the time
            // scale. Put new types on the right side of it.
            table[i] = new SoundEffect
            {
                type = type,
                clips = Clips(type),
                volume = Volume(type),
                // Interface sounds keep their pitch in slow motion and while paused.
                timeScalePitch = (int)type >= (int)SoundType.Crash,
                important = type is SoundType.PlayerScream or SoundType.Crash or SoundType.PresentAwardLarge,
            };
        }
        return table;
    }

    /// <summary>
    /// The recipes all normalise to 0.85, so a quiet sound comes out as strong as a loud one; the
    /// balance between them is set here.
    /// </summary>
    private static float Volume(SoundType type) => type switch
    {
        SoundType.LMG or SoundType.SmallDustImpact or SoundType.GrassHit => 0.6f,
        SoundType.DistantExplosion => 0.8f,
        _ => 1f,
    };

    /// <summary>
    /// The base pitch has to be an even whole number, because EngineLoop also plays half of it and
    /// each partial must fit whole cycles into one second: 40 Hz brings 20 and 120 Hz, 70 Hz brings
    /// 35 and 210 Hz.
    /// </summary>
    public static AudioClip EngineIdle() => engineIdle ??= EngineLoop("EngineIdle", 40f, 0.25f);

    public static AudioClip EngineRunning() => engineRunning ??= EngineLoop("EngineRunning", 70f, 0.4f);

    /// <summary>
    /// The low-pass comes first in the arguments: the noise is kept between 60 and 900 Hz.
    /// </summary>
    public static AudioClip RoadNoise() => roadNoise ??= NoiseLoop("RoadNoise", 2f, 900f, 60f, 11);

    public static AudioClip HeartBeat() => heartBeat ??= BuildHeartBeat();

    /// <summary>A camera shutter: a sharp click, a short filtered rush, and the second click of the blind closing.</summary>
    public static AudioClip Shutter() => shutter ??= One("Shutter", 0.16f, s => s
        .Noise(0f, 0.012f, 0.9f, Envelope.Pluck(0.012f))
        .Noise(0.012f, 0.07f, 0.35f, Envelope.Pluck(0.07f))
        .Noise(0.095f, 0.015f, 0.7f, Envelope.Pluck(0.015f))
        .HighPass(1500f));

    /// <summary>A crow's caw: a harsh falling sawtooth cry with a rasp of noise, filtered to a throat.</summary>
    public static AudioClip Caw() => caw ??= One("Caw", 0.4f, st => st
        .Tone(Waveform.Sawtooth, 720f, 520f, 0f, 0.32f, 0.6f, new Envelope(0.01f, 0.1f, 0.7f, 0.18f))
        .Tone(Waveform.Square, 1440f, 1040f, 0f, 0.3f, 0.15f, new Envelope(0.01f, 0.1f, 0.5f, 0.15f))
        .Noise(0f, 0.34f, 0.3f, new Envelope(0.01f, 0.1f, 0.6f, 0.2f), 2)
        .LowPass(2600f).HighPass(350f), 5);

    /// <summary>The dizzy stars' loop: high chimes circling round, two seconds a turn.</summary>
    public static AudioClip DizzyStars() => dizzyStars ??= BuildDizzyStars();

    /// <summary>A car horn: two square-wave notes a third apart, held, for the traffic cars.</summary>
    public static AudioClip Horn() => horn ??= BuildHorn();

    /// <summary>A body's own knock on impact: a short metal crunch for a car body, a hollow plastic bonk for a road drum.</summary>
    public static AudioClip BodyKnock() => bodyKnock ??= One("BodyKnock", 0.45f, s => s
        .Noise(0f, 0.4f, 0.8f, Envelope.Pluck(0.35f), 2)
        .Tone(Waveform.Square, 180f, 120f, 0f, 0.3f, 0.35f, Envelope.Pluck(0.3f))
        .Tone(Waveform.Sine, 70f, 45f, 0f, 0.4f, 0.6f, Envelope.Pluck(0.4f)).LowPass(4200f), 71);

    /// <summary>
    /// Uses the recipe of the tree hits at a lower pitch, 160 Hz against their 180 and 220 Hz.
    /// </summary>
    public static AudioClip DrumKnock() => drumKnock ??= Knock("DrumKnock", 160f, 73);

    /// <summary>
    /// A type needs an arm here to be heard; without one it gets an empty array, not an error.
    /// Within a recipe the order of calls matters, since a filter works on what has been added so
    /// far: WaterSplash filters its noise and then adds a tone that stays unfiltered, while
    /// CoinPickup filters both notes. Variants take their seed and pitch from the index, so Crash_2
    /// has seed 23 and pitch 1.24.
    /// </summary>
    private static AudioClip[] Build(SoundType type) => type switch
    {
        SoundType.UI_Button_Forward => [Blip("UI_Button_Forward", 660f, 990f, 0.09f)],
        SoundType.UI_Button_Back => [Blip("UI_Button_Back", 880f, 550f, 0.09f)],
        SoundType.UI_Error => [One("UI_Error", 0.3f, s => s.Tone(Waveform.Square, 140f, 110f, 0f, 0.28f, 0.4f, new Envelope(0.005f, 0.05f, 0.8f, 0.05f)).LowPass(1800f))],
        SoundType.UI_Click => [One("UI_Click", 0.04f, s => s.Noise(0f, 0.03f, 0.6f, Envelope.Pluck(0.03f)).HighPass(2000f))],
        SoundType.UI_Select => [Blip("UI_Select", 1200f, 1200f, 0.06f)],
        SoundType.UI_WooshIn => [Whoosh("UI_WooshIn", 0.3f, rising: true)],
        SoundType.UI_WooshOut => [Whoosh("UI_WooshOut", 0.3f, rising: false)],
        SoundType.UI_ToggleOn => [TwoNotes("UI_ToggleOn", 784f, 1175f)],
        SoundType.UI_ToggleOff => [TwoNotes("UI_ToggleOff", 1175f, 784f)],
        SoundType.Crash => Variants(3, i => Crash("Crash_" + i, (uint)(21 + i), 1f + i * 0.12f)),
        SoundType.PlayerScream => Variants(3, i => Voice("PlayerScream_" + i, 1.3f, 520f + 90f * i, 300f + 40f * i, (uint)(31 + i))),
        SoundType.PlayerHurt => Variants(2, i => Voice("PlayerHurt_" + i, 0.3f, 300f + 60f * i, 210f + 40f * i, (uint)(41 + i))),
        SoundType.ShortScream => Variants(2, i => Voice("ShortScream_" + i, 0.55f, 700f + 80f * i, 520f, (uint)(51 + i))),
        SoundType.SmallDustImpact => Variants(2, i => Thud("SmallDustImpact_" + i, 0.25f, 90f + 20f * i, (uint)(61 + i), 1500f)),
        SoundType.CoinPickup => [One("CoinPickup", 0.35f, s => s
            .Tone(Waveform.Square, 988f, 0f, 0.08f, 0.25f, new Envelope(0.002f, 0.02f, 0.7f, 0.01f))
            .Tone(Waveform.Square, 1319f, 0.07f, 0.27f, 0.25f, Envelope.Pluck(0.27f)).LowPass(7000f))],
        SoundType.DistantExplosion => [Explosion("DistantExplosion", 2.2f, 600f, 71)],
        SoundType.TreeHit => Variants(2, i => Knock("TreeHit_" + i, 180f + 40f * i, (uint)(81 + i))),
        SoundType.ShieldPickup => [Shimmer("ShieldPickup", 440f, 1320f)],
        SoundType.ShieldPickupOff => [Shimmer("ShieldPickupOff", 1320f, 440f)],
        SoundType.PressPedal => [One("PressPedal", 0.6f, s => s.Tone(Waveform.Sawtooth, 70f, 160f, 0f, 0.6f, 0.4f, new Envelope(0.02f, 0.2f, 0.6f, 0.2f)).LowPass(1200f))],
        SoundType.GrassHit => Variants(2, i => One("GrassHit_" + i, 0.3f, s => s.Noise(0f, 0.28f, 0.6f, new Envelope(0.02f, 0.1f, 0.3f, 0.1f), 1).HighPass(1500f).LowPass(6000f), (uint)(91 + i))),
        SoundType.TimePickupOn => [Sweep("TimePickupOn", 1400f, 300f, 0.9f)],
        SoundType.TimePickupOff => [Sweep("TimePickupOff", 300f, 1400f, 0.7f)],
        SoundType.WaterSplash => Variants(2, i => One("WaterSplash_" + i, 0.7f, s => s
            .Noise(0f, 0.65f, 0.7f, new Envelope(0.005f, 0.15f, 0.25f, 0.3f), 2).LowPass(3500f)
            .Tone(Waveform.Sine, 420f + 60f * i, 180f, 0f, 0.25f, 0.3f, Envelope.Pluck(0.25f)), (uint)(101 + i))),
        SoundType.MissileLaunch => [One("MissileLaunch", 1.1f, s => s
            .Noise(0f, 1.1f, 0.6f, new Envelope(0.01f, 0.2f, 0.5f, 0.5f), 1).LowPass(2500f)
            .Tone(Waveform.Sawtooth, 300f, 900f, 0f, 0.8f, 0.15f, new Envelope(0.01f, 0.3f, 0.4f, 0.3f)), 111)],
        SoundType.MissilePickup => [One("MissilePickup", 0.35f, s => s
            .Noise(0f, 0.05f, 0.7f, Envelope.Pluck(0.05f), 4)
            .Tone(Waveform.Square, 660f, 0.08f, 0.12f, 0.25f, Envelope.Pluck(0.12f))
            .Tone(Waveform.Square, 990f, 0.2f, 0.14f, 0.25f, Envelope.Pluck(0.14f)).LowPass(6000f), 121)],
        SoundType.PresentAwardSmall => [Arpeggio("PresentAwardSmall", [523.25f, 659.25f, 783.99f])],
        SoundType.PresentAwardMedium => [Arpeggio("PresentAwardMedium", [523.25f, 659.25f, 783.99f, 1046.5f])],
        SoundType.PresentAwardLarge => [Arpeggio("PresentAwardLarge", [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f])],
        SoundType.LMG => Variants(2, i => One("LMG_" + i, 0.12f, s => s
            .Noise(0f, 0.11f, 0.9f, Envelope.Pluck(0.1f), 1).LowPass(5000f)
            .Tone(Waveform.Sine, 150f, 60f, 0f, 0.08f, 0.5f, Envelope.Pluck(0.08f)), (uint)(131 + i))),
        SoundType.ArmorHit => Variants(2, i => One("ArmorHit_" + i, 0.6f, s => s
            .Tone(Waveform.Square, 520f + 30f * i, 0f, 0.55f, 0.25f, Envelope.Pluck(0.55f))
            .Tone(Waveform.Sine, 1370f + 50f * i, 0f, 0.45f, 0.25f, Envelope.Pluck(0.45f))
            .Tone(Waveform.Sine, 2290f, 0f, 0.3f, 0.15f, Envelope.Pluck(0.3f))
            .Noise(0f, 0.04f, 0.5f, Envelope.Pluck(0.04f)).LowPass(8000f), (uint)(141 + i))),
        _ => [],
    };

    /// <summary>
    /// Calls make with 0 up to count - 1; ToArray runs it at once, so the clips are finished when
    /// this returns.
    /// </summary>
    private static AudioClip[] Variants(int count, Func<int, AudioClip> make) => Enumerable.Range(0, count).Select(make).ToArray();

    /// <summary>
    /// Normalising comes after the whole recipe, so layers and filters may change the level freely
    /// and only their balance within the sound matters. The recipe must fit its tones into the
    /// given seconds and return the synth to render.
    /// </summary>
    private static AudioClip One(string name, float seconds, Func<AudioSynth, AudioSynth> build, uint seed = 1) =>
        build(new AudioSynth(seconds, RATE, seed)).Normalize(0.85f).ToClip(name);

    /// <summary>
    /// Leaves 0.02 s of room after the tone. Equal from and to give a steady pitch, as UI_Select
    /// does at 1200 Hz.
    /// </summary>
    private static AudioClip Blip(string name, float from, float to, float seconds) =>
        One(name, seconds + 0.02f, s => s.Tone(Waveform.Triangle, from, to, 0f, seconds, 0.5f, new Envelope(0.003f, seconds * 0.5f, 0.4f, seconds * 0.4f)));

    /// <summary>
    /// The second note starts at 0.08 s, just as the first ends, and stops at 0.19 s of 0.2.
    /// Swapping the two pitches turns the rising "on" into the falling "off".
    /// </summary>
    private static AudioClip TwoNotes(string name, float first, float second) => One(name, 0.2f, s => s
        .Tone(Waveform.Triangle, first, 0f, 0.08f, 0.4f, Envelope.Pluck(0.08f))
        .Tone(Waveform.Triangle, second, 0.08f, 0.11f, 0.4f, Envelope.Pluck(0.11f)));

    /// <summary>
    /// Rising swells for 70 percent of the time and drops in the other 30; the other form peaks
    /// after 0.02 s and dies away, in a lower band. The times scale with the length, so the shape
    /// stays the same for other durations.
    /// </summary>
    private static AudioClip Whoosh(string name, float seconds, bool rising) => One(name, seconds, s => s
        .Noise(0f, seconds, 0.6f, rising ? new Envelope(seconds * 0.7f, 0f, 1f, seconds * 0.3f) : new Envelope(0.02f, seconds * 0.4f, 0.5f, seconds * 0.5f), 2)
        .HighPass(rising ? 900f : 500f).LowPass(rising ? 5000f : 3000f), rising ? 3u : 4u);

    /// <summary>
    /// Pitch moves the start of the boom and the metal tone, while the boom still falls to 40 Hz:
    /// at 1.24 it starts at about 136 Hz. The low-pass comes last to dull all four layers.
    /// </summary>
    private static AudioClip Crash(string name, uint seed, float pitch) => One(name, 1.4f, s => s
        .Noise(0f, 1.3f, 0.9f, new Envelope(0.002f, 0.25f, 0.2f, 0.9f), 2)
        .Tone(Waveform.Sine, 110f * pitch, 40f, 0f, 0.5f, 0.9f, Envelope.Pluck(0.5f))
        .Tone(Waveform.Square, 310f * pitch, 0.02f, 0.35f, 0.2f, Envelope.Pluck(0.35f))
        .Noise(0.05f, 0.6f, 0.35f, Envelope.Pluck(0.6f), 1).LowPass(5500f), seed);

    /// <summary>A vowel-like cry: a gliding sawtooth with vibrato, filtered like a throat.</summary>
    internal static AudioClip Voice(string name, float seconds, float fromHz, float toHz, uint seed)
    {
        // The glide is cut into 24 short tones, because one tone can only move between two
        // pitches, and the vibrato and the loudness curve need a new value at each step.
        var s = new AudioSynth(seconds, RATE, seed);
        const int steps = 24;
        float step = seconds / steps;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            float vibrato = 1f + 0.03f * MathF.Sin(i * 1.7f);
            // Both ends of a step use the same vibrato, at most 3 percent off the straight line.
            // For 520 to 300 Hz, step 12 starts at 410 Hz before vibrato.
            float a = (fromHz + (toHz - fromHz) * t0) * vibrato, b = (fromHz + (toHz - fromHz) * t1) * vibrato;
            // Loudness follows half a sine wave, squeezed by 1.15 so that the cry ends before the
            // clip does: it peaks around step 10 and is practically zero for steps 21 to 23.
            // Without the Min the sine would turn negative there and the sound would come back.
            float level = 0.5f * MathF.Sin(MathF.PI * MathF.Min(1f, (i + 0.5f) / steps * 1.15f));
            // Each tone lasts 1.6 steps and so overlaps the next, which hides the seams while one
            // fades out and the other fades in.
            s.Tone(Waveform.Sawtooth, a, b, i * step, step * 1.6f, level, new Envelope(step * 0.3f, 0f, 1f, step * 0.5f));
        }
        s.Noise(0f, seconds, 0.05f, new Envelope(0.05f, 0f, 1f, seconds * 0.3f));
        return s.LowPass(1800f).HighPass(180f).Normalize(0.85f).ToClip(name);
    }

    /// <summary>
    /// The pitch drops from 1.8 times hz to hz, for instance from 162 to 90 Hz, and the noise
    /// covers only the first 60 percent, so the end is pure tone.
    /// </summary>
    private static AudioClip Thud(string name, float seconds, float hz, uint seed, float cutoff) => One(name, seconds, s => s
        .Tone(Waveform.Sine, hz * 1.8f, hz, 0f, seconds, 0.8f, Envelope.Pluck(seconds))
        .Noise(0f, seconds * 0.6f, 0.4f, Envelope.Pluck(seconds * 0.6f), 3).LowPass(cutoff), seed);

    /// <summary>
    /// The partial at 2.7 times the pitch is no harmonic, which makes it sound like a struck object
    /// rather than a note. The length is fixed at 0.35 s.
    /// </summary>
    private static AudioClip Knock(string name, float hz, uint seed) => One(name, 0.35f, s => s
        .Tone(Waveform.Triangle, hz, 0f, 0.3f, 0.6f, Envelope.Pluck(0.3f))
        .Tone(Waveform.Sine, hz * 2.7f, 0f, 0.15f, 0.3f, Envelope.Pluck(0.15f))
        .Noise(0f, 0.05f, 0.5f, Envelope.Pluck(0.05f), 2).LowPass(3000f), seed);

    /// <summary>
    /// The rumble lasts 1.2 s whatever the length, so seconds should not be shorter than that.
    /// </summary>
    private static AudioClip Explosion(string name, float seconds, float cutoff, uint seed) => One(name, seconds, s => s
        .Noise(0f, seconds, 1f, new Envelope(0.01f, 0.3f, 0.5f, seconds * 0.6f), 4)
        .Tone(Waveform.Sine, 70f, 30f, 0f, 1.2f, 0.8f, Envelope.Pluck(1.2f)).LowPass(cutoff), seed);

    /// <summary>
    /// Three layers at 1, 1.5 and 2 times the pitch enter 0.03 s apart and end by 0.55 s, inside
    /// the 0.6 s clip. Swapped pitches make the falling counterpart.
    /// </summary>
    private static AudioClip Shimmer(string name, float fromHz, float toHz) => One(name, 0.6f, s => s
        .Tone(Waveform.Sine, fromHz, toHz, 0f, 0.55f, 0.35f, new Envelope(0.01f, 0.2f, 0.6f, 0.25f))
        .Tone(Waveform.Sine, fromHz * 1.5f, toHz * 1.5f, 0.03f, 0.5f, 0.2f, new Envelope(0.01f, 0.2f, 0.6f, 0.25f))
        .Tone(Waveform.Triangle, fromHz * 2f, toHz * 2f, 0.06f, 0.45f, 0.15f, new Envelope(0.01f, 0.2f, 0.5f, 0.2f)));

    /// <summary>
    /// The second layer runs an octave below the first and glides in step with it.
    /// </summary>
    private static AudioClip Sweep(string name, float fromHz, float toHz, float seconds) => One(name, seconds, s => s
        .Tone(Waveform.Triangle, fromHz, toHz, 0f, seconds, 0.5f, new Envelope(0.01f, seconds * 0.3f, 0.7f, seconds * 0.3f))
        .Tone(Waveform.Sine, fromHz * 0.5f, toHz * 0.5f, 0f, seconds, 0.3f, new Envelope(0.01f, seconds * 0.3f, 0.7f, seconds * 0.3f)));

    /// <summary>
    /// Notes start 0.09 s apart and ring for 0.5 s, so they overlap into a chord. The length grows
    /// with their number: three notes take 0.77 s, and the last one ends at 0.68 s.
    /// </summary>
    private static AudioClip Arpeggio(string name, float[] notes) => One(name, notes.Length * 0.09f + 0.5f, s =>
    {
        for (int i = 0; i < notes.Length; i++) s.Tone(Waveform.Triangle, notes[i], i * 0.09f, 0.5f, 0.35f, Envelope.Pluck(0.5f));
        return s;
    });

    /// <summary>A one-second engine loop: every partial completes whole cycles, so the loop joins without a step.</summary>
    private static AudioClip EngineLoop(string name, float baseHz, float roughness)
    {
        // Renders 1.25 s for a loop of one second; the extra quarter is the tail that LoopClip
        // blends into the head. The flat envelopes keep the level constant, as any fade would be
        // heard once per turn.
        var s = new AudioSynth(1.25f, RATE, 7);
        s.Tone(Waveform.Sawtooth, baseHz, 0f, 1.25f, 0.5f, new Envelope(0f, 0f, 1f, 0f))
            .Tone(Waveform.Square, baseHz * 0.5f, 0f, 1.25f, 0.25f, new Envelope(0f, 0f, 1f, 0f))
            .Tone(Waveform.Sine, baseHz * 3f, 0f, 1.25f, 0.15f, new Envelope(0f, 0f, 1f, 0f))
            .Noise(0f, 1.25f, roughness, new Envelope(0f, 0f, 1f, 0f), 6)
            .LowPass(1400f).Normalize(0.7f);
        // The tones in the tail repeat those in the head, so the linear blend, whose weights add
        // up to 1, keeps their level. Equal-power weights would add up to about 1.41 halfway and
        // swell.
        return LoopClip.Make(s, 1f, 0.25f, name, correlated: true);
    }

    /// <summary>
    /// The half second of extra noise must match the fade passed to LoopClip. Tail and head are
    /// unrelated noise, so the default equal-power blend is the right one.
    /// </summary>
    private static AudioClip NoiseLoop(string name, float seconds, float lowPass, float highPass, uint seed)
    {
        var s = new AudioSynth(seconds + 0.5f, RATE, seed).Noise(0f, seconds + 0.5f, 0.8f, new Envelope(0f, 0f, 1f, 0f), 2).LowPass(lowPass).HighPass(highPass).Normalize(0.6f);
        return LoopClip.Make(s, seconds, 0.5f, name);
    }

    private static AudioClip BuildHorn()
    {
        // 400 and 500 Hz both fit whole cycles into the one-second loop, which the linear blend
        // relies on; keep to whole numbers when changing them.
        var s = new AudioSynth(1.25f, RATE, 9);
        s.Tone(Waveform.Square, 400f, 0f, 1.25f, 0.4f, new Envelope(0f, 0f, 1f, 0f))
            .Tone(Waveform.Square, 500f, 0f, 1.25f, 0.35f, new Envelope(0f, 0f, 1f, 0f))
            .LowPass(2200f).Normalize(0.6f);
        return LoopClip.Make(s, 1f, 0.25f, "Horn", correlated: true);
    }

    private static AudioClip BuildDizzyStars()
    {
        const float turn = 2f;
        float[] notes = [1568f, 1760f, 2093f, 1760f, 1568f, 1319f, 1568f, 2093f];
        var s = new AudioSynth(turn + 0.4f, RATE, 13);
        for (int i = 0; i < notes.Length; i++)
        {
            // Eight notes spread over two seconds start 0.25 s apart. The last starts at 1.75 s
            // and rings until 2.15 s, past the loop point, so its end is blended under the first
            // chime of the next turn.
            float at = i * turn / notes.Length;
            s.Tone(Waveform.Sine, notes[i], at, 0.4f, 0.35f, Envelope.Pluck(0.4f))
                .Tone(Waveform.Triangle, notes[i] * 2f, at, 0.2f, 0.1f, Envelope.Pluck(0.2f));
        }
        // A soft whistle rising and falling under the chimes, once a turn.
        s.Tone(Waveform.Sine, 900f, 1300f, 0f, turn / 2f, 0.08f, new Envelope(0.2f, 0f, 1f, 0.2f))
            .Tone(Waveform.Sine, 1300f, 900f, turn / 2f, turn / 2f + 0.4f, 0.08f, new Envelope(0.2f, 0f, 1f, 0.4f));
        s.Normalize(0.6f);
        return LoopClip.Make(s, turn, 0.4f, "DizzyStars");
    }

    /// <summary>
    /// Two falling thumps at 0 and 0.24 s, then silence from 0.42 s, so the clip needs no
    /// cross-fade. Repeated end to end, its 0.9 s give about 67 beats a minute.
    /// </summary>
    private static AudioClip BuildHeartBeat()
    {
        var s = new AudioSynth(0.9f, RATE, 5);
        s.Tone(Waveform.Sine, 75f, 45f, 0f, 0.16f, 0.9f, Envelope.Pluck(0.16f))
            .Tone(Waveform.Sine, 65f, 40f, 0.24f, 0.18f, 0.7f, Envelope.Pluck(0.18f));
        return s.LowPass(400f).Normalize(0.85f).ToClip("HeartBeat");
    }

    /// <summary>
    /// A static constructor runs before the first use of the methods here, so the reset is
    /// registered before a clip can be kept.
    /// </summary>
    static SoundBank() => ProcessState.Register(typeof(SoundBank), ResetStatics);

    /// <summary>
    /// After this each single clip is synthesised anew when next asked for. A new field of that
    /// kind needs its own line here.
    /// </summary>
    private static void ResetStatics()
    {
        bodyKnock = null;
        caw = null;
        dizzyStars = null;
        drumKnock = null;
        engineIdle = null;
        engineRunning = null;
        heartBeat = null;
        horn = null;
        roadNoise = null;
        shutter = null;
    }
}
