using System.Diagnostics;
using Velkin.Game.Core;
using Velkin.SaveCrashChild;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Core;

/// <summary>
/// A child process saves numbered payloads in a loop and is killed at random moments; after every kill the
/// three-file load must give the last or previous good payload, never a broken one and never an error.
/// </summary>
public sealed class PersistCrashTests(ITestOutputHelper output)
{
    // Four rounds of four lanes in parallel, 14 kills a lane: 224 kills in all, each round a test of its own so no
    // single test waits on all of them.
    private const int Lanes = 4;
    private const int KillsPerLane = 14;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task KillingASaverAtRandomMomentsNeverLosesTheLastGoodPayload(int round)
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Velkin.SaveCrashChild.dll");
        Assert.True(File.Exists(childDll), childDll);
        using var dir = new TempFolder();

        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(childDll, dir[$"lane{lane}"], seed: 1000 + round * Lanes + lane)));
        var results = await Task.WhenAll(lanes);

        var saves = results.Sum(r => r.savesSeen);
        output.WriteLine($"{Lanes * KillsPerLane} kills, {saves} completed saves");
        Assert.Equal(Lanes * KillsPerLane, results.Sum(r => r.kills));
        // Most kills must land among saves, not before the first one.
        Assert.True(saves >= Lanes * KillsPerLane / 2, $"only {saves} saves completed");
    }

    private static (int kills, long savesSeen) RunLane(string childDll, string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var (dat, tmp, old) = Program.Paths(folder);
        var random = new System.Random(seed);
        long newestReported = 0;
        long savesSeen = 0;
        long next = 1;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var reported = RunAndKill(childDll, folder, next, random.Next(0, 40));
            savesSeen += reported.Count;
            if (reported.Count > 0) newestReported = reported[^1];

            long? loaded = null;
            var ok = Persist.LoadDataOrBackup(dat, tmp, old, stream =>
            {
                loaded = CrashPayload.Read(ReadAll(stream));
                return loaded is not null;
            }, encrypted: true);

            if (newestReported == 0 && !ok) continue;
            Assert.True(ok, $"kill {kill}: nothing loadable after save {newestReported}");
            // The save after the last reported one may have landed just before the kill.
            Assert.InRange(loaded!.Value, newestReported - 1, newestReported + 1);
            next = loaded.Value + 1;
            newestReported = loaded.Value;
        }
        return (KillsPerLane, savesSeen);
    }

    private static List<long> RunAndKill(string childDll, string folder, long first, int delayMs)
    {
        // The host that runs the tests, so the child uses the same runtime.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        child.StandardError.ReadToEndAsync();
        var ready = child.StandardOutput.ReadLine();
        Assert.Equal("ready", ready);
        Thread.Sleep(delayMs);
        child.Kill(entireProcessTree: true);
        var rest = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(long.Parse).ToList();
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
