namespace Velkin.Game.Online;

/// <summary>Analytics: nothing is collected on this platform, so every report is dropped.</summary>
public static class Analytics
{
    public static void Flush()
    {
    }

    public static void LogException(Exception exception, bool isFatal)
    {
    }
}
