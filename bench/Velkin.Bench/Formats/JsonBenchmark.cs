using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velkin.Engine;

namespace Velkin.Bench.Formats;

/// <summary>
/// Reading and writing a catalogue-shaped document, with the runtime's own JSON parser as the reference
/// point: 20,000 items make about 4 MB, 50 items about 10 KB, the size of the game's own data files.
/// </summary>
[MemoryDiagnoser]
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

    [Benchmark(Baseline = true)]
    public object? RuntimeParser() => System.Text.Json.JsonDocument.Parse(text);

    // The document handed back at once returns its pooled buffers, as a reader that is done with it would.
    [Benchmark]
    public object? RuntimeParserDisposed()
    {
        var document = System.Text.Json.JsonDocument.Parse(text);
        document.Dispose();
        return document;
    }

    [Benchmark]
    public object? Parse() => Json.Parse(text);

    [Benchmark]
    public string? Serialize() => Json.Serialize(parsed);
}
