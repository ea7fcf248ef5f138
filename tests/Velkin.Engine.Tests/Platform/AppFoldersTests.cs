/*
 * Checks where AppFolders puts its folders and when it creates them, using a fresh temporary root
 * for each test. Configure sets process-wide state, so Dispose puts the defaults back and the
 * collection at the end keeps these tests apart from all others.
 */
namespace Velkin.Engine.Tests.Platform;

[Collection(AppFoldersCollection.Name)]
public sealed class AppFoldersTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velkin-folders-").FullName;

    public void Dispose()
    {
        // The defaults return before the root goes, so no later read can create folders under a
        // deleted path.
        AppFolders.Configure(null);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void ARootHoldsTheThreeFoldersCreatedOnFirstUse()
    {
        AppFolders.Configure(root);
        // This must come before the first read of filesDir, since reading the property is what
        // creates the folder.
        Assert.False(Directory.Exists(Path.Combine(root, "files")));

        Assert.Equal(Path.Combine(root, "files"), AppFolders.filesDir);
        Assert.Equal(Path.Combine(root, "cache"), AppFolders.cacheDir);
        Assert.Equal(Path.Combine(root, "external-cache"), AppFolders.externalCacheDir);
        Assert.Equal(AppFolders.filesDir, AppFolders.persistentDataPath);
        Assert.True(Directory.Exists(Path.Combine(root, "files")));
        Assert.True(Directory.Exists(Path.Combine(root, "cache")));
        Assert.True(Directory.Exists(Path.Combine(root, "external-cache")));
    }

    [Fact]
    public void TheBuildsCachesAreInTheCacheFolderUnlessAFolderOfTheirOwnIsNamed()
    {
        string shared = Path.Combine(root, "shared");
        AppFolders.Configure(Path.Combine(root, "a"), shared);
        Assert.Equal(shared, AppFolders.buildCacheDir);
        Assert.True(Directory.Exists(shared));
        Assert.Equal(Path.Combine(root, "a", "cache"), AppFolders.cacheDir);

        // A root configured without one keeps them with its own cache again.
        AppFolders.Configure(Path.Combine(root, "b"));
        // Leaving out the second argument drops the folder named earlier; it does not carry over
        // from the previous call.
        Assert.Equal(Path.Combine(root, "b", "cache"), AppFolders.buildCacheDir);
    }

    [Fact]
    public void AFolderRemovedWhileRunningIsCreatedAgain()
    {
        AppFolders.Configure(root);
        var cache = AppFolders.cacheDir;
        // This delete is not recursive, so it throws unless the cache folder is empty.
        Directory.Delete(cache);

        // Reading the property creates the folder again, so the existence check has to follow it.
        Assert.Equal(cache, AppFolders.cacheDir);
        Assert.True(Directory.Exists(cache));
    }

    [Fact]
    public void DefaultFoldersAreDistinctAndNamedForTheApp()
    {
        AppFolders.Configure(null);
        var files = AppFolders.filesDir;
        var cache = AppFolders.cacheDir;

        Assert.NotEqual(files, cache);
        Assert.Contains("Velkin", files);
        Assert.Contains("Velkin", cache);
        Assert.True(Path.IsPathRooted(files));
    }
}

/// <summary>
/// Without DisableParallelization, tests in other collections could read the folders while one here
/// has them pointed at its own root.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppFoldersCollection
{
    public const string Name = "AppFolders";
}
