using System.Globalization;

// The game thread's processor time a driving frame as a profiler's samples count it, beside the thread's own clock.
// On a virtual machine the thread's clock also runs while the host has taken the processor away (the guest still
// counts its thread as running), so a frame's clock can read three times the median with no more work in it; a
// timer-driven sample is taken only while the thread's code runs, so the samples a frame holds count its work.
//   xvfb-run -a -s "-screen 0 1280x720x24" perf record -k CLOCK_MONOTONIC -e cpu-clock -c 250000 -o perf.data -- \
//     dotnet tests/Velkin.Autopilot/bin/Release/net10.0/Velkin.Autopilot.dll --seed 11 --runs 3 --window --summary --frame-log frames.tsv
//   perf script -i perf.data -F pid,tid,time > samples.txt
//   dotnet run -c Release --project tools/FrameSamples -- --frames frames.tsv --samples samples.txt [--period-ms 0.25]
// Given several same-seed sessions (--frames and --samples again, in pairs), it also gives each frame's least sampled
// time over them: the sessions play the same frames, so a frame the host slowed in one session is told apart from a
// frame whose own work is heavy in every session.
// The game thread is the process's main thread (its thread id is the process id). The frame log's clock and the
// profiler's are both the system's monotonic clock.
const int firstSecondFrames = 60;
var framesPaths = new List<string>();
var samplesPaths = new List<string>();
double period = 0.25;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") framesPaths.Add(args[i + 1]);
    else if (args[i] == "--samples") samplesPaths.Add(args[i + 1]);
    else if (args[i] == "--period-ms" && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double p) && p > 0) period = p;
    else return Usage();
}
if (framesPaths.Count == 0 || framesPaths.Count != samplesPaths.Count || framesPaths.Concat(samplesPaths).Any(p => !File.Exists(p))) return Usage();

var c = CultureInfo.InvariantCulture;
var sessions = new List<List<Frame>>();
for (int s = 0; s < framesPaths.Count; s++)
{
    var frames = Read(framesPaths[s], samplesPaths[s], period);
    if (frames is null) return 2;
    if (framesPaths.Count > 1) Console.WriteLine($"session {s + 1} ({framesPaths[s]}):");
    Summarise(frames, c);
    sessions.Add(frames);
}
if (sessions.Count > 1) return Least(sessions, c);
return 0;

