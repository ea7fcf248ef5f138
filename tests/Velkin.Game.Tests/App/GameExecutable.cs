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
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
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
