/*
 * Counts the C# files lying directly in each folder below four top-level ones and fails with a
 * list of those over the limit, so one run names them all.
 */
using Velkin.Game.Tests.Content;

namespace Velkin.Game.Tests.Architecture;

/// <summary>A newcomer finds a type from its folder: no source or test folder holds more than forty files directly.</summary>
public sealed class FolderSizeTests
{
    /// <summary>
    /// Inclusive: 40 files pass, 41 fail.
    /// </summary>
    private const int MaxFiles = 40;

    [Fact]
    public void No_folder_of_the_source_or_the_tests_holds_more_than_forty_files()
    {
        string root = ContentManifestTests.RepoRoot();
        char sep = Path.DirectorySeparatorChar;
        // All four must exist, as enumerating a missing folder throws. GetFiles does not descend,
        // so moving files into a sub-folder lowers the parent's count.
        var crowded = new[] { "src", "tests", "bench", "tools" }
            .SelectMany(top => Directory.EnumerateDirectories(Path.Combine(root, top), "*", SearchOption.AllDirectories))
            .Where(d => !d.Contains($"{sep}bin", StringComparison.Ordinal) && !d.Contains($"{sep}obj", StringComparison.Ordinal))
            .Select(d => (folder: Path.GetRelativePath(root, d), files: Directory.GetFiles(d, "*.cs").Length))
            .Where(x => x.files > MaxFiles)
            .Select(x => $"{x.folder}: {x.files}")
            .ToArray();
        Assert.True(crowded.Length == 0, "give these folders sub-folders by feature:\n" + string.Join("\n", crowded));
    }
}
