using System.Diagnostics;
using System.Globalization;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// Two sessions of one seed, each a fresh process of the autopilot program as a fresh start of the game is (from
/// empty saves on one date), play alike: run by run the same crash, distances, coins and pickups.
/// </summary>
public sealed class SameSeedSessionTests
{
    private const int Runs = 10;

    [Fact]
    public async Task Two_sessions_of_one_seed_in_processes_of_their_own_meet_the_same_crashes_distances_and_coins_run_by_run()
    {
        var sessions = await Task.WhenAll(Session(11), Session(11));
        var (a, b) = (sessions[0], sessions[1]);
        Assert.Equal(Runs, a.Length);
        Assert.Equal(Runs, b.Length);
        for (int i = 0; i < Runs; i++) Assert.True(a[i] == b[i], $"run {i} differs:\n{a[i]}\n{b[i]}");
        // The runs are not all one: a seed that played the same run ten times over would show nothing.
        Assert.True(a.Distinct().Count() > Runs / 2, string.Join("\n", a));
    }

    private static async Task<string[]> Session(int seed)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Velkin.Autopilot.dll");
        Assert.True(File.Exists(program), program);
        // The host that runs the tests, so the session runs on the same runtime.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string arg in new[] { program, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--runs", Runs.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var printed = process.StandardOutput.ReadToEndAsync();
        var said = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the session of seed {seed} did not end: {await said}");
        }
        Assert.True(process.ExitCode == 0, $"the session of seed {seed} ended with {process.ExitCode}: {await said}");
        return (await printed).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
