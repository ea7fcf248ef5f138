using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>The order of a session's runs, and what of a run two sessions of one seed must share.</summary>
public static class SessionPlan
{
    /// <summary>Drives, with a ghost race and a watched run closing every ten in a long session.</summary>
    public static RunKind KindOf(int index, int runs) =>
        runs >= 10 && index % 10 == 8 ? RunKind.GhostRace : runs >= 10 && index % 10 == 9 ? RunKind.Watch : RunKind.Drive;

    /// <summary>What the run met and earned; memory and live objects are left out, as they follow the collector.</summary>
    public static string Fingerprint(RunRecord r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.index} {r.kind} over {r.reachedGameOver} crash {r.crashedAt:F2} travelled {r.travelled:F2} thrown {r.thrown:F2} coins {r.coins} pickups {r.pickups} ghost {r.ghostSeen} cliff {r.cliffed}");
}
