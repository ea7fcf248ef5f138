namespace Velkin.Game.Core;

/// <summary>The exceptions file-system calls raise for ordinary failures (missing, locked, refused, bad path).</summary>
internal static class FileErrors
{
    public static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
