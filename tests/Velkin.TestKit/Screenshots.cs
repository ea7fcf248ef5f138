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
            return Load(path, frames);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The same, keeping the window's PNG as <paramref name="savedAs"/> (its folder made first) for a person to look
    /// at: the very picture loaded, with no second encoding of it.
    /// </summary>
    public static Texture2D Capture(string savedAs, int frames = 2)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(savedAs))!);
        // An earlier run's picture is never taken for this one's.
        File.Delete(savedAs);
        return Load(savedAs, frames);
    }

    private static Texture2D Load(string path, int frames)
    {
        ScreenCapture.CaptureScreenshot(path);
        for (int i = 0; i < frames; i++) Runtime.Frame(1f / 60f);
        var shot = new Texture2D(2, 2);
        Assert.True(File.Exists(path) && shot.LoadImage(File.ReadAllBytes(path)), "the screenshot is a PNG");
        return shot;
    }
}
