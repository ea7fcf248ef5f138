using Velkin.Game.Base;

namespace Velkin.Game.Run.Audio;

/// <summary>One entry of the sound table: the variants of a type and how they play.</summary>
public sealed class SoundEffect
{
    public AudioManager.SoundType type;
    public AudioClip[] clips = [];
    public float volume = 1f;
    public float pitch = 1f;
    public bool timeScalePitch = true;
    public int lastIndex;
    public bool important;

    /// <summary>A random variant, never the one played last when there are several.</summary>
    public AudioClip? GetRandomClip()
    {
        if (clips.Length == 0) return null;
        if (clips.Length == 1) return clips[0];
        int index = RandomStreams.Of(RandomStream.Cosmetic).Range(0, clips.Length);
        if (index == lastIndex) index = (index + 1) % clips.Length;
        lastIndex = index;
        return clips[index];
    }
}
