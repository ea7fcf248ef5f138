using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

/// <summary>Steps the main-thread side of the online layer as the frame loop would.</summary>
internal static class Frames
{
    /// <summary>Steps frames until the condition holds; false when it never does within the bound.</summary>
    public static bool Until(Func<bool> condition, int maxFrames = 20000)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Exactly this many frames.</summary>
    public static void Run(int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    private static void Step()
    {
        OnlineRoutines.Poll();
        MainThread.RunPending();
    }
}
