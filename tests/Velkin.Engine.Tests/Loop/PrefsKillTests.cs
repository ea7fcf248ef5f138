using System.Diagnostics;
using Velkin.PrefsKillProbe;

namespace Velkin.Engine.Tests.Loop;

/// <summary>
/// A child process saves preferences in a loop and is killed at random moments; after every kill the
/// file must load as one whole earlier generation, never a torn or lost one.
/// </summary>
[Collection("PlayerPrefs")]
public sealed class PrefsKillTests : IDisposable
{
    // Forty kills in four lanes of ten, each lane a probe and a file of its own, so the probes' starts overlap.
    private const int Lanes = 4;
    private const int KillsPerLane = 10;

    // The preferences are the process's own: one lane loads at a time.
    private static readonly object LoadGate = new();

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkin-prefs-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Configure(null);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Every_load_after_a_kill_mid_save_gives_a_complete_earlier_state()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(Path.Combine(folder, $"lane{lane}", "player.prefs"), 1218 + lane)));
        var results = await Task.WhenAll(lanes);

        foreach (var (lane, last, _) in results) Assert.True(last > KillsPerLane, $"lane {lane}: only {last} generations were saved");
        Assert.True(results.Sum(r => r.killedMidWrite) > 0, "no kill landed inside a write");
    }

    private static (int lane, int last, int killedMidWrite) RunLane(string file, int seed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var random = new System.Random(seed);
        int last = 0;
        int killedMidWrite = 0;

        for (int run = 0; run < KillsPerLane; run++)
        {
            using (Process probe = StartProbe(file))
            {
                // The pause only picks where in the save loop the kill lands; nothing here is timed.
                Thread.Sleep(random.Next(0, 30));
                probe.Kill(entireProcessTree: true);
                probe.WaitForExit();
            }
            if (File.Exists(file + ".tmp")) killedMidWrite++;

            int generation;
            string? fault;
            lock (LoadGate)
            {
                PlayerPrefs.Configure(file);
                generation = PlayerPrefs.GetInt(ProbeState.GenerationKey);
                fault = ProbeState.Check(generation);
            }
            Assert.Null(fault);
            Assert.True(generation >= last, $"lane {seed - 1218} run {run}: generation went back from {last} to {generation}");
            last = generation;
        }
        return (seed - 1218, last, killedMidWrite);
    }

    private static Process StartProbe(string file)
    {
        string probeDll = typeof(ProbeState).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(file);
        Process probe = Process.Start(start)!;

        Task<string?> ready = probe.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            probe.Kill(entireProcessTree: true);
            Assert.Fail($"the probe did not start (exit code {(probe.HasExited ? probe.ExitCode : -1)})");
        }
        return probe;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
