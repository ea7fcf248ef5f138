using System.Buffers.Binary;
using System.Diagnostics;
using Velkin.TestKit;

namespace Velkin.Game.Tests.App;

/// <summary>
/// A start on a monitor smaller than the game's window: the window shrinks onto it, so the title's buttons at the
/// right and bottom are not left off the screen.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SmallMonitorStartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-small-monitor-").FullName;
    private Process? server;

    public void Dispose()
    {
        if (server is { HasExited: false }) server.Kill();
        server?.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [WindowFact]
    public void The_window_opens_within_a_1024_by_768_monitor_in_its_own_shape()
    {
        string display = StartDisplay(1024, 768);
        string runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        string shot = Path.Combine(root, "title.png");
        using var start = GameExecutable.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = runtime, ["LP_NUM_THREADS"] = "1" },
            "--frames", "30", "--screenshot", shot, "--seed", "3", "--data-dir", Path.Combine(root, "data"));
        var error = start.StandardError.ReadToEndAsync();
        start.StandardOutput.ReadToEnd();
        Assert.True(start.WaitForExit(120_000), "the start did not end");
        Assert.True(start.ExitCode == 0, error.Result);

        // The picture is the window's whole back buffer: its size is the window's.
        var (width, height) = PngSize(shot);
        Assert.InRange(width, 640, 1024);
        Assert.InRange(height, 360, 768);
        Assert.Equal(16f / 9f, (float)width / height, 0.01f);
    }

    /// <summary>A virtual display of the given size of this test's own; the server picks a free number and says it.</summary>
    private string StartDisplay(int width, int height)
    {
        string said = Path.Combine(root, "display");
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"exec Xvfb -displayfd 3 -nolisten tcp -screen 0 {width}x{height}x24 3>\"$0\"");
        info.ArgumentList.Add(said);
        server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(said) && File.ReadAllText(said).Trim() is { Length: > 0 } number && File.ReadAllText(said).EndsWith('\n'))
                return ":" + number;
            Assert.False(server.HasExited, "the virtual display did not start");
            Thread.Sleep(50);
        }
        Assert.Fail("the virtual display named no number");
        return "";
    }

    private static (int width, int height) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var file = File.OpenRead(path)) file.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
