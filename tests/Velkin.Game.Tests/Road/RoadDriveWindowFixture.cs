using Velkin.Game.Run;
using Velkin.Game.Tests.Screens;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Road;

/// <summary>A run in the window that the test steers itself, with the pictures it keeps.</summary>
public abstract class RoadDriveWindowFixture(WindowFixture window) : GameWindowFixture(window)
{
    public override void Dispose()
    {
        InputManager.steeringInputValue = 0f;
        base.Dispose();
    }

    protected static void Save(string name)
    {
        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());
    }
}
