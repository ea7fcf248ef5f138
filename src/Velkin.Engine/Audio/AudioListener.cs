namespace Velkin.Engine.Audio;

/// <summary>
/// The ears: spatial sources are attenuated and panned from the most recently enabled listener.
/// <see cref="volume"/> scales everything; <see cref="pause"/> holds every source that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Enabled = new();
    private static float volumeValue = 1f;

    public static float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause { get; set; }

    /// <summary>The listener sounds are heard from, or null.</summary>
    public static AudioListener? current => Enabled.Count > 0 ? Enabled[^1] : null;

    internal override void EngineEnable()
    {
        AudioModule.EnsureRegistered();
        Enabled.Add(this);
    }

    internal override void EngineDisable() => Enabled.Remove(this);

    internal static void ResetAll()
    {
        Enabled.Clear();
        volumeValue = 1f;
        pause = false;
    }
}
