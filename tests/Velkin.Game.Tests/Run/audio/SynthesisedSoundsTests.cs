/*
 * Measures the clips that SoundBank and MusicBank synthesise. Sounds lists a name, a length range
 * in seconds and a loop flag for each case, and ClipsOf turns the name back into clips. The theory
 * writes each clip out as a WAV file, then checks length, peak, loudness and, for loops, the step
 * across the join. A separate test compares the pitch of the two engine loops by counting zero
 * crossings.
 */
using System.Text;
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;
using Velkin.Game.Content.Audio;

namespace Velkin.Game.Tests.Run;

/// <summary>Every synthesised sound is rendered to a WAV file and measured: long enough, audible, unclipped, and loops that join cleanly.</summary>
public sealed class SynthesisedSoundsTests
{
    // One folder per test process: several runs on one machine must not write the same file.
    private static readonly string Renders = Path.Combine(Path.GetTempPath(), "velkin-sound-renders-" + Environment.ProcessId);

    public static TheoryData<string, float, float, bool> Sounds()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (var type in SoundBank.tableTypes)
        {
            // The short range goes by enum order: types numbered below Crash must last 0.03 to 0.5
            // s, so moving a member across Crash changes its limits.
            var (min, max) = (int)type < (int)SoundType.Crash ? (0.03f, 0.5f)
                : type is SoundType.PlayerScream ? (1f, 2f)
                : (0.1f, 2.5f);
            // The enum name is the key that ClipsOf parses back in its last arm.
            data.Add(type.ToString(), min, max, false);
        }
        data.Add("Music", 12f, 40f, true);
        data.Add("Music_Christmas", 12f, 40f, true);
        data.Add("Music_Outro", 2f, 6f, false);
        data.Add(MusicBank.DESERT_AMBIENCE, 4f, 30f, true);
        data.Add(MusicBank.FIELDS_AMBIENCE, 4f, 30f, true);
        data.Add(MusicBank.SNOW_AMBIENCE, 4f, 30f, true);
        data.Add("EngineIdle", 0.5f, 3f, true);
        data.Add("EngineRunning", 0.5f, 3f, true);
        data.Add("RoadNoise", 0.5f, 5f, true);
        data.Add("HeartBeat", 0.6f, 1.2f, true);
        return data;
    }

    /// <summary>
    /// Arm order matters: a name that matches no fixed arm and lacks the "Ambience_" prefix goes to
    /// Enum.Parse, which throws if it is not a SoundType.
    /// </summary>
    private static AudioClip[] ClipsOf(string name) => name switch
    {
        "Music" => [MusicBank.Music()],
        "Music_Christmas" => [MusicBank.ChristmasMusic()],
        "Music_Outro" => [MusicBank.Outro()],
        "EngineIdle" => [SoundBank.EngineIdle()],
        "EngineRunning" => [SoundBank.EngineRunning()],
        "RoadNoise" => [SoundBank.RoadNoise()],
        "HeartBeat" => [SoundBank.HeartBeat()],
        _ when name.StartsWith("Ambience_", StringComparison.Ordinal) => [MusicBank.Ambience(name)],
        _ => SoundBank.Clips(Enum.Parse<SoundType>(name)),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Rendered_sound_has_its_length_and_level_and_loops_cleanly(string name, float minSeconds, float maxSeconds, bool loops)
    {
        var clips = ClipsOf(name);
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            var samples = new float[clip.samples];
            clip.GetData(samples, 0);
            string file = WriteWav(clip.name, samples, clip.frequency);
            // 44 header bytes plus 2 per sample, so 44100 samples make 88244 bytes. WriteWav has
            // closed the file by now, so the length is final.
            Assert.True(new FileInfo(file).Length == 44 + samples.Length * 2, "the WAV render is incomplete");

            Assert.InRange(clip.length, minSeconds, maxSeconds);
            float peak = samples.Max(MathF.Abs);
            double rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Assert.True(peak < 0.99f, $"{clip.name} clips (peak {peak:F3})");
            Assert.True(rms > 0.01, $"{clip.name} is nearly silent (rms {rms:F4})");

            if (!loops) continue;
            float maxStep = 0f;
            for (int i = 1; i < samples.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(samples[i] - samples[i - 1]));
            // Played in a loop, the last sample is followed by the first, so this step may be no
            // larger than the largest one already heard inside the clip.
            float join = MathF.Abs(samples[0] - samples[^1]);
            Assert.True(join <= maxStep, $"{clip.name} clicks at its loop join ({join:F4} against the largest step inside, {maxStep:F4})");
        }
    }

    [Fact]
    public void Running_engine_sounds_higher_than_idle()
    {
        Assert.True(Crossings(SoundBank.EngineRunning()) > Crossings(SoundBank.EngineIdle()) * 1.3);
    }

    /// <summary>Upward zero crossings per second of the low-passed signal: a stand-in for its fundamental.</summary>
    private static double Crossings(AudioClip clip)
    {
        var samples = new float[clip.samples];
        clip.GetData(samples, 0);
        float smooth = 0f;
        int crossings = 0;
        float previous = 0f;
        foreach (float s in samples)
        {
            // A one-pole low-pass: each sample moves the value 2% of the way to the input, which
            // damps high partials that would add crossings.
            smooth += 0.02f * (s - smooth);
            if (previous < 0f && smooth >= 0f) crossings++;
            previous = smooth;
        }
        // Dividing by the length lets loops of different durations be compared.
        return crossings / clip.length;
    }

    private static string WriteWav(string name, float[] samples, int rate)
    {
        Directory.CreateDirectory(Renders);
        string path = Path.Combine(Renders, name + ".wav");
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        // Tags are written as raw bytes because BinaryWriter puts a length prefix before a string,
        // which would break the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // Format 1 is PCM, followed by one channel; the byte rate and block size below follow from
        // 2 bytes per frame.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        // 0.5 becomes 16384; a value beyond full scale is held at the limit instead of wrapping
        // round.
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue));
        return path;
    }
}
