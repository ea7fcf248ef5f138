/*
 * Exercises FileCache against a cache directory inside a temporary folder: what survives when a
 * version is opened, how files are stored and loaded back, and which file names are refused. The
 * constructor points the process-wide AppFolders at that folder before each test, and Dispose
 * undoes it. Tests plant files with Touch at paths built by Cache, then create a FileCache, whose
 * constructor already does the cleaning, and inspect what is left on disk.
 */
using System.Text;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>The cache directory is process-wide, so these run alone.</summary>
[Collection("Runtime")]
public sealed class FileCacheTests : IDisposable
{
    private readonly TempFolder root = new();

    public FileCacheTests() => AppFolders.Configure(root.path);

    public void Dispose()
    {
        // The setting is put back before the folder goes, so AppFolders does not keep naming a
        // deleted directory.
        AppFolders.Configure(null);
        root.Dispose();
    }

    private static string Cache(string relative) => Path.Combine(AppFolders.cacheDir, relative);

    private static void Touch(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
    }

    [Fact]
    public void AVersionKeepsOnlyItsOwnFolder()
    {
        Touch(Cache("lightbake/12/theme0"));
        Touch(Cache("lightbake/13/theme0"));
        // A folder whose name merely ends in the version must go as well, and so must a file lying
        // loose beside the version folders.
        Touch(Cache("lightbake/x13/theme0"));
        Touch(Cache("lightbake/loose"));
        Touch(Cache("other/keep"));

        var cache = new FileCache("lightbake", "13");

        Assert.True(cache.cleaned);
        Assert.Equal(AppFolders.cacheDir + "/lightbake", cache.cachePath);
        Assert.Equal([Cache("lightbake/13")], Directory.GetDirectories(Cache("lightbake")));
        Assert.Empty(Directory.GetFiles(Cache("lightbake")));
        Assert.True(File.Exists(Cache("lightbake/13/theme0")));
        Assert.True(File.Exists(Cache("other/keep")));
    }

    [Fact]
    public void NoVersionRemovesTheWholeFolder()
    {
        Touch(Cache("skybake/13/face"));
        Touch(Cache("skybake/file"));

        var cache = new FileCache("skybake", null);

        Assert.False(Directory.Exists(Cache("skybake")));
        // With a null version the path ends in an empty last segment, hence the trailing slash.
        Assert.Equal(cache.cachePath + "/", cache.GetPath());
    }

    [Fact]
    public void ANewVersionDiscardsTheOldOnesFilesAndCleaningRunsOncePerObject()
    {
        var first = new FileCache("lightbake", "12");
        first.Store("theme0", s => s.Write("old"u8));
        Assert.True(File.Exists(first.GetPath() + "/theme0"));

        var second = new FileCache("lightbake", "13");
        Assert.False(Directory.Exists(first.GetPath()));

        second.Store("theme1", s => s.Write("new"u8));
        // This folder appears after the constructor of second has cleaned, so its survival shows
        // that another Clean on the same object removes nothing.
        Touch(Cache("lightbake/12/stray"));
        second.Clean();
        Assert.True(File.Exists(Cache("lightbake/12/stray")));
    }

    [Fact]
    public void StoredFilesLoadBackUnencryptedAndMissesAreFalse()
    {
        var cache = new FileCache("lightbake", "13");
        cache.Store("theme2", s => s.Write("baked"u8));

        Assert.Equal("baked", File.ReadAllText(cache.GetPath() + "/theme2"));
        string? read = null;
        Assert.True(cache.Load("theme2", s =>
        {
            read = new StreamReader(s).ReadToEnd();
            return true;
        }));
        Assert.Equal("baked", read);
        // The callback's result becomes Load's result, so false comes back although the file
        // exists.
        Assert.False(cache.Load("theme2", _ => false));
        Assert.False(cache.Load("missing", _ => true));

        // An exception from the writer must not escape Store; reaching the next statement is the
        // check.
        cache.Store("broken", _ => throw new IOException());
        using (var stream = cache.OpenWrite("raw", FileMode.Create))
        {
            Assert.NotNull(stream);
            stream.Write(Encoding.UTF8.GetBytes("raw"));
        }
        Assert.Equal("raw", File.ReadAllText(cache.GetPath() + "/raw"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    public void FileNamesCannotLeaveTheVersionFolder(string fileName)
    {
        var cache = new FileCache("lightbake", "13");

        cache.Store(fileName, s => s.Write("x"u8));

        Assert.Null(cache.OpenWrite(fileName, FileMode.Create));
        Assert.False(cache.Load(fileName, _ => true));
        // From lightbake/13, the name "../escape" would land here, one level above the version
        // folder.
        Assert.False(File.Exists(Cache("lightbake/escape")));
        Assert.False(Directory.Exists(Cache("lightbake/13/sub")));
    }
}
