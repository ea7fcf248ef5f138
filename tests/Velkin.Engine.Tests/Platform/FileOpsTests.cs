namespace Velkin.Engine.Tests.Platform;

public sealed class FileOpsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velkin-fileops-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void ReplaceKeepsTheOldDestinationAsBackupAndOverwritesAnOlderBackup()
    {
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
        Assert.False(FileOps.Move(PathOf("a"), PathOf("b")));
        Assert.True(FileOps.Move(PathOf("a"), PathOf("b"), overwrite: true));
        Assert.Equal("a", File.ReadAllText(PathOf("b")));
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
        Assert.True(FileOps.DeleteRecursive(PathOf("never-there")));
        Assert.False(Directory.Exists(PathOf("tree")));
        Assert.False(File.Exists(PathOf("loose")));
    }

    [Fact]
    public void RenamesSyncTheirFolderWherePossible()
    {
        if (OperatingSystem.IsWindows()) return;
        var synced = new List<string>();
        FileOps.folderSynced = synced.Add;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.tmp"), "new");
            File.WriteAllText(Path.Combine(dir, "b.tmp"), "newer");
            Assert.True(FileOps.Move(Path.Combine(dir, "a.tmp"), Path.Combine(dir, "a")));
            Assert.True(FileOps.Replace(Path.Combine(dir, "b.tmp"), Path.Combine(dir, "a"), Path.Combine(dir, "a.old")));
            Assert.Equal(new[] { dir, dir }, synced.Select(p => p.TrimEnd('/')));
            Assert.False(FileOps.SyncFolder(Path.Combine(dir, "missing")));
        }
        finally
        {
            FileOps.folderSynced = null;
        }
    }

    [Fact]
    public void PreferencesSyncTheirFolderAfterTheRename()
    {
        if (OperatingSystem.IsWindows()) return;
        var synced = new List<string>();
        FileOps.folderSynced = synced.Add;
        try
        {
            Assert.True(PrefsFile.Write(Path.Combine(dir, "p.prefs"), new Dictionary<string, object> { ["k"] = 1 }, keepBackup: true));
            Assert.Contains(dir, synced.Select(p => p.TrimEnd('/')));
        }
        finally
        {
            FileOps.folderSynced = null;
        }
    }
}
