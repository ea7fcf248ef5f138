using Velkin.Engine;

namespace Velkin;

/// <summary>
/// Under automation (--frames or --headless) a save that never reached the disk fails the run with its reason; in
/// play a failed save stays silent, so only the exit code says it.
/// </summary>
internal static class SaveCheck
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary><paramref name="code"/>, or 1 with each reason on the error stream when a file's last save failed.</summary>
    public static int ExitCode(int code)
    {
        var problems = new List<string>();
        if (!Game.Core.Persist.FlushPendingSaves(Patience)) problems.Add("the saves still being written did not finish");
        foreach (var (file, reason) in Game.Core.Persist.FailedSaves()) problems.Add($"the last save of {Path.GetFileName(file)} failed: {reason}");
        // Changes the quit could not write stay pending, so this writes them again or fails again.
        if (!PlayerPrefs.Save()) problems.Add("the preferences could not be written");
        foreach (string problem in problems) Console.Error.WriteLine($"Velkin: {problem}");
        return problems.Count > 0 ? 1 : code;
    }
}
