using System.Text.RegularExpressions;
using Velkin.Game.Tests.Content;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// Two clocks: the frame's (the engine's Time, stepped by the host) and the wall clock (Base.WallClock, dates and real
/// time); every draw comes from the low layer's seeded streams, never from the engine's shared source or a stopwatch.
/// </summary>
public sealed partial class SourceRulesTests
{
    [GeneratedRegex(@"\b(DateTime|DateTimeOffset)\.(Now|UtcNow|Today)\b|TimeProvider\.System|new\s+(System\.)?Random\s*\(|Environment\.TickCount|\bStopwatch\b|(?<![\w.])Random\.(value|Range|Shared|insideUnit\w+|onUnitSphere|rotation|InitState|state)\b|Velkin\.Engine\.(Maths\.)?Random\b")]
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
