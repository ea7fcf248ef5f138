using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.Screens;
using Velkin.TestKit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

/// <summary>A run in the window that the test steers itself, with the pictures it keeps.</summary>
public abstract class RoadDriveWindowFixture(WindowFixture window) : GameWindowFixture(window)
{
    // The road's seed hook is process-wide: the tests after this one must draw their own roads again.
    private readonly Action seedHook = WorldBuilder.applySeed;

    public override void Dispose()
    {
        InputManager.steeringInputValue = 0f;
        WorldBuilder.applySeed = seedHook;
        base.Dispose();
    }

    /// <summary>
    /// Boots the game on the road of <paramref name="seed"/>, starts a run with the title's drive key and takes the
    /// steering from the player's input; <paramref name="atTitle"/> runs on the title screen.
    /// </summary>
    protected static Pilot StartRun(int seed, Action? atTitle = null)
    {
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = seed;
        var pilot = new Pilot(seed);
        try
        {
            Assert.True(pilot.Boot(), "the title screen never came");
            atTitle?.Invoke();
            pilot.Tap(KeyCode.Return);
            Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), "the run never started");
            EngineObject.FindObjectOfType<InputManager>()!.enabled = false;
            return pilot;
        }
        catch
        {
            pilot.Dispose();
            throw;
        }
    }

    /// <summary><see cref="StartRun(int, Action?)"/> under the theme of <paramref name="theme"/>, which the title must show.</summary>
    protected static Pilot StartRun(int seed, int theme)
    {
        ThemeInfo.SetThemePreference(theme);
        return StartRun(seed, () => Assert.Equal(theme, ThemeInfo.currentIndex));
    }

    protected static void Save(string name)
    {
        Screenshots.Capture(Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png"));
    }

    /// <summary>
    /// Drives on along the road for at most <paramref name="frames"/> frames while the car neither crashes nor goes
    /// over a drop, showing <paramref name="section"/> each laid section with the car's distance into it; a frame
    /// after which <paramref name="stop"/> holds ends the drive.
    /// </summary>
    protected static void DriveAlongRoad(Pilot pilot, Vehicle vehicle, int frames, Action<WorldSection, float> section, Func<bool> stop)
    {
        var body = vehicle.rBody!;
        for (int frame = 0; frame < frames && !vehicle.crashed && !vehicle.cliffed; frame++)
        {
            SteerAlongRoad(body);
            pilot.Frame();
            WorldBuilder.instance!.ForEachActiveSection(s => section(s, body.position.Z - s.transform.position.Z));
            if (stop()) break;
        }
    }

    /// <summary>Steers as a player would: back towards the road's centre (or a line <paramref name="offset"/> to its right) and along it.</summary>
    protected static void SteerAlongRoad(Rigidbody body, float offset = 0f)
    {
        var p = body.position;
        var (centre, right) = RoadAt(p);
        float across = Vector3.Dot(p - centre, right) - offset, heading = Vector3.Dot(body.transform.forward, right);
        InputManager.steeringInputValue = Math.Clamp(-(0.25f * across + 2.5f * heading), -1f, 1f);
    }

    // The road's centre and across-vector near p: round the loop from its own path, elsewhere from the section's shape.
    private static (Vector3 centre, Vector3 right) RoadAt(Vector3 p)
    {
        (Vector3, Vector3)? found = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
        {
            if (found is not null) return;
            var local = p - s.transform.position;
            var shape = RoadSections.Shapes.FirstOrDefault(x => x.name == s.name);
            if (shape is null || s.reversed || local.Z < -2f || local.Z > shape.length) return;
            if (s.name == "Loop")
            {
                var near = LoopTrack.Frames(LoopTrack.Rows(shape.length)).MinBy(f => Vector3.DistanceSquared(f.centre, local));
                found = (near.centre + s.transform.position, near.right);
                return;
            }
            var (centre, right) = shape.Frame(Math.Clamp(local.Z / shape.length, 0f, 1f));
            found = (centre + s.transform.position, right);
        });
        return found ?? (new Vector3(0f, p.Y, p.Z), Vector3.UnitX);
    }
}
