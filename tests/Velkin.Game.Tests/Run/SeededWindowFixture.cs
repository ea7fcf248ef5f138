using Velkin.Game.Base;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Run;

/// <summary>A run in the window with its road, traffic and thrown pieces seeded, so every run of a shot sees the same scene.</summary>
public abstract class SeededWindowFixture : SeededRunFixture
{
    private readonly WindowFixture window;
    private readonly bool wide;

    /// <summary>With <paramref name="wide"/>, the window is 1280 × 720 for the test and back to its own size after it.</summary>
    protected SeededWindowFixture(WindowFixture window, bool wide = false)
    {
        this.window = window;
        this.wide = wide;
        window.Reset(drawsEveryFrame: false);
        if (wide) window.Resize(1280, 720);
        // One road, one traffic and one scatter of the thrown pieces for every run of these shots.
        RandomStreams.Seed(2031);
    }

    /// <summary>A key pressed for three frames and let go, through the window's own input as a player's would go in.</summary>
    protected static void PressThroughTheWindow(KeyCode key)
    {
        VirtualInput.drivesWindow = true;
        try
        {
            VirtualInput.PressKey(key);
            Runtime.RunFrames(3, Step);
            VirtualInput.ReleaseKey(key);
        }
        finally
        {
            VirtualInput.drivesWindow = false;
        }
    }

    public override void Dispose()
    {
        // The window server applies a size a few frames late; the next window test must find its own size.
        if (wide) window.Resize(640, 360);
        base.Dispose();
    }
}
