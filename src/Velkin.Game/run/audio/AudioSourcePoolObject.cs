namespace Velkin.Game.Run.Audio;

/// <summary>One source of the effect pool and how its current sound follows the time scale.</summary>
public sealed class AudioSourcePoolObject
{
    public bool timeScale = true;
    public float pitch = 1f;
    public bool important;
    public AudioSource source = null!;
}
