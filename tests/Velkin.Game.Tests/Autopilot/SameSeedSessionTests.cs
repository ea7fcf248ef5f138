using System.Diagnostics;
using System.Globalization;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// Two sessions of one seed, each a fresh process of the autopilot program as a fresh start of the game is (from
/// empty saves on one date), play alike: run by run the same crash, distances, coins and pickups. Both sessions
/// play all their runs once; each lane compares the runs it is given as they come, in order, so no lane waits on
/// the whole session.
/// </summary>
[TestCaseOrderer(LaneOrderer.TypeName, LaneOrderer.AssemblyName)]
public sealed class SameSeedSessionTests : IClassFixture<SameSeedSessionTests.Sessions>
{
    private const int Runs = 10;

    // The first lane holds the sessions' start; the last one also waits for both to end.
    public static readonly TheoryData<int, int> Lanes = new() { { 0, 2 }, { 2, 4 }, { 6, 4 } };

    private readonly Sessions sessions;

    public SameSeedSessionTests(Sessions sessions) => this.sessions = sessions;

    [Theory]
    [MemberData(nameof(Lanes))]
    public async Task Two_sessions_of_one_seed_in_processes_of_their_own_meet_the_same_crashes_distances_and_coins_run_by_run(int first, int count)
    {
        var (a, b) = (sessions.a, sessions.b);
        var runsA = await a.Printed(first + count);
        var runsB = await b.Printed(first + count);
        for (int i = first; i < first + count; i++) Assert.True(runsA[i] == runsB[i], $"run {i} differs:\n{runsA[i]}\n{runsB[i]}");
        if (first + count < Runs) return;
        // Each session printed its runs and nothing more, and ended well.
        Assert.Equal(Runs, (await a.Ended()).Length);
        Assert.Equal(Runs, (await b.Ended()).Length);
        // The runs are not all one: a seed that played the same run ten times over would show nothing.
        Assert.True(runsA.Distinct().Count() > Runs / 2, string.Join("\n", runsA));
    }

    /// <summary>The two sessions of seed 11, started together before the first lane, so they play in parallel.</summary>
    public sealed class Sessions : IDisposable
    {
        public readonly Session a = new(11), b = new(11);

        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }

    /// <summary>A session of the autopilot program in a process of its own, its run lines read as they come.</summary>
    public sealed class Session : IDisposable
    {
        private readonly int seed;
        private readonly Process process;
        private readonly Task<string> said;
        private readonly List<string> runs = new();
        private readonly Task read;
        private bool ended;
        private TaskCompletionSource printed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenSource patience = new(TimeSpan.FromMinutes(4));

        public Session(int seed)
        {
            this.seed = seed;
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
            process = Process.Start(info)!;
            said = process.StandardError.ReadToEndAsync();
            read = Task.Run(Read);
        }

        /// <summary>At least the first <paramref name="count"/> runs' lines, waiting for those not printed yet.</summary>
        public async Task<string[]> Printed(int count)
        {
            while (true)
            {
                Task more;
                lock (runs)
                {
                    if (runs.Count >= count) return runs.ToArray();
                    if (ended) break;
                    more = printed.Task;
                }
                await Patiently(more.WaitAsync);
            }
            string[] all = await Ended();
            Assert.Fail($"the session of seed {seed} printed {all.Length} runs, not {count}: {await said}");
            return all;
        }

        /// <summary>Every run line once the session has ended, which it must do with exit code 0.</summary>
        public async Task<string[]> Ended()
        {
            await Patiently(read.WaitAsync);
            await Patiently(process.WaitForExitAsync);
            Assert.True(process.ExitCode == 0, $"the session of seed {seed} ended with {process.ExitCode}: {await said}");
            lock (runs) return runs.ToArray();
        }

        // Lines are taken as they come, whoever waits, so neither session's pipe fills while the other is awaited.
        private async Task Read()
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                lock (runs)
                {
                    runs.Add(line.Trim());
                    printed.SetResult();
                    printed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }
            lock (runs)
            {
                ended = true;
                printed.SetResult();
            }
        }

        private async Task Patiently(Func<CancellationToken, Task> step)
        {
            try
            {
                await step(patience.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the session of seed {seed} did not end: {await said}");
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            patience.Dispose();
        }
    }
}
