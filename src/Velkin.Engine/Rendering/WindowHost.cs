using System.Diagnostics;
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;

namespace Velkin.Engine.Rendering;

/// <summary>
/// The desktop window over Raylib. Install it with <c>Runtime.Reset(host)</c>, then <see cref="Run"/>
/// drives frames until the window closes or the game quits. Raylib allows one window per process.
/// </summary>
public sealed class WindowHost : IHost, IDisposable
{
    private static WindowHost? open;

    private string? pendingScreenshot;
    private bool lastFocused = true;
    private bool closed;

    /// <param name="msaa">
    /// Asks for multisampling of the window's back buffer (Raylib asks the driver for 4×, its one hint, which the driver
    /// may refuse); unset, it follows <see cref="QualitySettings.antiAliasing"/> at the window's creation.
    /// </param>
    public WindowHost(int width = 1280, int height = 720, string title = "Velkin", bool? msaa = null, bool resizable = true)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"WindowHost: the window size must be positive, got {width}×{height}");
        if (open is not null) throw new InvalidOperationException("WindowHost: a window is already open in this process");
        if (DisplayProblem() is { } why) throw new InvalidOperationException("WindowHost: no window can be opened: " + why);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        multisampled = msaa ?? QualitySettings.antiAliasing > 0;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("WindowHost: the window could not be created (no display or no OpenGL 3.3)");
        // Escape belongs to the game (back and pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        FitOnMonitor(width, height);
        WindowDepth.Invalidate();
        var scale = Raylib.GetWindowScaleDPI();
        if (scale.X > 0f) Screen.dpi = 96f * scale.X;
        open = this;
    }

    /// <summary>
    /// A window larger than its monitor would open with its right and lower part off the screen, out of the
    /// player's sight and the mouse's reach: it shrinks to fit (<see cref="WindowFit"/>) and is centred.
    /// </summary>
    private void FitOnMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Into(width, height, monitorWidth, monitorHeight);
        if ((w, h) == (width, height)) return;
        Resize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
    }

    /// <summary>Null when a window can be opened here; otherwise why not, in words for the player.</summary>
    public static string? DisplayProblem() => DisplayCheck.Problem();

    public bool isHeadless => false;

    /// <summary>Whether the window asked for a multisampled back buffer.</summary>
    public bool multisampled { get; }

    /// <summary>
    /// Sets the window's size in screen pixels and waits (at most a second) for the window server to apply it, so
    /// the next frame lays out for it however many frames the server would have taken; false if it never came.
    /// </summary>
    public bool Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"WindowHost.Resize: the window size must be positive, got {width}×{height}");
        if (closed) return false;
        Raylib.SetWindowSize(width, height);
        long until = Environment.TickCount64 + 1000;
        while ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (width, height))
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            WindowEvents.polled?.Invoke();
        }
        // The driver resizes the back buffer on a buffer swap: two presented frames leave it at the new size, so
        // the next frame (drawn or captured) fills the whole window.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        return true;
    }

    public double realTime => Raylib.GetTime();

    public int screenWidth => closed ? 0 : Raylib.GetRenderWidth();

    public int screenHeight => closed ? 0 : Raylib.GetRenderHeight();

    /// <summary>What the back buffer is cleared to before the cameras draw.</summary>
    public Color clearColor { get; set; } = Color.black;

    public bool isOpen => !closed;

    /// <summary>
    /// Whether every frame is drawn (the game). Unset, a frame steps the game and reads the window's events but draws
    /// only when a screenshot is asked for: software GL spends most of a frame filling pixels, and a test that looks
    /// at a few frames of a long drive need not pay for the rest.
    /// </summary>
    public bool drawsEveryFrame { get; set; } = true;

    /// <summary>Writes the next presented frame to <paramref name="path"/> (PNG, or JPEG for .jpg/.jpeg).</summary>
    public void CaptureScreenshot(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("WindowHost.CaptureScreenshot: the path is empty", nameof(path));
        pendingScreenshot = Path.GetFullPath(path);
    }

    /// <summary>Raised after a requested screenshot was written (true) or failed (false), with its path.</summary>
    public event Action<string, bool>? screenshotWritten;

    public void Present(Action renderModules)
    {
        if (closed) return;
        if (!drawsEveryFrame && pendingScreenshot is null)
        {
            Raylib.PollInputEvents();
            WindowEvents.polled?.Invoke();
            PollFocus();
            return;
        }
        // Drawing is most of a frame under software GL: the events that came while the game stepped are read
        // before it, and those that come while it draws after it, so that a fast click spans two polls.
        Raylib.PollInputEvents();
        WindowEvents.polled?.Invoke();
        Raylib.BeginDrawing();
        RenderModule.DrawShadowsAhead();
        // The colour here; the depth where it was drawn into, by the first camera that draws (WindowDepth).
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size != depthSize) WindowDepth.Invalidate();
        depthSize = size;
        WindowDepth.BeginFrame();
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(clearColor.r), ToByte(clearColor.g), ToByte(clearColor.b), ToByte(clearColor.a)));
        Rlgl.EnableDepthMask();
        renderModules();
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            bool ok = ScreenCapture.WriteBackBuffer(path);
            screenshotWritten?.Invoke(path, ok);
        }
        Raylib.EndDrawing();
        WaitForNextFrame();
        WindowEvents.polled?.Invoke();
        PollFocus();
    }

    private (int, int) depthSize;

    // The frame rate's cap, in stopwatch ticks a frame (0 uncapped), and when the next frame is due. The window
    // library's own cap ends every wait in a busy loop of a twentieth of it, about 0.6 ms of processor time a frame
    // at 60 a second, a quarter of what a splash frame costs the main thread; the host sleeps the whole wait instead.
    private long framePeriod, nextFrameAt;

    public void ApplyTargetFrameRate(int fps)
    {
        if (closed) return;
        framePeriod = fps > 0 ? Stopwatch.Frequency / fps : 0;
        nextFrameAt = 0;
    }

    /// <summary>
    /// Sleeps until this frame is due to end. The due times follow one another by the period, so a sleep's rounding
    /// to whole milliseconds evens out over the frames; a frame that ran more than a period late starts them again.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (framePeriod == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (nextFrameAt == 0 || now - nextFrameAt > framePeriod) nextFrameAt = now;
        else if (nextFrameAt > now) Thread.Sleep((int)((nextFrameAt - now) * 1000 / Stopwatch.Frequency));
        nextFrameAt += framePeriod;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="keepGoing"/> says no;
    /// then raises the quit callbacks and closes the window.
    /// </summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        if (!ReferenceEquals(Runtime.host, this))
            throw new InvalidOperationException("WindowHost.Run: install this host first with Runtime.Reset(host)");
        while (!closed && !Raylib.WindowShouldClose() && !Application.quitRequested && (keepGoing?.Invoke() ?? true))
            Runtime.Frame(Raylib.GetFrameTime());
        Runtime.Shutdown();
        Close();
    }

    public void Close()
    {
        if (closed) return;
        Gpu.ReleaseAll();
        closed = true;
        Raylib.CloseWindow();
        if (ReferenceEquals(open, this)) open = null;
    }

    public void Dispose() => Close();

    /// <summary>A minimised or unfocused window is the desktop's "sent to the background": it pauses the application.</summary>
    private void PollFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        Application.SetPaused(!focused || Raylib.IsWindowMinimized());
        if (focused == lastFocused) return;
        lastFocused = focused;
        Application.SetFocus(focused);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
