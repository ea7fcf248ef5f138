namespace Velkin.Engine.Loop;

/// <summary>What runs the loop: a headless clock for tests and simulation, or the desktop window.</summary>
public interface IHost
{
    bool isHeadless { get; }

    /// <summary>Seconds since the host started.</summary>
    double realTime { get; }

    int screenWidth { get; }

    int screenHeight { get; }

    /// <summary>Draws one frame: clears, lets the modules render, presents.</summary>
    void Present(Action renderModules);

    /// <summary>Called when the frame-rate target changes.</summary>
    void ApplyTargetFrameRate(int fps);
}
