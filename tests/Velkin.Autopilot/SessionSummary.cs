using System.Globalization;
using System.Text;

namespace Velkin.Autopilot;

/// <summary>Runs, faults and frame figures of an autopilot session.</summary>
public sealed class SessionSummary
{
    private readonly List<double> frameMilliseconds = new();
    private readonly List<int> drawCalls = new();
    private readonly List<double> drivingMilliseconds = new();
    private readonly List<int> drivingDrawCalls = new();
    private readonly List<long> drivingBytes = new();
    private int drivingCollections;
    // How long each driving frame's collections held the game's threads, for the frames that had one.
    private readonly List<double> drivingPauses = new();
    // Driving frames that laid a road section and what they allocated between them.
    private int sectionFrames;
    private long sectionBytes;
    // The slowest frame of each run's launch (from the title or game-over screen to the run's start), by run.
    private readonly SortedDictionary<int, double> launchWorst = new();

    public List<RunRecord> runs { get; } = new();

    public List<string> exceptions { get; } = new();

    public List<string> errors { get; } = new();

    /// <summary>Runs whose earnings the save record did not take as the pilot saw them earned (each among the errors too).</summary>
    public List<string> recordMismatches { get; } = new();

    /// <summary>A session fails on an exception caught in a frame or on a run the save record took wrongly.</summary>
    public bool failed => exceptions.Count > 0 || recordMismatches.Count > 0;

    /// <summary>Where cars went over a drop instead of crashing, and whether that was behind the laid road.</summary>
    public List<string> drops { get; } = new();

    /// <summary>Where on a loop each run that ended on one while kept to the road ended.</summary>
    public List<string> loopEnds { get; } = new();

    /// <summary>Screens shown between a crash and the game-over screen (present, gift, prize and the like).</summary>
    public SortedSet<string> screensSeen { get; } = new();

    /// <summary>Scenes other than the game scene that the session went into and came back from.</summary>
    public List<string> scenesVisited { get; } = new();

    public int frames => frameMilliseconds.Count;

    /// <summary>Runs whose driver never came to rest and ended on the give-up bound: the goal is none.</summary>
    public int restGiveUps => runs.Count(r => r.endedBy == RunEnd.GiveUp);

    /// <summary>What the per-frame figures themselves take of the managed heap; they grow with every frame played.</summary>
    public long frameFigureBytes =>
        (frameMilliseconds.Capacity + drivingMilliseconds.Capacity) * (long)sizeof(double) + (drawCalls.Capacity + drivingDrawCalls.Capacity) * (long)sizeof(int)
        + drivingBytes.Capacity * (long)sizeof(long);

    /// <summary>A driving frame slower than this (two 60 Hz frames) is looked at for what happened in it.</summary>
    public const double SlowFrameMilliseconds = 33.4;

    private int slowFrames, slowWithCollection, slowWithFullCollection, slowWithSection;

    /// <summary>How many of the session's slowest frames are kept with where in a run they fell.</summary>
    public const int SlowestKept = 12;

    private readonly List<(double milliseconds, int run, string phase, int frame)> slowest = new();

    /// <summary>The phase of a run from the title or game-over screen's button to the run's start.</summary>
    public const string LaunchPhase = "launch";

    /// <summary>A frame's time with where it fell: the run, its phase (launch, driving, after the crash) and the frame within it.</summary>
    public void NoteFrame(double milliseconds, int run, string phase, int frame)
    {
        if (phase == LaunchPhase) launchWorst[run] = Math.Max(launchWorst.GetValueOrDefault(run), milliseconds);
        if (slowest.Count == SlowestKept && milliseconds <= slowest[^1].milliseconds) return;
        int at = slowest.FindIndex(s => s.milliseconds < milliseconds);
        slowest.Insert(at < 0 ? slowest.Count : at, (milliseconds, run, phase, frame));
        if (slowest.Count > SlowestKept) slowest.RemoveAt(slowest.Count - 1);
    }

    /// <summary>Frames of a run's first second are left out of the first-call figures: the launch's own code is there.</summary>
    public const int FirstSecondFrames = 60;

    private double compilingMilliseconds;
    private int compiledMethods;
    private (double compiling, int methods, double frame, int run, int at) worstCompiling;
    private readonly List<double> laterDrivingMilliseconds = new();