static List<Frame>? Read(string framesPath, string samplesPath, double period)
{
    var samples = new List<double>();
    foreach (string line in File.ReadLines(samplesPath))
    {
        // "  PID/TID  SECONDS:" with perf's -F pid,tid,time.
        var parts = line.Split([' ', '/', ':'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 3 && parts[0] == parts[1] && double.TryParse(parts[2], CultureInfo.InvariantCulture, out double seconds))
            samples.Add(seconds * 1000);
    }
    samples.Sort();
    if (samples.Count == 0) { Console.Error.WriteLine("FrameSamples: no samples of a main thread in " + samplesPath); return null; }

    var frames = new List<Frame>();
    foreach (string line in File.ReadLines(framesPath))
    {
        var f = line.Split('\t');
        if (f.Length < 10 || !int.TryParse(f[1], out int frame) || frame < firstSecondFrames) continue;
        double wall = Number(f[2]), clock = Number(f[3]), start = Number(f[9]);
        // Frames from before the profiler started or after it stopped hold no samples: left out.
        if (start < samples[0] || start + wall > samples[^1]) continue;
        int count = Count(samples, start, start + wall);
        frames.Add(new Frame(f[0], frame, wall, clock, count * period, f[6]));
    }
    if (frames.Count == 0) { Console.Error.WriteLine("FrameSamples: no driving frame after a run's first second falls among the samples of " + framesPath); return null; }
    return frames;
}

static void Summarise(List<Frame> frames, CultureInfo c)
{
    double sampledMedian = Median(frames.Select(f => f.sampled)), clockMedian = Median(frames.Select(f => f.clock));
    Console.WriteLine(string.Create(c, $"driving frames after a run's first second, among the samples: {frames.Count}"));
    Console.WriteLine(string.Create(c, $"game thread, sampled: median {sampledMedian:F2} ms, most {frames.Max(f => f.sampled):F2} ms ({frames.Max(f => f.sampled) / sampledMedian:F2}x), frames over 2x {frames.Count(f => f.sampled > 2 * sampledMedian)}"));
    Console.WriteLine(string.Create(c, $"game thread, its clock: median {clockMedian:F2} ms, most {frames.Max(f => f.clock):F2} ms ({frames.Max(f => f.clock) / clockMedian:F2}x), frames over 2x {frames.Count(f => f.clock > 2 * clockMedian)}"));
    Console.WriteLine("most sampled:");
    foreach (var f in frames.OrderByDescending(f => f.sampled).Take(6)) Console.WriteLine("  " + f.Describe(sampledMedian, clockMedian));
    Console.WriteLine("most by the clock:");
    foreach (var f in frames.OrderByDescending(f => f.clock).Take(6)) Console.WriteLine("  " + f.Describe(sampledMedian, clockMedian));
}

// Each frame's least sampled time over the sessions, for the frames every session sampled. Sessions that did not
// play the same frames (a frame's events differ) are not compared.
static int Least(List<List<Frame>> sessions, CultureInfo c)
{
    var byKey = sessions.Select(s => s.ToDictionary(f => (f.run, f.frame))).ToList();
    var least = new List<(Frame frame, double[] each)>();
    foreach (var f in sessions[0])
    {
        var each = new double[sessions.Count];
        bool everywhere = true;
        for (int s = 0; s < sessions.Count && everywhere; s++)
        {
            if (!byKey[s].TryGetValue((f.run, f.frame), out var other)) everywhere = false;
            else if (other.held != f.held)
            {
                Console.Error.WriteLine($"FrameSamples: session {s + 1} played other frames (run {f.run} frame {f.frame}: \"{other.held}\" against \"{f.held}\")");
                return 2;
            }
            else each[s] = other.sampled;
        }
        if (everywhere) least.Add((f, each));
    }
    if (least.Count == 0) { Console.Error.WriteLine("FrameSamples: no frame is sampled in every session"); return 2; }
    double median = Median(least.Select(l => l.each.Min()));
    var worst = least.OrderByDescending(l => l.each.Min()).ToList();
    double most = worst[0].each.Min();
    Console.WriteLine(string.Create(c, $"least over {sessions.Count} sessions, {least.Count} frames sampled in each: median {median:F2} ms, most {most:F2} ms ({most / median:F2}x), frames over 2x {least.Count(l => l.each.Min() > 2 * median)}"));
    foreach (var (f, each) in worst.Take(6))
        Console.WriteLine(string.Create(c, $"  run {f.run} frame {f.frame}: least {each.Min():F2} ms ({each.Min() / median:F2}x), each {string.Join(", ", each.Select(e => e.ToString("F2", c)))}{(f.held.Length > 0 ? ", " + f.held : "")}"));
    return 0;
}

static int Usage()
{
    Console.Error.WriteLine("usage: FrameSamples --frames FRAME_LOG --samples PERF_SCRIPT_OUTPUT [--frames ... --samples ...] [--period-ms MS]");
    return 2;
}

static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

static int Count(List<double> sorted, double from, double to) => LowerBound(sorted, to) - LowerBound(sorted, from);

static int LowerBound(List<double> sorted, double value)
{
    int lo = 0, hi = sorted.Count;
    while (lo < hi)
    {
        int mid = (lo + hi) / 2;
        if (sorted[mid] < value) lo = mid + 1; else hi = mid;
    }
    return lo;
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

internal sealed record Frame(string run, int frame, double wall, double clock, double sampled, string held)
{
    public string Describe(double sampledMedian, double clockMedian) => string.Create(CultureInfo.InvariantCulture,
        $"run {run} frame {frame}: sampled {sampled:F2} ms ({sampled / sampledMedian:F2}x), clock {clock:F2} ms ({clock / clockMedian:F2}x), wall {wall:F2} ms{(held.Length > 0 ? ", " + held : "")}");
}
