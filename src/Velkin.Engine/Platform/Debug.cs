namespace Velkin.Engine.Platform;

/// <summary>Developer diagnostics on standard error. Game code reports caught faults through its own channel.</summary>
public static class Debug
{
    public static bool enabled { get; set; } = true;

    /// <summary>When set (tests), a caught exception propagates instead of being reported; the loop's switch.</summary>
    public static bool rethrowExceptions { get; set; }

    /// <summary>Exceptions caught by the engine while rethrow is off, for tests that check reporting.</summary>
    public static event Action<Exception, object?>? exceptionReported;

    public static void Log(object? message)
    {
        if (enabled) Console.Error.WriteLine(message);
    }

    /// <summary>Every warning logged, whether or not it is printed: harnesses count them.</summary>
    public static event Action<string>? warningLogged;

    public static void LogWarning(object? message)
    {
        warningLogged?.Invoke(message?.ToString() ?? "");
        if (enabled) Console.Error.WriteLine("warning: " + message);
    }

    /// <summary>Every error logged, whether or not it is printed: harnesses count them.</summary>
    public static event Action<string>? errorLogged;

    public static void LogError(object? message)
    {
        errorLogged?.Invoke(message?.ToString() ?? "");
        if (enabled) Console.Error.WriteLine("error: " + message);
    }

    public static void LogException(Exception exception, object? context = null)
    {
        exceptionReported?.Invoke(exception, context);
        if (enabled) Console.Error.WriteLine($"exception in {context?.ToString() ?? "engine"}: {exception}");
    }

    [System.Diagnostics.Conditional("DEBUG")]
    public static void Assert(bool condition, string message = "assertion failed")
    {
        if (!condition) LogError(message);
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) { }

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f) { }
}
