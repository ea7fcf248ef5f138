using BenchmarkDotNet.Attributes;
using Velkin.Engine;

namespace Velkin.Bench.Rendering;

/// <summary>
/// A photo's filtering step: a 2048×2048 read-back reduced 2×2 to 1024×1024, next to the JPEG encode that
/// follows it, so the extra cost of supersampling shows against the rest of the capture.
/// </summary>
[MemoryDiagnoser]
public class DownsampleBenchmark
{
    private const int Size = 2048;
    private Color32[] capture = [];
    private Texture2D picture = null!;

    [GlobalSetup]
    public void Setup()
    {
        capture = new Color32[Size * Size];
        var random = new System.Random(7);
        for (int i = 0; i < capture.Length; i++)
        {
            // Flat runs with hard edges, like a rendered scene, with a little noise.
            int x = i % Size, y = i / Size;
            byte v = (byte)((x / 37 + y / 53) % 2 == 0 ? 40 + random.Next(8) : 220 - random.Next(8));
            capture[i] = new Color32(v, (byte)(v / 2), (byte)(255 - v), 255);
        }
        picture = new Texture2D(Size / 2, Size / 2);
        picture.SetPixels32(ImageDownsample.Box(capture, Size, Size, 2));
    }

    [Benchmark(Baseline = true)]
    public Color32[] Downsample() => ImageDownsample.Box(capture, Size, Size, 2);

    [Benchmark]
    public byte[] EncodePicture() => picture.EncodeToJPG(90);
}
