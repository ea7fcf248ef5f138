using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velkin.Game.Tests.Content;

namespace Velkin.Game.Tests.App;

/// <summary>The game's executable, built with these tests in the same configuration, started as a player would.</summary>
internal static class GameExecutable
{
    public static string Path()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        string dll = System.IO.Path.Combine(ContentManifestTests.RepoRoot(), "src", "Velkin", "bin", output.Parent!.Name, output.Name, "Velkin.dll");
        Assert.True(File.Exists(dll), dll + " is not built");
        return dll;
    }

    /// <summary>Starts it with <paramref name="args"/>; a null value in <paramref name="environment"/> removes that variable.</summary>
    /// <remarks>
    /// The stop signals start at their defaults, as a desktop's or a terminal's start leaves them. A start ignores
    /// what its starter ignored, and the runtime keeps an ignored signal ignored: under a script's background job
    /// (interrupt) or nohup (hang-up), as a test run may be started, the game would rightly never see those stops.
    /// </remarks>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (OperatingSystem.IsLinux())
        {
            // env replaces itself with the game, so the process is the game's own.
            info.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            info.ArgumentList.Add(dotnet);
        }
        info.ArgumentList.Add(Path());
        foreach (string a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Process.Start(info)!;
    }

    /// <summary>Takes lines until one starts with <paramref name="prefix"/>; false when none came within <paramref name="limit"/>.</summary>
    public static bool WaitForLine(BlockingCollection<string> lines, string prefix, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && line.StartsWith(prefix, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public const int Sigterm = 15, Sighup = 1, Sigint = 2;

    /// <summary>Sends the system's <paramref name="signal"/> to <paramref name="game"/>, as a log-out or a closed terminal does.</summary>
    public static void Signal(Process game, int signal) => Assert.Equal(0, Kill(game.Id, signal));

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
