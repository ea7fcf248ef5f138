using System.Collections.Concurrent;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The real executable stopped by the system as a log-out, a service manager or a closed terminal stops it: it quits
/// as the quit dialog's YES does, with the quit save and the preferences kept only at quit written, says so in its log,
/// and exits 0.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StopSignalTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-stop-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string save => Path.Combine(root, "data", "files", "savegame.dat");

    private string prefs => Path.Combine(root, "data", "files", "player.prefs");

    [Theory]
    [InlineData(GameExecutable.Sigterm, false)]
    [InlineData(GameExecutable.Sighup, false)]
    [InlineData(GameExecutable.Sigint, false)]
    [InlineData(GameExecutable.Sigterm, true)]
    [InlineData(GameExecutable.Sighup, true)]
    public async Task A_polite_stop_on_the_title_or_in_a_run_saves_and_exits_with_zero(int signal, bool inRun)
    {
        await StopAt(inRun ? "run started" : "scene 1 ", signal, inRun, beforeStop: () =>
        {
            // Nothing before the stop has written them: what is found afterwards is the quit's.
            Assert.False(File.Exists(save), "the save was written before the stop");
            Assert.False(File.Exists(prefs), "the preferences were written before the stop");
        });
        Assert.True(new FileInfo(save).Length > 0, "no quit save");
        // The intro's end is kept only at quit: the run's first intro makes the next one skippable.
        if (inRun) Assert.Contains("\"CutsceneSkippable\":1", File.ReadAllText(prefs), StringComparison.Ordinal);
    }

    /// <summary>A stop while the splash still loads is kept for the first frame that can act on it, not lost.</summary>
    [Fact]
    public Task A_stop_during_the_start_still_quits_politely() => StopAt("scene 0 ", GameExecutable.Sigterm, inRun: false, beforeStop: () => { });

    private async Task StopAt(string ready, int signal, bool inRun, Action beforeStop)
    {
        string runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        string data = Path.Combine(root, "data");
        string[] args = inRun ? ["--headless", "--data-dir", data, "--log-scenes", "--drive"] : ["--headless", "--data-dir", data, "--log-scenes"];
        using var game = GameExecutable.Start(new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime }, args);
        var lines = new BlockingCollection<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        game.BeginOutputReadLine();
        var said = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(GameExecutable.WaitForLine(lines, ready, TimeSpan.FromSeconds(20)), "the game never got there");
            beforeStop();
            GameExecutable.Signal(game, signal);
            Assert.True(game.WaitForExit(20_000), "the game did not quit");
            string error = await said;
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {error}");
            // The log says why the game ended, so a stop is not mistaken for a crash.
            Assert.Contains("stop signal SIG", error, StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