    /// <summary>
    /// A driving frame's compilation on the game thread (code called for the first time), its method count and the
    /// frame's time. Counted from the second second of a run on, where a first smash, explosion or pickup falls.
    /// </summary>
    public void NoteCompilation(double compiling, int methods, double frameMilliseconds, double processorMilliseconds, int run, int frame, string happened, long allocated = 0, double startedAt = 0)
    {
        frameLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{run}\t{frame}\t{frameMilliseconds:F3}\t{processorMilliseconds:F3}\t{methods}\t{compiling:F2}\t{happened.TrimStart(',', ' ')}\t{System.Diagnostics.Stopwatch.GetElapsedTime(0).TotalMilliseconds:F3}\t{allocated}\t{startedAt:F3}"));
        if (frame < FirstSecondFrames) return;
        laterDrivingMilliseconds.Add(frameMilliseconds);
        laterDrivingProcessor.Add(processorMilliseconds);
        string what = string.Create(CultureInfo.InvariantCulture, $"processor {processorMilliseconds:F1} ms, compiled {methods} in {compiling:F1} ms") + happened;
        if (slowestLaterWork.Count < SlowestLaterKept || processorMilliseconds > slowestLaterWork[^1].milliseconds)
        {
            int w = slowestLaterWork.FindIndex(f => f.milliseconds < processorMilliseconds);
            slowestLaterWork.Insert(w < 0 ? slowestLaterWork.Count : w, (processorMilliseconds, run, frame, string.Create(CultureInfo.InvariantCulture, $"wall {frameMilliseconds:F1} ms, ") + what));
            if (slowestLaterWork.Count > SlowestLaterKept) slowestLaterWork.RemoveAt(slowestLaterWork.Count - 1);
        }
        compilingMilliseconds += compiling;
        compiledMethods += methods;
        if (compiling > worstCompiling.compiling) worstCompiling = (compiling, methods, frameMilliseconds, run, frame);
        if (slowestLater.Count == SlowestLaterKept && frameMilliseconds <= slowestLater[^1].milliseconds) return;
        int at = slowestLater.FindIndex(f => f.milliseconds < frameMilliseconds);
        slowestLater.Insert(at < 0 ? slowestLater.Count : at, (frameMilliseconds, run, frame, what));
        if (slowestLater.Count > SlowestLaterKept) slowestLater.RemoveAt(slowestLater.Count - 1);
    }

    /// <summary>
    /// Where every driving frame goes, a line each: run, frame, wall and game-thread processor milliseconds, methods
    /// compiled and their compilation milliseconds, what the frame held, the clock at its end (the system's monotonic
    /// clock in milliseconds, to match a profiler's samples to frames), the bytes it allocated and the clock at its
    /// start. Null keeps none.
    /// </summary>
    public TextWriter? frameLog { get; set; }

    /// <summary>How many of the slowest driving frames after a run's first second are kept with what they held.</summary>
    public const int SlowestLaterKept = 6;

    private readonly List<(double milliseconds, int run, int frame, string what)> slowestLater = new();

    // The same frames by the game thread's processor time: what the frame's own work took, without the waits for a
    // processor that a loaded machine adds to its wall time.
    private readonly List<double> laterDrivingProcessor = new();
    private readonly List<(double milliseconds, int run, int frame, string what)> slowestLaterWork = new();

    /// <summary>The driving frame after a run's first second that took the game thread the most processor time, against the median.</summary>
    public double worstLaterProcessorRatio => laterDrivingProcessor.Count == 0 ? 0 : laterDrivingProcessor.Max() / Percentile(laterDrivingProcessor, 50);

    /// <summary>The slowest driving frame after a run's first second against the median of those frames.</summary>
    public double worstLaterDrivingRatio => laterDrivingMilliseconds.Count == 0 ? 0 : laterDrivingMilliseconds.Max() / Percentile(laterDrivingMilliseconds, 50);

    /// <summary>A slow driving frame: whether the collector ran (at all, or a full collection) and whether a road section was laid.</summary>
    public void AddSlowFrame(bool collected, bool fullCollection, bool sectionLaid)
    {
        slowFrames++;
        if (collected) slowWithCollection++;
        if (fullCollection) slowWithFullCollection++;
        if (sectionLaid) slowWithSection++;
    }

    /// <summary>A frame's time and draw calls; <paramref name="driving"/> marks the frames of a run being driven.</summary>
    /// <remarks>For a driving frame, also what the frame allocated on the game's thread and how many first-generation collections ran in it.</remarks>
    public void AddFrame(double milliseconds, int draws, bool driving = false, long allocated = 0, int collections = 0, double pausedMilliseconds = 0, bool sectionLaid = false)
    {
        frameMilliseconds.Add(milliseconds);
        drawCalls.Add(draws);
        if (!driving) return;
        drivingMilliseconds.Add(milliseconds);
        drivingDrawCalls.Add(draws);
        drivingBytes.Add(allocated);
        drivingCollections += collections;
        if (collections > 0) drivingPauses.Add(pausedMilliseconds);
        if (sectionLaid)
        {
            sectionFrames++;
            sectionBytes += allocated;
        }
    }

