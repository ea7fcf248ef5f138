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

    public static TheoryData<bool, bool, bool, int, int, int> polls => new()
    {
        // down, changed, changed in the last poll, raw presses, raw releases: whole clicks inferred
        { false, false, false, 1, 1, 1 },
        { false, false, false, 2, 2, 2 },
        // The window saw the press or the release itself, now or in the poll before: nothing more.
        { false, true, false, 1, 1, 0 },
        { false, false, true, 1, 1, 0 },
        // Held, or a press whose release has not come: no whole click.
        { true, false, false, 1, 1, 0 },
        { false, false, false, 1, 0, 0 },
        { false, false, false, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(polls))]
    public void A_poll_counts_the_whole_clicks_the_window_did_not_see(bool down, bool changed, bool changedBefore, int presses, int releases, int clicks) =>
        Assert.Equal(clicks, RaylibInputSource.MergedClicks(down, changed, changedBefore, presses, releases));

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
