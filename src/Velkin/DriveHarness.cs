using Velkin.Game.Screens;
using Velkin.Game.Run.Control;

namespace Velkin;

/// <summary>
/// For harnesses that test a running copy in a run: presses Enter on the title screen, as a player presses DRIVE,
/// until a run starts, then says so on standard output ("run started").
/// </summary>
internal static class DriveHarness
{
    private const int FramesBetweenPresses = 30;

    public static void Start()
    {
        // In a window too: the scripted key stands in for the keyboard until the run starts.
        VirtualInput.drivesWindow = true;
        MainThread.Post(() => Step(0));
    }

    private static void Step(int frame)
    {
        if (GameManager.gameStarted)
        {
            VirtualInput.ReleaseKey(KeyCode.Return);
            VirtualInput.drivesWindow = false;
            Console.WriteLine("run started");
            return;
        }
        bool onTitle = HUDManager.instance is { } hud && hud && hud.currentScreen == HUDManager.Screen.Start;
        if (frame % FramesBetweenPresses == 0 && onTitle) VirtualInput.PressKey(KeyCode.Return);
        else VirtualInput.ReleaseKey(KeyCode.Return);
        MainThread.Post(() => Step(frame + 1));
    }
}
