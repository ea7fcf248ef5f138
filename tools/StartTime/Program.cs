using System.Diagnostics;
using Raylib_cs;

// The processor time and wall time from exec to the game's title scene, cold (an empty data folder) and warm (the
// same folder again, with its caches and saves), against a raw window that opens and draws its first frame.
// All three run in turns, one launch after another, so the machine's load falls on each alike; read the ratios.
//   dotnet run -c Release --project tools/StartTime -- [--rounds N] [--game PATH]
// The game's processor time counts every thread of its process: the software rasteriser's, the workers', the runtime's.
if (args is ["--raw-window"]) return RawWindow();

int rounds = 5;
string game = Path.Combine("src", "Velkin", "bin", "Release", "net10.0", "Velkin");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out int r) && r > 0) rounds = r;
    else if (args[i] == "--game") game = args[i + 1];
    else { Console.Error.WriteLine("usage: StartTime [--rounds N] [--game PATH]"); return 2; }
}
if (!File.Exists(game)) { Console.Error.WriteLine($"StartTime: no game at {game}; build it first (dotnet build -c Release)"); return 2; }

// The raw window is this tool again, through its own launcher, so both start as a program of their own does.
string self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "StartTime.exe" : "StartTime");
var raw = new List<Sample>();
var cold = new List<Sample>();
var warm = new List<Sample>();
Console.WriteLine($"load at start: {Load()}");
for (int round = 0; round < rounds; round++)
{
    string data = Path.Combine(Path.GetTempPath(), $"velkin-start-{Environment.ProcessId}-{round}");
    try
    {
        raw.Add(Measure(self, ["--raw-window"], "first frame"));
        cold.Add(Measure(game, ["--log-scenes", "--data-dir", data], "scene 1 "));
        warm.Add(Measure(game, ["--log-scenes", "--data-dir", data], "scene 1 "));
        Console.WriteLine($"round {round + 1}: raw {raw[^1]}, cold {cold[^1]}, warm {warm[^1]}; load {Load()}");
    }
    finally
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

double rawCpu = Median(raw, s => s.cpu), coldCpu = Median(cold, s => s.cpu), warmCpu = Median(warm, s => s.cpu);
Console.WriteLine();
Console.WriteLine("medians      processor s   wall s   processor / raw");
Console.WriteLine($"raw window   {rawCpu,11:F2} {Median(raw, s => s.wall),8:F2}   1.00");
Console.WriteLine($"game cold    {coldCpu,11:F2} {Median(cold, s => s.wall),8:F2}   {coldCpu / rawCpu:F2}");
Console.WriteLine($"game warm    {warmCpu,11:F2} {Median(warm, s => s.wall),8:F2}   {warmCpu / rawCpu:F2}");
Console.WriteLine($"warm / cold processor time: {warmCpu / coldCpu:F2} (per round: {string.Join(", ", cold.Zip(warm, (c, w) => (w.cpu / c.cpu).ToString("F2")))})");
Console.WriteLine($"load at end: {Load()}");
return 0;

// Starts the program, waits for the line that marks the moment, and takes the process's processor time there.
static Sample Measure(string program, string[] arguments, string marker)
{
    var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (string a in arguments) info.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(info)!;
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    try
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(marker, StringComparison.Ordinal)) continue;
            double wall = clock.Elapsed.TotalSeconds;
            process.Refresh();
            return new Sample(wall, process.TotalProcessorTime.TotalSeconds);
        }
        process.WaitForExit();
        throw new InvalidOperationException($"{program} ended before \"{marker.Trim()}\" (exit code {process.ExitCode})");
    }
    finally
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }
}

static double Median(List<Sample> samples, Func<Sample, double> of)
{
    var sorted = samples.Select(of).Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

// A window of the game's size that clears and draws its first frame, then says so and waits to be ended.
static int RawWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "raw window");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawText("first frame", 20, 20, 20, Color.Black);
    Raylib.EndDrawing();
    Console.WriteLine("first frame");
    Console.Out.Flush();
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }
    Raylib.CloseWindow();
    return 0;
}

internal readonly record struct Sample(double wall, double cpu)
{
    public override string ToString() => $"{cpu:F2} s processor in {wall:F2} s";
}
