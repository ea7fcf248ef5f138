namespace Velkin.Engine.Loop;

/// <summary>No window, no GL, no audio device: real time advances by exactly the frame times given.</summary>
public sealed class HeadlessHost : IHost
{
    private double elapsed;

    public HeadlessHost(int width = 1280, int height = 720)
    {
        screenWidth = width;
        screenHeight = height;
    }

    public bool isHeadless => true;

    public double realTime => elapsed;

    public int screenWidth { get; set; }

    public int screenHeight { get; set; }

    internal void Advance(float seconds) => elapsed += seconds;

    public void Present(Action renderModules) { }

    public void ApplyTargetFrameRate(int fps) { }
}
