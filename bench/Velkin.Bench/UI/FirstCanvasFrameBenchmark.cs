using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;

namespace Velkin.Bench.UI;

/// <summary>
/// The first frame of a screen in a fresh process: the run overlay (<see cref="RunOverlay"/>) through the whole
/// loop, after what the executable does before its first screen (<see cref="Canvas.WarmUp"/> while the window
/// opens, the next screen's glyphs put in the atlas during the splash), against raw Raylib's first frame of the
/// same rectangles and strings after loading its fonts. Every launch is a new process, so first calls and
/// compiles count. Run under Xvfb; the ratio is the figure.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstCanvasFrameBenchmark
{
    private WindowHost? host;
    private RunOverlay? overlay;
    private Raylib_cs.Font small, large;
    private bool raw;

    /// <summary>Whether the overlay's glyphs go into the atlas before its first frame, as the splash does for the title.</summary>
    [Params(false, true)]
    public bool glyphsAhead;

    [GlobalSetup(Target = nameof(EngineFirstFrame))]
    public void SetupEngine()
    {
        host = new WindowHost(1280, 720, "Velkin first canvas frame benchmark", resizable: false);
        Runtime.Reset(host);
        Canvas.WarmUp();
        if (glyphsAhead)
            foreach (var (text, size) in RunOverlay.Texts) Engine.UI.Typography.Font.defaultFont.RequestCharactersInTexture(text + "0123456789", size);
        overlay = new RunOverlay();
    }

    [GlobalSetup(Target = nameof(RawFirstFrame))]
    public void SetupRaw()
    {
        raw = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Velkin first canvas frame benchmark (raw)");
        string path = Path.Combine(Resources.rootDirectory, "fonts", "DejaVuSans.ttf");
        small = Raylib.LoadFontEx(path, 24, null, 0);
        large = Raylib.LoadFontEx(path, 32, null, 0);
    }

    [Benchmark(Baseline = true, Description = "raw Raylib first frame")]
    public void RawFirstFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < 12; i++) Raylib.DrawRectangle(18 + i * 52, 8, 44, 44, new Raylib_cs.Color(40 + i * 17, 200 - i * 9, 180, 255));
        Raylib.DrawRectangle(430, 78, 420, 24, new Raylib_cs.Color(0, 0, 0, 128));
        Raylib.DrawRectangle(435, 82, 410, 16, new Raylib_cs.Color(255, 178, 25, 255));
        for (int i = 0; i < 6; i++) Raylib.DrawRectangle(360 + i * 88, 620, 80, 80, new Raylib_cs.Color(255, 255, 255, 77));
        Raylib.DrawRectangle(20, 150, 300, 240, new Raylib_cs.Color(0, 0, 0, 102));
        foreach (var (text, size) in RunOverlay.Texts)
            Raylib.DrawTextEx(size > 24 ? large : small, text, new Vector2(100 + size * 7, 100 + size * 5), size, 1, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine first canvas frame")]
    public void EngineFirstFrame() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (raw)
        {
            Raylib.UnloadFont(small);
            Raylib.UnloadFont(large);
            Raylib.CloseWindow();
        }
        host?.Close();
        host = null;
        _ = overlay;
    }
}
