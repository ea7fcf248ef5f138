using Velkin.Engine;
using Velkin.Engine.UI.Typography;
using Xunit;

namespace Velkin.TestKit;

/// <summary>
/// One window for a whole test run (Raylib allows one per process), opened on first use. Each test project
/// shares it through its own "Window" collection definition.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? cachedHost;

    public WindowHost host => cachedHost ??= new WindowHost(640, 360, "Velkin tests", resizable: false);

    /// <summary>
    /// A fresh runtime on the window: no objects, default settings. Unless <paramref name="drawsEveryFrame"/>, only the
    /// frames a screenshot captures are drawn.
    /// </summary>
    public void Reset(bool drawsEveryFrame = true)
    {
        host.drawsEveryFrame = drawsEveryFrame;
        Runtime.Reset(host);
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Empties the glyph atlas, which otherwise outlives every test in the process: a test that counts the glyphs a
    /// frame rasterises starts from what a fresh game start has, not from what earlier tests drew.
    /// </summary>
    public static void ForgetGlyphs() => Font.ForgetRasterisedGlyphs();

    /// <summary>Sets the window's size, then runs two frames for the interface to lay out at it.</summary>
    public void Resize(int width, int height)
    {
        Assert.True(host.Resize(width, height), $"the window never took the size {width}×{height}");
        Runtime.RunFrames(2);
    }

    public void Dispose()
    {
        cachedHost?.Close();
        Runtime.Reset();
    }
}
