using System.Collections.Concurrent;
using System.Diagnostics;
using Velkin.Game.Tests.Content;

namespace Velkin.Game.Tests.App;

/// <summary>The real executable started twice: the second start hands its link to the first and leaves.</summary>
public sealed class SecondStartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-second-start-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The executable built beside these tests, in the same configuration.</summary>
    private static string Executable()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string dll = Path.Combine(ContentManifestTests.RepoRoot(), "src", "Velkin", "bin", output.Parent!.Name, output.Name, "Velkin.dll");
        Assert.True(File.Exists(dll), dll + " is not built");
        return dll;
    }

    private static Process Start(string runtimeFolder, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Executable());
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
        return Process.Start(info)!;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_second_start_with_a_vehicle_link_makes_the_running_game_open_the_vehicle_selection()
    {
        string runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        string first = Directory.CreateDirectory(Path.Combine(root, "first")).FullName;
        string second = Directory.CreateDirectory(Path.Combine(root, "second")).FullName;
        var scenes = new BlockingCollection<string>();
        using var running = Start(runtime, "--headless", "--data-dir", first, "--log-scenes");
        try
        {
            running.OutputDataReceived += (_, e) => { if (e.Data is { } line) scenes.Add(line); };
            running.BeginOutputReadLine();
            running.ErrorDataReceived += (_, _) => { };
            running.BeginErrorReadLine();
            Assert.True(WaitFor(scenes, "scene 1 ", TimeSpan.FromSeconds(90)), "the first copy never reached the game scene");
            Assert.True(File.Exists(Path.Combine(runtime, "velkin.sock")), "the first copy does not listen");

            using var later = Start(runtime, "--data-dir", second, "drovla://vehicle/0");
            string said = later.StandardError.ReadToEnd();
            Assert.True(later.WaitForExit(30_000), "the second start did not leave");
            Assert.Equal(0, later.ExitCode);
            Assert.Contains("running game opens the link", said, StringComparison.Ordinal);
            Assert.Empty(Directory.EnumerateFileSystemEntries(second));

            Assert.True(WaitFor(scenes, "scene 3 ", TimeSpan.FromSeconds(60)), "the running copy never opened the vehicle selection");
        }
        finally
        {
            if (!running.HasExited) running.Kill(entireProcessTree: true);
            running.WaitForExit(10_000);
        }
    }

    private static bool WaitFor(BlockingCollection<string> lines, string prefix, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && line.StartsWith(prefix, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
