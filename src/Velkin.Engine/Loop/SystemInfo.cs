namespace Velkin.Engine.Loop;

/// <summary>Facts about the machine the game runs on.</summary>
public static class SystemInfo
{
    private static int? memoryOverride;

    /// <summary>Physical memory in megabytes, read from the system (overridable to try low-memory paths).</summary>
    public static int systemMemorySize
    {
        get => memoryOverride ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => memoryOverride = value;
    }

    public static string deviceModel => Environment.MachineName;

    public static string operatingSystem => Environment.OSVersion.ToString();

    public static int processorCount => Environment.ProcessorCount;

    public static string graphicsDeviceName { get; internal set; } = Runtime.isHeadless ? "headless" : "OpenGL";

    public static void ClearOverrides() => memoryOverride = null;
}
