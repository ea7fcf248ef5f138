using Raylib_cs;

namespace Velkin.Engine;

/// <summary>
/// Opens Raylib's audio device once, on first need, and only with a window. Any failure leaves the engine
/// silent: sources keep their timing, nothing plays.
/// </summary>
internal static class AudioDevice
{
    private const int StreamBufferFrames = 8192;

    private static bool tried;

    public static bool isReady { get; private set; }

    /// <summary>Tests set this to exercise the device path without a window.</summary>
    internal static bool allowWithoutWindow { get; set; }

    public static bool TryOpen()
    {
        if (tried) return isReady;
        if (Runtime.isHeadless && !allowWithoutWindow) return false;
        tried = true;
        try
        {
            Raylib.InitAudioDevice();
            isReady = Raylib.IsAudioDeviceReady();
            if (isReady) Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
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
