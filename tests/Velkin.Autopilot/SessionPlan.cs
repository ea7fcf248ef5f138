using System.Globalization;

namespace Velkin.Autopilot;

/// <summary>The order of a session's runs, and what of a run two sessions of one seed must share.</summary>
public static class SessionPlan
{
    /// <summary>
    /// Drives, with an off-road run, a road run, a ghost race and a watched run in every ten of a long session.
    /// </summary>
    public static RunKind KindOf(int index, int runs) => runs < 10 ? RunKind.Drive : (index % 10) switch
    {
        2 or 6 => RunKind.OffRoad,
        4 => RunKind.Road,
        8 => RunKind.GhostRace,
        9 => RunKind.Watch,
        _ => RunKind.Drive,
    };

    /// <summary>In a long session, each ten runs in one theme, the themes in turn (desert, fields, snow, Christmas).</summary>
    public static int? ThemeOf(int index, int runs) => runs >= 10 ? index / 10 % Themes : null;

    /// <summary>The themes a session goes through: the three of the year and Christmas.</summary>
    public const int Themes = 4;

    /// <summary>Photo mode from the crash screen after every odd run, every off-road run, and the first end of each kind.</summary>
    public static Func<int, string, bool> PhotoAfter(int runs)
    {
        var seen = new HashSet<string>();
        return (index, kind) => seen.Add(kind) | index % 2 == 1 | KindOf(index, runs) == RunKind.OffRoad;
    }

    /// <summary>What the run met and earned; memory and live objects are left out, as they follow the collector.</summary>
    public static string Fingerprint(RunRecord r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.index} {r.kind} over {r.reachedGameOver} crash {r.crashedAt:F2} travelled {r.travelled:F2} thrown {r.thrown:F2} coins {r.coins} pickups {r.pickups} ghost {r.ghostSeen} cliff {r.cliffed} theme {r.theme} end {r.endKind}");
}
