namespace Velkin.Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Gain min/distance beyond the minimum distance, held from the maximum distance on.</summary>
    Logarithmic = 0,

    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear = 1,
}
