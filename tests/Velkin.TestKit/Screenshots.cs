using Velkin.Engine;
using Xunit;

namespace Velkin.TestKit;

/// <summary>What the window shows, read back as a texture for pixel checks.</summary>
public static class Screenshots
{
    /// <summary>Captures the next presented frame (<paramref name="frames"/> frames are run, two unless told) and loads it.</summary>
    public static Texture2D Capture(int frames = 2)
    {
        var path = Path.Combine(Path.GetTempPath(), $"velkin-shot-{Guid.NewGuid():N}.png");
        try
        {
            ScreenCapture.CaptureScreenshot(path);
            for (int i = 0; i < frames; i++) Runtime.Frame(1f / 60f);
            var shot = new Texture2D(2, 2);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)), "the screenshot is a PNG");
            return shot;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
