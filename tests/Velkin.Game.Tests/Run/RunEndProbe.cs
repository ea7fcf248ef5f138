using System.Globalization;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Follows the end of a run in the game scene, one sample after each frame: when the car crashed or went over,
/// when the driver was thrown, when its torso last came to rest, when the stars came and when the end screen was
/// chosen, with the torso's distance at the stars and the distance the game-over screen showed and stored.
/// <see cref="AssertEndedByTheDriver"/> holds the run's end to the driver: the stars on a resting torso, the end
/// screen 3 s of game time after them, and the stored distance the torso's.
/// </summary>
public sealed class RunEndProbe
{
    private readonly float totalBefore;

    /// <summary>Starts following the player's vehicle of the loaded game scene (before or during the run).</summary>
    public RunEndProbe()
    {
        vehicle = GameManager.instance!.playerVehicle!;
        driver = vehicle.myDriver!;
        totalBefore = GameData.current?.travelledDistanceTotal ?? 0f;
    }

    public Vehicle vehicle { get; }

    public Driver driver { get; }

    /// <summary>Game times (Time.time) of each step of the end; -1 until it happened.</summary>
    public float crashedAt { get; private set; } = -1f;
    public float ejectedAt { get; private set; } = -1f;
    public float restAt { get; private set; } = -1f;
    public float starsAt { get; private set; } = -1f;
    public float endScreenAt { get; private set; } = -1f;

    /// <summary>A dizzy-stars object circles over this driver's head from the frame the stars came.</summary>
    public bool starsOverHead { get; private set; }

    /// <summary>The torso's speed in the frame the stars came.</summary>
    public float speedAtStars { get; private set; } = float.NaN;

    /// <summary>The torso's distance from the run's start when the stars came, and the car's then.</summary>
    public float restDistance { get; private set; } = float.NaN;
    public float carDistance { get; private set; } = float.NaN;

    /// <summary>What the save record took into its total when the game-over screen showed, and what that screen showed.</summary>
    public float storedDistance { get; private set; } = float.NaN;
    public string? shownDistance { get; private set; }

    /// <summary>The screen chosen after the crash screen.</summary>
    public HUDManager.Screen endScreen { get; private set; } = HUDManager.Screen.None;

    /// <summary>The run ended on the driver's give-up bound rather than on a resting torso.</summary>
    public bool gaveUp => driver.restGivenUp;

    private float lastMovingAt = -1f;

    public bool ended => endScreenAt >= 0f && !float.IsNaN(storedDistance);

    /// <summary>Takes this frame's state; call after every frame.</summary>
    public void Sample()
    {
        float now = Time.time;
        if (crashedAt < 0f && (vehicle.crashed || vehicle.cliffed)) crashedAt = now;
        if (ejectedAt < 0f && driver.ejected) ejectedAt = now;
        if (driver.ejected && starsAt < 0f && driver.mainBody is { } torso)
        {
            if (torso.velocity.Length() > driver.restMag) lastMovingAt = now;
            else if (restAt <= lastMovingAt) restAt = now;
            if (driver.starsCreated)
            {
                starsAt = now;
                speedAtStars = torso.velocity.Length();
                restDistance = torso.transform.position.Z - driver.startPos.Z;
                carDistance = (vehicle.rBody?.position ?? vehicle.transform.position).Z - driver.startPos.Z;
                var head = driver.dizzyStarsPos ?? driver.driversHead?.transform;
                starsOverHead = EngineObject.FindObjectsOfType<DizzyStars>().Any(d => d.head is not null && ReferenceEquals(d.head, head));
            }
        }
        if (HUDManager.instance is not { } hud || !hud) return;
        if (endScreenAt < 0f && (hud.fadingToEndScreen || hud.currentScreen is HUDManager.Screen.GameOver or HUDManager.Screen.PresentCollect or HUDManager.Screen.GiftCollect))
        {
            endScreenAt = now;
            endScreen = hud.fadingToEndScreen ? HUDManager.Screen.None : hud.currentScreen;
        }
        if (float.IsNaN(storedDistance) && hud.currentScreen == HUDManager.Screen.GameOver)
        {
            storedDistance = (GameData.current?.travelledDistanceTotal ?? 0f) - totalBefore;
            shownDistance = hud.GetScreenObject(HUDManager.Screen.GameOver)?.GetComponent<GameOverScreen>()?.distanceLabel?.text;
            if (endScreen == HUDManager.Screen.None) endScreen = HUDManager.Screen.GameOver;
        }
    }

    /// <summary>Steps frames with <paramref name="frame"/> until the game-over screen has shown; false when it never did.</summary>
    public bool RunToGameOver(Action frame, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !ended; i++)
        {
            frame();
            Sample();
        }
        return ended;
    }

    /// <summary>
    /// The stars came on a resting torso (not on the give-up bound), the end screen 3 s of game time after them,
    /// and the game-over screen showed and stored the torso's distance at rest, within 1 m. A watched run stores
    /// nothing: pass <paramref name="stores"/> false, and its shown distance is still held to its driver's torso.
    /// </summary>
    public void AssertEndedByTheDriver(bool stores = true)
    {
        Assert.True(starsAt >= 0f, $"no stars; {this}");
        Assert.False(gaveUp, $"the run ended on the give-up bound; {this}");
        Assert.True(starsOverHead, "no dizzy stars over the driver's head");
        Assert.True(restAt >= 0f && restAt <= starsAt, $"the stars came before the torso rested; {this}");
        Assert.True(speedAtStars <= driver.restMag, $"the torso moved at {speedAtStars} m/s under the stars; {this}");
        // The wait follows game time; the frame that reaches it shows the screen.
        Assert.True(endScreenAt - starsAt is >= HUDManager.endScreenDelay - 1e-3f and <= HUDManager.endScreenDelay + 0.1f, $"end screen {endScreenAt - starsAt:F3} s after the stars; {this}");
        Assert.True(ended, $"no game-over screen; {this}");
        Assert.True(float.TryParse(shownDistance, NumberStyles.Float, CultureInfo.InvariantCulture, out float shown) && MathF.Abs(shown - restDistance) <= 1f,
            $"the game-over screen showed {shownDistance} m for a torso at rest {restDistance:F2} m from the start; {this}");
        if (stores) Assert.True(MathF.Abs(storedDistance - restDistance) <= 1f, $"stored {storedDistance:F2} m for a torso at rest {restDistance:F2} m from the start; {this}");
        else Assert.Equal(0f, storedDistance);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"crashed {crashedAt:F2}, thrown {ejectedAt:F2}, torso rest {restAt:F2}, stars {starsAt:F2}, end screen {endScreenAt:F2} ({endScreen}), "
        + $"torso {restDistance:F1} m, car {carDistance:F1} m, stored {storedDistance:F1} m, shown {shownDistance}, gave up {gaveUp}");
}
