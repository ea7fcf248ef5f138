using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Autopilot;
using Velkin.Game.Core;

namespace Velkin.Bench.Autopilot;

/// <summary>
/// Whole sessions of the game played by the autopilot: 100 and 300 runs headless (drives, with a ghost race and a
/// watched run every tenth), and five runs in a 1280×720 window, uncapped, for the run scene's frame times under software
/// GL. Each prints its session summary (runs, faults, live objects and memory after each run, frame-time and
/// draw-call percentiles) and whether the save record holds what the runs earned. The pilot's seed is 11, or
/// VELKIN_AUTOPILOT_SEED's when set, to play other sessions.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AutopilotSessionBenchmark
{
    [Benchmark(Description = "100 runs, headless")]
    public void HundredRunsHeadless() => Session(new HeadlessHost(1280, 720), 100);

    [Benchmark(Description = "300 runs, headless")]
    public void LongSessionOf300Runs() => Session(new HeadlessHost(1280, 720), 300);

    [Benchmark(Description = "five runs in a 1280x720 window")]
    public void FiveRunsInTheWindow() => Session(new WindowHost(1280, 720, "Velkin autopilot", resizable: false), 5);

    private static void Session(Velkin.Engine.Loop.IHost host, int runs)
    {
        using var session = new SessionFolder(host);
        if (host is WindowHost) Canvas.WarmUp();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VELKIN_AUTOPILOT_SEED"), out int chosen) ? chosen : 11;
        using var pilot = new Pilot(seed) { uncapped = true, themeOf = i => SessionPlan.ThemeOf(i, runs), photoAfter = SessionPlan.PhotoAfter(runs) };
        if (!pilot.Boot()) throw new InvalidOperationException("the title screen never came");
        var start = GameData.current!;
        (int coins, float travelled, float thrown) before = (start.coinsCollectedTotal, start.travelledDistanceTotal, start.thrownDistanceTotal);
        pilot.summary.ClearFrames();
        for (int i = 0; i < runs; i++) pilot.PlayRun(SessionPlan.KindOf(i, runs));
        var earned = pilot.summary.runs.Where(r => r.kind != RunKind.Watch).ToList();
        var now = GameData.current!;
        Console.WriteLine($"seed {seed}");
        Console.WriteLine(pilot.summary);
        Console.WriteLine($"save record: coins {now.coinsCollectedTotal - before.coins} against {earned.Sum(r => r.coins)} earned; "
            + $"travelled {now.travelledDistanceTotal - before.travelled:F0} m against {earned.Sum(r => r.travelled):F0} m; "
            + $"thrown {now.thrownDistanceTotal - before.thrown:F0} m against {earned.Sum(r => r.thrown):F0} m");
    }
}
