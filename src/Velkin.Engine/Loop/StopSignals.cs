using System.Runtime.InteropServices;
using Velkin.Engine.Platform;

namespace Velkin.Engine.Loop;

/// <summary>
/// The system's polite stops (terminate, hang-up, interrupt) quit the game as its own quit does: the frame loop
/// ends, the quit callbacks save, and the program exits normally. The request goes to the main thread; nothing is
/// saved from the signal's thread. A second stop while the first is pending ends the process at once, so a loop
/// that no longer runs frames can still be stopped.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    public StopSignals()
    {
        if (OperatingSystem.IsBrowser() || OperatingSystem.IsIOS() || OperatingSystem.IsTvOS()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref received, 1) == 1) return;
        context.Cancel = true;
        // A stop from outside leaves its line, so a log that ends here tells a stop from a crash.
        Debug.Log($"stop signal {context.Signal}: quitting");
        MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
