using System.Text.RegularExpressions;
using Velkin.Game.Tests.Content;

namespace Velkin.Game.Tests.Architecture;

/// <summary>Reads of the wall clock and new random generators go through the low layer's one clock and streams.</summary>
public sealed partial class SourceRulesTests
{
    [GeneratedRegex(@"\b(DateTime|DateTimeOffset)\.(Now|UtcNow|Today)\b|TimeProvider\.System|new\s+(System\.)?Random\s*\(|Environment\.TickCount")]
    private static partial Regex ClockOrRandom();

    [Fact]
    public void Only_the_low_layer_reads_the_wall_clock_or_makes_a_random_generator()
    {
        string src = Path.Combine(ContentManifestTests.RepoRoot(), "src", "Velkin.Game");
        string lowLayer = Path.Combine(src, "base") + Path.DirectorySeparatorChar;
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(lowLayer, StringComparison.Ordinal) && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && ClockOrRandom().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToArray();
        Assert.True(offenders.Length == 0, "use Base.WallClock and Base.RandomStreams:\n" + string.Join("\n", offenders));
    }
}
