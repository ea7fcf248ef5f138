/*
 * Starts the real executable with its display variables cleared or pointing at a display that
 * cannot be opened, then checks its error text, its exit code and that it left no data folder
 * behind.
 */
namespace Velkin.Game.Tests.App;

/// <summary>A windowed start where no display can be opened says so and ends, instead of crashing in the window library.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowlessStartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-windowless-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(null, "there is no display (DISPLAY is not set)")]
    [InlineData(":7391", "the display :7391 cannot be opened")]
    public void A_windowed_start_without_a_display_says_so_and_exits_with_one(string? display, string said)
    {
        string runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        // Only the path is made here, not the folder, so finding it afterwards means the game
        // created it.
        string data = Path.Combine(root, "data");
        using var start = GameExecutable.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = runtime },
            "--frames", "5", "--data-dir", data);
        // Standard error is drained before the wait, so the process cannot stall on a full pipe
        // and never reach its exit.
        string error = start.StandardError.ReadToEnd();
        Assert.True(start.WaitForExit(60_000), "the start did not end");
        Assert.Equal(1, start.ExitCode);
        Assert.Contains("no window can be opened: " + said, error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "the start booted the game before it knew it had no window");
    }
}
