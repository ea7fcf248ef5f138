using System.Runtime.InteropServices;
using Velkin.TestKit;

namespace Velkin.Engine.Tests.Inputs;

/// <summary>
/// A click whose press and release both reach the window between two of its event polls, as a quick tap does in a
/// slow frame: the window's own button state never shows it, the server's raw button events count it.
/// </summary>
[Collection("Window")]
public sealed class FastClickWindowTests : IDisposable
{
    private readonly WindowFixture window;

    public FastClickWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Reset();
    }

    public void Dispose() => window.Reset();

    [WindowFact]
    public void A_press_and_release_between_two_polls_is_a_click()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display for the fake pointer");
        try
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)at.X + 100, (int)at.Y + 100, 0);
            XSync(display, 0);
            var clicks = new GameObject("Clicks").AddComponent<ClickCounter>();
            Runtime.RunFrames(5);
            for (int i = 0; i < 3; i++)
            {
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                // Both reach the server, and so the window's queue, before its next poll.
                XSync(display, 0);
                Runtime.RunFrames(4);
            }
            Assert.Equal(3, clicks.downs);
            Assert.Equal(3, clicks.ups);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private sealed class ClickCounter : Behaviour
    {
        public int downs, ups;

        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButtonUp(0)) ups++;
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
