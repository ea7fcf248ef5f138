namespace Velkin.Game.Tests.App;

/// <summary>A headless run of the executable whose save could not be written ends with exit code 1 and says why.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FailedSaveExitTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-failed-save-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    public enum Folder
    {
        Writable,
        UnderAPlainFile,
        SaveTempIsAFolder,
    }

    // The data folder as the run finds it, the exit code and what the error stream says of the save.
    [Theory]
    [InlineData(Folder.Writable, 0, null)]
    [InlineData(Folder.UnderAPlainFile, 1, "Velkin: the last save of savegame.dat failed: the folder ")]
    [InlineData(Folder.SaveTempIsAFolder, 1, "Velkin: the last save of savegame.dat failed: ")]
    public async Task A_run_of_frames_whose_last_save_failed_exits_with_one_and_the_reason(Folder folder, int exitCode, string? said)
    {
        string runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        string data = Path.Combine(root, "data");
        switch (folder)
        {
            case Folder.UnderAPlainFile:
                File.WriteAllText(Path.Combine(root, "plain"), "");
                data = Path.Combine(root, "plain", "data");
                break;
            case Folder.SaveTempIsAFolder:
                // The temporary file every save writes first cannot be opened: the run is root-proof.
                Directory.CreateDirectory(Path.Combine(data, "files", "savegame.tmp", "held"));
                break;
        }
        // Long enough to reach the game scene, whose quit saves the record.
        using var run = GameExecutable.Start(new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime }, "--headless", "--frames", "900", "--data-dir", data);
        var error = run.StandardError.ReadToEndAsync();
        var printed = run.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await run.WaitForExitAsync(patience.Token);
        await printed;
        string text = await error;
        Assert.True(exitCode == run.ExitCode, $"exit code {run.ExitCode}: {text}");
        if (said is null)
        {
            Assert.DoesNotContain("failed", text, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "files", "savegame.dat")), "no save written");
        }
        else Assert.Contains(said, text, StringComparison.Ordinal);
    }
}