    /// <summary>Bytes a driving frame allocated: the nearest-rank percentile.</summary>
    public double DrivingBytesPercentile(double p) => Percentile(drivingBytes.Select(b => (double)b).ToList(), p);

    /// <summary>First-generation collections per minute of driving at 60 frames a second.</summary>
    public double drivingCollectionsPerMinute => drivingBytes.Count == 0 ? 0 : drivingCollections / (drivingBytes.Count / 3600.0);

    /// <summary>Starts the frame figures afresh, so that loading and warm-up are not measured.</summary>
    public void ClearFrames()
    {
        frameMilliseconds.Clear();
        drawCalls.Clear();
        drivingMilliseconds.Clear();
        drivingDrawCalls.Clear();
        drivingBytes.Clear();
        drivingCollections = 0;
        drivingPauses.Clear();
        sectionFrames = 0;
        sectionBytes = 0;
        compilingMilliseconds = 0;
        compiledMethods = 0;
        worstCompiling = default;
        slowestLater.Clear();
        laterDrivingMilliseconds.Clear();
        laterDrivingProcessor.Clear();
        slowestLaterWork.Clear();
        launchWorst.Clear();
        slowest.Clear();
    }

    public double FramePercentile(double p) => Percentile(frameMilliseconds, p);

    public double DrawCallPercentile(double p) => Percentile(drawCalls.Select(d => (double)d).ToList(), p);

    public double DrivingFramePercentile(double p) => Percentile(drivingMilliseconds, p);

    public double DrivingDrawCallPercentile(double p) => Percentile(drivingDrawCalls.Select(d => (double)d).ToList(), p);

    /// <summary>The nearest-rank percentile of <paramref name="values"/>; 0 when there are none.</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private string ThemeOf(int run) => run < runs.Count ? string.Create(CultureInfo.InvariantCulture, $" (theme {runs[run].theme})") : "";

    /// <summary>The farthest a run's car got from the road's centreline before going over: within the ground's edge.</summary>
    public const float WorldEdgeReach = 52f;

