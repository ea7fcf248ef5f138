using Raylib_cs;

namespace Velkin.Engine.Audio;

/// <summary>
/// Opens Raylib's audio device once, on first need, and only with a window. Any failure leaves the engine
/// silent: sources keep their timing, nothing plays.
/// </summary>
internal static class AudioDevice
{
    /// <summary>
    /// Raylib's stream sub-buffer size in frames. A stream update shorter than its sub-buffer is padded with
    /// silence, so voices feed exactly this many frames each time (about 93 ms at 44.1 kHz, two buffered).
    /// </summary>
    public const int StreamChunkFrames = 4096;

    private static bool tried;

    public static bool isReady { get; private set; }

    /// <summary>Tests set this to exercise the device path without a window.</summary>
    internal static bool allowWithoutWindow { get; set; }

    public static bool TryOpen()
    {
        if (Runtime.isHeadless && !allowWithoutWindow) return false;
        if (tried) return isReady;
        tried = true;
        try
        {
            Raylib.InitAudioDevice();
            isReady = Raylib.IsAudioDeviceReady();
            if (isReady) Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            else Debug.LogWarning("audio: no output device; sounds are silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            isReady = false;
            Debug.LogWarning("audio: the device library could not load; sounds are silent (" + e.Message + ")");
        }
        return isReady;
    }
}
