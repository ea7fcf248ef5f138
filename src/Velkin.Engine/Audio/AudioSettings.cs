namespace Velkin.Engine.Audio;

/// <summary>The output device as the game sees it.</summary>
public static class AudioSettings
{
    /// <summary>True once the device opened; false headless or when it could not open (sources then run silently).</summary>
    public static bool deviceReady => AudioDevice.isReady;

    public static int outputSampleRate => 44100;
}
