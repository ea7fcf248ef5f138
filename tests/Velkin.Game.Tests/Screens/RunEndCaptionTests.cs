using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// What the end of a run leaves on the screen, in the game scene from the title's drive button: the crash
/// effects' captions go when the run ends, and no run scores below zero.
/// </summary>
[Collection("Runtime")]
public sealed class RunEndCaptionTests : TitleRunFixture
{
    /// <summary>Texts showing over the game-over screen that belong to the run overlay or the run display.</summary>
    private static string[] RunTexts()
    {
        var over = hud.GetScreenObject(HUDManager.Screen.GameOver)!.transform;
        var overlay = CommonScreen.instance!;
        // The coin counter and the thrown distance with its caption stay up by design.
        var kept = new[] { overlay.coinsLabel!.transform, overlay.driverDistanceLabel!.transform };
        return EngineObject.FindObjectsOfType<Text>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && !t.transform.IsChildOf(over) && !kept.Any(k => t.transform.IsChildOf(k)))
            .Select(t => $"{t.transform.parent?.name}/{t.name}: {t.text}").ToArray();
    }

    [Theory]
    [InlineData(CrashEffect.Effect.HamsterBall, false)]
    [InlineData(CrashEffect.Effect.HamsterBall, true)]
    [InlineData(CrashEffect.Effect.RocketPack, true)]
    [InlineData(CrashEffect.Effect.LowGravity, true)]
    public void A_crash_effects_captions_are_cleared_when_the_run_ends(CrashEffect.Effect effect, bool continueAtOnce)
    {
        var vehicle = DriveFromTitle(() => GameData.SetPresentCollected());
        Runtime.RunFrames(60, Step);
        vehicle.myDriver!.AddCrashEffect(effect.ToString(), false);
        Runtime.RunFrames(30, Step);
        CrashIntoBarrier(vehicle);
        WaitForScreen(HUDManager.Screen.Crashed, 10);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.isActiveAndEnabled && t.text.Length > 0 && t.name == "Text" && t.transform.parent!.name == CommonScreen.CrashEffectNamePath);
        // CONTINUE at once: the effect is still working when the game-over screen comes.
        if (continueAtOnce) hud.GetScreenObject(HUDManager.Screen.Crashed)!.GetComponent<CrashScreen>()!.OnEndClicked();
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 40);
        for (int i = 0; i < 12; i++)
        {
            Runtime.RunFrames(30, Step);
            var left = RunTexts();
            Assert.True(left.Length == 0, $"over the game-over screen: {string.Join(" | ", left)}");
        }
        Assert.False(GameScreen.instance!.pickupText!.gameObject.activeInHierarchy && GameScreen.instance.pickupText.text.Length > 0);
    }

    [Fact]
    public void A_driver_thrown_back_on_the_title_loop_never_scores_below_zero()
    {
        LoadGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(60, Step);
        // Thrown off the car on the title's loop, backwards along the road: the run goes on without a driver.
        var driver = manager.playerVehicle!.myDriver!;
        driver.Eject(false);
        driver.mainBody!.velocity = new Vector3(0f, 8f, -30f);
        for (int i = 0; i < 240; i++)
        {
            Runtime.Frame(Step);
            Assert.True(GameData.travelledDistance >= 0f, $"the title scored {GameData.travelledDistance}");
        }
        PressDrive(60 * 20);
        for (int i = 0; i < 300; i++)
        {
            Runtime.Frame(Step);
            Assert.True(GameData.travelledDistance >= 0f, $"the run scored {GameData.travelledDistance}");
            Assert.DoesNotContain("-", CommonScreen.instance!.distanceLabel!.text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_crash_in_the_intro_shows_zero_on_the_game_over_screen_not_minus_zero()
    {
        LoadGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(60, Step);
        var vehicle = manager.playerVehicle!;
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(30, Step);
        Assert.False(GameManager.gameStarted);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 40);
        string shown = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!.distanceLabel!.text;
        Assert.DoesNotContain("-", shown, StringComparison.Ordinal);
        Assert.True(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture) >= 0);
    }
}
