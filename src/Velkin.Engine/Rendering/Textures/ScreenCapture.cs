using Raylib_cs;

namespace Velkin.Engine.Rendering.Textures;

/// <summary>Screenshots of the window: written when the next frame is presented.</summary>
public static class ScreenCapture
{
    /// <summary>Queues a capture of the next frame to <paramref name="path"/> (PNG, or JPEG by extension); headless runs write nothing.</summary>
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("ScreenCapture.CaptureScreenshot: the path is empty", nameof(path));
        if (Runtime.host is WindowHost window) window.CaptureScreenshot(path);
    }

    /// <summary>Reads the back buffer as drawn so far and writes it; false on any failure.</summary>
    internal static unsafe bool WriteBackBuffer(string path)
    {
        if (!Gpu.available) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            var bytes = ImageCodec.EncodeTopDownRgba(rgba, image.Width, image.Height, path);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
