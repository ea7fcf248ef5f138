using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Velkin.Engine;

namespace Velkin.Bench.Formats;

/// <summary>
/// Reading and writing a catalogue-shaped document, with the runtime's own JSON parser as the reference
/// point: 20,000 items make about 4 MB, 50 items about 10 KB, the size of the game's own data files. Each kind of
/// work has its own baseline, so each ratio is against the runtime doing the same.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class JsonBenchmark
{
    private string text = "";
    private object? parsed;

    [Params(50, 20_000)]
    public int items;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"items\":[");
        for (int i = 0; i < items; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"id\":{i},\"name\":\"item \\\"{i}\\\"\",\"price\":{i * 0.25},\"tags\":[\"a\",\"b\",\"c\"],\"unlocked\":{(i % 2 == 0 ? "true" : "false")},\"stats\":{{\"speed\":{i % 97},\"grip\":{i % 13}.5,\"note\":null}},\"desc\":\"{new string('x', 60)}\"}}");
        }
        sb.Append("]}");
        text = sb.ToString();
        parsed = Json.Parse(text);
    }

    private const string Parsing = "parse", Reading = "read every value", Writing = "write";

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Parsing)]
    public object? RuntimeParser() => System.Text.Json.JsonDocument.Parse(text);

    // The document handed back at once returns its pooled buffers, as a reader that is done with it would.
    [Benchmark]
    [BenchmarkCategory(Parsing)]
    public object? RuntimeParserDisposed()
    {
        var document = System.Text.Json.JsonDocument.Parse(text);
        document.Dispose();
        return document;
    }

    [Benchmark]
    [BenchmarkCategory(Parsing)]
    public object? Parse() => Json.Parse(text);

    [Benchmark]
    [BenchmarkCategory(Writing)]
    public string? Serialize() => Json.Serialize(parsed);

    // Reading every value once, strings made: what a loader pays, whichever reader makes its values when.
    [Benchmark]
    [BenchmarkCategory(Reading)]
    public long ParseAndReadAll() => Walk(Json.Parse(text));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Reading)]
    public long RuntimeParserAndReadAll()
    {
        using var document = System.Text.Json.JsonDocument.Parse(text);
        return Walk(document.RootElement);
    }

    private static long Walk(object? value) => value switch
    {
        IReadOnlyDictionary<string, object?> map => map.Sum(member => member.Key.Length + Walk(member.Value)),
        IReadOnlyList<object?> list => list.Sum(Walk),
        string s => s.Length,
        long l => l,
        double d => (long)d,
        bool b => b ? 1 : 0,
        _ => 0,
    };

    private static long Walk(System.Text.Json.JsonElement value)
    {
        switch (value.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                long inMap = 0;
                foreach (var member in value.EnumerateObject())
                    inMap += member.Name.Length + Walk(member.Value);
                return inMap;
            case System.Text.Json.JsonValueKind.Array:
                long inList = 0;
                foreach (var item in value.EnumerateArray())
                    inList += Walk(item);
                return inList;
            case System.Text.Json.JsonValueKind.String:
                return value.GetString()!.Length;
            case System.Text.Json.JsonValueKind.Number:
                return value.TryGetInt64(out long l) ? l : (long)value.GetDouble();
            case System.Text.Json.JsonValueKind.True:
                return 1;
            default:
                return 0;
        }
    }
}
