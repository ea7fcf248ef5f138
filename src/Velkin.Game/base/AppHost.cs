namespace Velkin.Game.Base;

/// <summary>
/// The application's persistent object, for the layers that host routines or add their long-lived
/// components on it without knowing the application type. Set by the application object itself.
/// </summary>
public static class AppHost
{
    /// <summary>The name of the application's object, which platform callbacks address.</summary>
    public const string ObjectName = "Global";

    /// <summary>The application object, or null before it exists and after it is destroyed.</summary>
    public static Behaviour? current { get; set; }

    /// <summary>The application object when it is alive.</summary>
    public static bool TryGet(out Behaviour app)
    {
        app = current!;
        return current is { } c && c;
    }

    static AppHost() => ProcessState.Register(typeof(AppHost), ResetStatics);

    private static void ResetStatics()
    {
        current = null;
    }
}
