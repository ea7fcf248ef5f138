using System.Globalization;
using Velkin.Game.Base;

namespace Velkin.Autopilot;

/// <summary>
/// Plays one headless session in this process, from empty saves on a fixed date, and prints each run's fingerprint:
/// <c>Velkin.Autopilot --seed N --runs N [--summary] [--window] [--data-dir DIR] [--title-frames N [--title-log FILE]] [--frame-log FILE [--jit-log FILE] [--allocation-log FILE]] [--draw-log FILE] [--shots DIR --shot-frames RUN:FRAME,...] [--collection-log FILE] [--trace FILE [--trace-bodies]]</c> (the session's summary on the
/// error stream; a frame-by-frame trace: see <see cref="SessionTrace"/>; <c>--data-dir</c> plays in DIR as an earlier session left it, a warm start). Sessions compared in one process would not start alike, as the physics numbers its
/// bodies for the whole process.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int seed = Option(args, "--seed", 11), runs = Option(args, "--runs", 100);
        // --window plays in a window of the game's size, each frame drawn, for frame times as a player has them.
        using var window = args.Contains("--window") ? new WindowHost(1280, 720) : null;
        using var session = new SessionFolder(window is null ? new HeadlessHost(1280, 720) : window, PathOption(args, "--data-dir"));
        WallClock.provider = SessionClock.standard;
        using var pilot = new Pilot(seed) { uncapped = true, themeOf = i => SessionPlan.ThemeOf(i, runs), photoAfter = SessionPlan.PhotoAfter(runs) };
        using var trace = PathOption(args, "--trace") is { } path ? new SessionTrace(path, args.Contains("--trace-bodies")) : null;
        if (trace is not null) pilot.afterFrame = trace.Frame;
        using var frameLog = PathOption(args, "--frame-log") is { } logPath ? new StreamWriter(logPath) : null;
        pilot.summary.frameLog = frameLog;
        using var drawLog = PathOption(args, "--draw-log") is { } drawPath ? new StreamWriter(drawPath) : null;
        pilot.drawLog = drawLog;
        // --shots DIR --shot-frames RUN:FRAME,... writes those driving frames' pictures as DIR/RUN-FRAME.png.
        if (PathOption(args, "--shots") is { } shots && PathOption(args, "--shot-frames") is { } list)
        {
            var wanted = list.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            pilot.shotOf = (run, frame) => wanted.Contains(string.Create(CultureInfo.InvariantCulture, $"{run}:{frame}"))
                ? Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"{run}-{frame}.png")) : null;
        }
        using var jitLog = PathOption(args, "--jit-log") is { } jitPath ? new JitLog(jitPath) : null;
        using var allocationLog = PathOption(args, "--allocation-log") is { } allocationPath ? new AllocationLog(allocationPath) : null;
        using var collectionLog = PathOption(args, "--collection-log") is { } collectionPath ? new CollectionLog(collectionPath, () => pilot.where) : null;
        if (!pilot.Boot())
        {
            Console.Error.WriteLine("the title screen never came");
            return 1;
        }
        // --title-frames N stays on the title for N frames before the first run, as a player looks at it before driving;
        // --title-log FILE writes a line for each of them: the frame, the game's time and what the game's thread allocated in it.
        using var titleLog = PathOption(args, "--title-log") is { } titlePath ? new StreamWriter(titlePath) : null;
        for (int frames = Option(args, "--title-frames", 0), frame = 0; frame < frames; frame++)
        {
            pilot.Frame();
            titleLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}\t{Velkin.Engine.Loop.Time.time:F3}\t{pilot.lastFrameAllocated}"));
        }
        for (int i = 0; i < runs; i++) Console.WriteLine(SessionPlan.Fingerprint(pilot.PlayRun(SessionPlan.KindOf(i, runs))));
        foreach (string e in pilot.summary.exceptions.Concat(pilot.summary.errors)) Console.Error.WriteLine(e);
        if (args.Contains("--summary")) Console.Error.WriteLine(pilot.summary);
        return pilot.summary.failed ? 1 : 0;
    }

    private static string? PathOption(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }
}
