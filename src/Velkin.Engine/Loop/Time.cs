namespace Velkin.Engine.Loop;

/// <summary>
/// Frame and physics clocks. Scaled time drives the fixed steps (time scale 0 means none);
/// unscaled time follows the host's frame time, which headless runs give exactly.
/// </summary>
public static class Time
{
    private static float timeScaleValue = 1f;
    private static float fixedDeltaTimeValue = 1f / 60f;

    /// <summary>Scaled game time at the start of this frame (or this fixed step, inside one).</summary>
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float smoothDeltaTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedUnscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }

    /// <summary>True while fixed steps run, so deltaTime reads the fixed step there.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Upper bound on the scaled time one frame may advance, which bounds catch-up steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set => fixedDeltaTimeValue = value > 0.0001f ? value : 0.0001f;
    }

    public static float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f ? 0f : value;
    }

    /// <summary>Host clock since start-up; headless hosts advance it by the given frame time.</summary>
    public static float realtimeSinceStartup => (float)Runtime.host.realTime;

    public static double realtimeSinceStartupAsDouble => Runtime.host.realTime;

    internal static void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = fixedTime = fixedUnscaledTime = 0f;
        smoothDeltaTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        timeScaleValue = 1f;
        fixedDeltaTimeValue = 1f / 60f;
        maximumDeltaTime = 1f / 3f;
    }
}
