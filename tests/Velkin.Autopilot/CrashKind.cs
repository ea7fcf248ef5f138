namespace Velkin.Autopilot;

/// <summary>How a car's run ended, as the pilot tells it apart on the crash screen.</summary>
public static class CrashKind
{
    public const string Crash = "crash", Flip = "flip", CliffFall = "cliff fall", CrashAndCliffFall = "crash and cliff fall";
    public const string Explosion = "explosion after a cliff fall", Water = "water";

    public static IReadOnlyList<string> all { get; } = [Crash, Flip, CliffFall, CrashAndCliffFall, Explosion, Water];
}
