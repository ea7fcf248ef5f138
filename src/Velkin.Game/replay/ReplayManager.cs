namespace Velkin.Game.Replay;

/// <summary>The platform's screen recording: this platform has none.</summary>
public static class ReplayManager
{
    public static bool IsStarting() => false;

    public static void StartRecording(bool enableMic)
    {
    }

    public static void Discard()
    {
    }
}