    /// <summary>Distances by kind of run, runs by theme, and where photo mode returned to after each kind of end.</summary>
    public IEnumerable<string> KindLines()
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var kind in new[] { RunKind.Drive, RunKind.OffRoad, RunKind.Road })
        {
            var these = runs.Where(r => r.kind == kind).ToList();
            if (these.Count == 0) continue;
            var d = these.Select(r => (double)r.travelled).ToList();
            yield return string.Create(c, $"{kind} runs {these.Count}: game overs {these.Count(r => r.reachedGameOver)}, over a drop {these.Count(r => r.cliffed)}, "
                + $"ended in a loop kept to the road {these.Count(r => r.inLoop)}, travelled median {Percentile(d, 50):F0} m, best {d.Max():F0} m; farthest from the road {these.Max(r => r.widest):F0} m, beyond the edge {these.Count(r => r.widest > WorldEdgeReach)}");
        }
        yield return "themes: " + string.Join(", ", runs.GroupBy(r => r.theme).OrderBy(g => g.Key).Select(g => string.Create(c,
            $"{g.Key}: {g.Count()} runs ({g.Count(r => r.kind == RunKind.OffRoad)} off the road, best {g.Where(r => r.kind == RunKind.OffRoad).Select(r => r.travelled).DefaultIfEmpty().Max():F0} m; road best {g.Where(r => r.kind == RunKind.Road).Select(r => r.travelled).DefaultIfEmpty().Max():F0} m)")));
        yield return "ends: " + string.Join(", ", runs.Where(r => r.endKind.Length > 0).GroupBy(r => r.endKind).Select(g =>
            $"{g.Key} {g.Count()} (photo visits {g.Count(r => r.photoVisit is not null)}: {string.Join("/", g.Where(r => r.photoVisit is not null).Select(r => r.photoVisit).Distinct())})"));
    }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"runs {runs.Count}, game overs {runs.Count(r => r.reachedGameOver)}, over a drop {runs.Count(r => r.cliffed)}, exceptions {exceptions.Count}, errors {errors.Count}, record mismatches {recordMismatches.Count}");
        text.AppendLine(c, $"ends: driver at rest {runs.Count(r => r.endedBy == RunEnd.Rest)}, rest given up (fallback) {restGiveUps}, by the pilot's key {runs.Count(r => r.endedBy == RunEnd.Key)}");
        foreach (var r in runs)
            text.AppendLine(c, $"  run {r.index} ({r.kind}, theme {r.theme}, {r.endKind}{(r.photoVisit is null ? "" : $", photo mode left to {r.photoVisit}")}{(r.ghostSeen ? ", ghost seen" : "")}{(r.cliffed ? ", over a drop" : "")}{(r.inLoop ? ", in a loop" : "")}{(r.endedBy is RunEnd.GiveUp or RunEnd.Key ? $", ended by {r.endedBy}" : "")}){(r.reachedGameOver ? "" : " NO GAME OVER")}: crashed at z {r.crashedAt:F1}, travelled {r.travelled:F0} m, thrown {r.thrown:F0} m, coins {r.coins}, pickups {r.pickups}, objects {r.liveObjects} ({r.sectionObjects} in road sections), managed {r.managedBytes / 1048576.0:F1} MB");
        foreach (var line in KindLines()) text.AppendLine(line);
        text.AppendLine(c, $"frames {frames}: median {FramePercentile(50):F2} ms, 99th {FramePercentile(99):F2} ms; draw calls median {DrawCallPercentile(50):F0}, 99th {DrawCallPercentile(99):F0}");
        text.AppendLine(c, $"driving frames {drivingMilliseconds.Count}: median {DrivingFramePercentile(50):F2} ms, 99th {DrivingFramePercentile(99):F2} ms; draw calls median {DrivingDrawCallPercentile(50):F0}, 99th {DrivingDrawCallPercentile(99):F0}, most {(drivingDrawCalls.Count == 0 ? 0 : drivingDrawCalls.Max())}");
        text.AppendLine(c, $"driving frames' allocation: median {DrivingBytesPercentile(50):F0} B, 99th {DrivingBytesPercentile(99):F0} B, worst {(drivingBytes.Count == 0 ? 0 : drivingBytes.Max())} B, mean {(drivingBytes.Count == 0 ? 0 : drivingBytes.Average()):F0} B; first-generation collections {drivingCollections} ({drivingCollectionsPerMinute:F1} a minute of driving), their pauses median {Percentile(drivingPauses, 50):F1} ms, longest {(drivingPauses.Count == 0 ? 0 : drivingPauses.Max()):F1} ms; frames that laid a road section {sectionFrames}, allocating {sectionBytes / 1048576.0:F1} MB of the driving frames' {drivingBytes.Sum() / 1048576.0:F1} MB");
        text.AppendLine(c, $"driving frames after a run's first second {laterDrivingMilliseconds.Count}: median {Percentile(laterDrivingMilliseconds, 50):F2} ms, slowest {(laterDrivingMilliseconds.Count == 0 ? 0 : laterDrivingMilliseconds.Max()):F2} ms ({worstLaterDrivingRatio:F1}x the median); compiled on the game thread {compiledMethods} methods in {compilingMilliseconds:F1} ms, most in one frame {worstCompiling.compiling:F1} ms ({worstCompiling.methods} methods, run {worstCompiling.run} driving frame {worstCompiling.at}, {worstCompiling.frame:F1} ms)");
        text.AppendLine("slowest driving frames after a run's first second: " + string.Join("; ", slowestLater.Select(f => string.Create(c, $"{f.milliseconds:F1} ms ({f.milliseconds / Math.Max(Percentile(laterDrivingMilliseconds, 50), 1e-9):F1}x) run {f.run} frame {f.frame}: {f.what}"))));
        text.AppendLine(c, $"the game thread's processor time in those frames: median {Percentile(laterDrivingProcessor, 50):F2} ms, most {(laterDrivingProcessor.Count == 0 ? 0 : laterDrivingProcessor.Max()):F2} ms ({worstLaterProcessorRatio:F1}x the median)");
        text.AppendLine("most processor time among them: " + string.Join("; ", slowestLaterWork.Select(f => string.Create(c, $"{f.milliseconds:F1} ms ({f.milliseconds / Math.Max(Percentile(laterDrivingProcessor, 50), 1e-9):F1}x) run {f.run} frame {f.frame}: {f.what}"))));
        text.AppendLine("slowest launch frame of each run: " + string.Join("; ", launchWorst.Select(l => string.Create(c, $"run {l.Key}{ThemeOf(l.Key)} {l.Value:F1} ms"))));
        text.AppendLine(c, $"slow driving frames (over {SlowFrameMilliseconds} ms) {slowFrames}: with a collection {slowWithCollection} (full {slowWithFullCollection}), with a road section laid {slowWithSection}");
        text.AppendLine("slowest frames: " + string.Join("; ", slowest.Select(f => string.Create(c, $"{f.milliseconds:F1} ms run {f.run} {f.phase} frame {f.frame}"))));
        text.AppendLine("screens after crashes: " + string.Join(", ", screensSeen));
        if (scenesVisited.Count > 0) text.AppendLine("scenes visited: " + string.Join(", ", scenesVisited));
        foreach (string e in exceptions.Concat(errors).Take(10)) text.AppendLine("  " + e);
        foreach (string d in drops) text.AppendLine("  " + d);
        foreach (string l in loopEnds) text.AppendLine("  " + l);
        return text.ToString();
    }
}
