namespace Velkin.Game.Content.Audio;

/// <summary>Makes a clip loop without a click: the tail past the loop length is cross-faded into its head.</summary>
internal static class LoopClip
{
    /// <summary><paramref name="synth"/> must hold <paramref name="loopSeconds"/> plus <paramref name="fadeSeconds"/> of sound.</summary>
    public static AudioClip Make(AudioSynth synth, float loopSeconds, float fadeSeconds, string name, bool correlated = false)
    {
        var raw = synth.ToClip(name);
        var all = new float[raw.samples];
        raw.GetData(all, 0);
        int loop = (int)MathF.Round(loopSeconds * synth.sampleRate);
        int fade = Math.Min((int)MathF.Round(fadeSeconds * synth.sampleRate), all.Length - loop);
        var data = new float[loop];
        Array.Copy(all, data, loop);
        for (int i = 0; i < fade; i++)
        {
            // Equal-power keeps noise steady through the join; a tone that repeats itself wants a linear blend.
            float t = (i + 0.5f) / fade;
            float head = correlated ? t : MathF.Sin(t * MathF.PI * 0.5f);
            float tail = correlated ? 1f - t : MathF.Cos(t * MathF.PI * 0.5f);
            data[i] = data[i] * head + all[loop + i] * tail;
        }
        var clip = AudioClip.Create(name, loop, 1, synth.sampleRate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
