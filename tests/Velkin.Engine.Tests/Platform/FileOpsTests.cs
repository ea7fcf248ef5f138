/*
 * Exercises replacing, moving, deleting and folder syncing on real files in a temporary folder.
 * xUnit builds the class anew for each test and disposes it afterwards, so no test sees another's
 * files. Expected failures come back as false, not as exceptions. The sync tests listen through a
 * static hook that SyncsDuring sets around an action and clears again.
 */
namespace Velkin.Engine.Tests.Platform;

public sealed class FileOpsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velkin-fileops-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void ReplaceKeepsTheOldDestinationAsBackupAndOverwritesAnOlderBackup()
    {
        // Three different contents show where each file ends up: "new" at dat, "old" at bak, and
        // "older" nowhere.
        File.WriteAllText(PathOf("new"), "new");
        File.WriteAllText(PathOf("dat"), "old");
        File.WriteAllText(PathOf("bak"), "older");

        Assert.True(FileOps.Replace(PathOf("new"), PathOf("dat"), PathOf("bak")));

        Assert.Equal("new", File.ReadAllText(PathOf("dat")));
        Assert.Equal("old", File.ReadAllText(PathOf("bak")));
        Assert.False(File.Exists(PathOf("new")));
    }

    [Fact]
    public void ReplaceWithoutDestinationMovesTheSource()
    {
        File.WriteAllText(PathOf("new"), "new");

        Assert.True(FileOps.Replace(PathOf("new"), PathOf("dat"), PathOf("bak")));

        Assert.Equal("new", File.ReadAllText(PathOf("dat")));
        Assert.False(File.Exists(PathOf("bak")));
    }

    [Fact]
    public void FailuresAreResults()
    {
        Assert.False(FileOps.Replace(PathOf("missing"), PathOf("dat"), null));
        Assert.False(FileOps.Move(PathOf("missing"), PathOf("other")));
        File.WriteAllText(PathOf("a"), "a");
        File.WriteAllText(PathOf("b"), "b");
        // Both files exist, so a move without overwrite must refuse and leave the source for the
        // next call.
        Assert.False(FileOps.Move(PathOf("a"), PathOf("b")));
        Assert.True(FileOps.Move(PathOf("a"), PathOf("b"), overwrite: true));
        Assert.Equal("a", File.ReadAllText(PathOf("b")));
        // The source exists here, so the failure comes from the destination's missing folder.
        Assert.False(FileOps.Replace(PathOf("b"), PathOf("no-such-dir/dat"), null));
    }

    [Fact]
    public void DeleteRecursiveRemovesFoldersWithContentsAndFiles()
    {
        Directory.CreateDirectory(PathOf("tree/inner"));
        File.WriteAllText(PathOf("tree/inner/f"), "x");
        File.WriteAllText(PathOf("loose"), "x");

        Assert.True(FileOps.DeleteRecursive(PathOf("tree")));
        Assert.True(FileOps.DeleteRecursive(PathOf("loose")));
        // A path that was never there counts as deleted.
        Assert.True(FileOps.DeleteRecursive(PathOf("never-there")));
        Assert.False(Directory.Exists(PathOf("tree")));
        Assert.False(File.Exists(PathOf("loose")));
    }

    /// <summary>The folders synced while <paramref name="act"/> ran.</summary>
    private static List<string> SyncsDuring(Action act)
    {
        var synced = new List<string>();
        // The trailing slash is trimmed so that entries compare equal to dir, which has none.
        FileOps.folderSynced = folder => synced.Add(folder.TrimEnd('/'));
        try
        {
            act();
        }
        finally
        {
            // Left set, the static hook would keep adding later syncs to this list.
            FileOps.folderSynced = null;
        }
        return synced;
    }

    [Fact]
    public void RenamesSyncTheirFolderWherePossible()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(PathOf("a.tmp"), "new");
        File.WriteAllText(PathOf("b.tmp"), "newer");
        List<string> synced = SyncsDuring(() =>
        {
            Assert.True(FileOps.Move(PathOf("a.tmp"), PathOf("a")));
            Assert.True(FileOps.Replace(PathOf("b.tmp"), PathOf("a"), PathOf("a.old")));
            Assert.False(FileOps.SyncFolder(PathOf("missing")));
        });
        // One entry comes from the move and one from the replace; the failed sync of a missing
        // folder adds none.
        Assert.Equal(new[] { dir, dir }, synced);
    }

    [Fact]
    public void PreferencesSyncTheirFolderAfterTheRename()
    {
        if (OperatingSystem.IsWindows()) return;
        List<string> synced = SyncsDuring(() =>
            Assert.True(PrefsFile.Write(PathOf("p.prefs"), new Dictionary<string, object> { ["k"] = 1 }, keepBackup: true)));
        Assert.Contains(dir, synced);
    }
}
