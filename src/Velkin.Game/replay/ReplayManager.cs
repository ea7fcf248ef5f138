/*
 * Answers screen-recording calls with stubs: IsStarting reports false, the other recording calls
 * do nothing, and ShowUI does not invoke its callback. The flags are plain storage that changes
 * only by assignment, and ResetStatics, registered with ProcessState by the static constructor,
 * puts them back to false.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Replay;

/// <summary>The platform's screen recording: this platform has none.</summary>
public static class ReplayManager
{
    public static bool canRecord { get; set; }

    public static bool isRecording { get; set; }

    public static bool hasRecording { get; set; }

    public static bool IsStarting() => false;

    public static void Init()
    {
    }

    public static void StopRecording()
    {
    }

    public static void ShowUI(Vector2 anchorPos, Vector2 anchorSize, Action? callback)
    {
    }

    public static void StartRecording(bool enableMic)
    {
    }

    public static void Discard()
    {
    }

    static ReplayManager() => ProcessState.Register(typeof(ReplayManager), ResetStatics);

    private static void ResetStatics()
    {
        canRecord = false;
        hasRecording = false;
        isRecording = false;
    }
}
