using System.Collections.Concurrent;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The real executable stopped by the system as a log-out, a service manager or a closed terminal stops it: it quits
/// as the quit dialog's YES does, with the quit save and the preferences kept only at quit written, and exits 0.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StopSignalTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-stop-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(GameExecutable.Sigterm, false)]
    [InlineData(GameExecutable.Sighup, false)]
    [InlineData(GameExecutable.Sigint, false)]
    [InlineData(GameExecutable.Sigterm, true)]
    [InlineData(GameExecutable.Sighup, true)]
    public async Task A_polite_stop_on_the_title_or_in_a_run_saves_and_exits_with_zero(int signal, bool inRun)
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
            Assert.True(GameExecutable.WaitForLine(lines, inRun ? "run started" : "scene 1 ", TimeSpan.FromSeconds(20)), "the game never got there");
            string save = Path.Combine(data, "files", "savegame.dat"), prefs = Path.Combine(data, "files", "player.prefs");
            // Nothing before the stop has written them: what is found afterwards is the quit's.
            Assert.False(File.Exists(save), "the save was written before the stop");
            Assert.False(File.Exists(prefs), "the preferences were written before the stop");
            GameExecutable.Signal(game, signal);
            Assert.True(game.WaitForExit(20_000), "the game did not quit");
            string error = await said;
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {error}");
            Assert.True(new FileInfo(save).Length > 0, "no quit save");
            // The intro's end is kept only at quit: the run's first intro makes the next one skippable.
            if (inRun) Assert.Contains("\"CutsceneSkippable\":1", File.ReadAllText(prefs), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
