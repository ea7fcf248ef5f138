namespace Velkin.Engine.Audio;

/// <summary>A named bus whose volume multiplies every source routed to it. The engine mixes through one such bus.</summary>
public sealed class AudioMixerGroup
{
    private float volumeValue = 1f;

    public AudioMixerGroup(string name) => this.name = name;

    /// <summary>The bus sources use when they name none.</summary>
    public static AudioMixerGroup master { get; } = new("Master");

    public string name { get; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }
}
