using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// A crash effect picked up on a run begun at the title's drive button: once the crash sets it working, its caption
/// over the crash screen covers nothing drawn there (the title, the thrown distance, the time controls) at 1280×720
/// and 1024×768.
/// </summary>
[Collection("Window")]
public sealed class CrashCaptionWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    [WindowTheory]
    [InlineData(CrashEffect.Effect.RocketPack)]
    [InlineData(CrashEffect.Effect.HamsterBall)]
    public void The_crash_effects_caption_covers_nothing_on_the_crash_screen(CrashEffect.Effect effect)
    {
        DriveFromTitle();
        Runtime.RunFrames(60, Step);
        var vehicle = GameManager.instance!.playerVehicle!;
        vehicle.myDriver!.AddCrashEffect(effect.ToString(), false);
        Runtime.RunFrames(30, Step);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var caption = CommonScreen.instance!.crashEffectMessage!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed && caption.isActiveAndEnabled && caption.text.Length > 0, 60 * 10),
            $"no caption over the crash screen; on {hud.currentScreen}");
        // The crash screen's entrance has settled: the title and the controls stand where they stay.
        Runtime.RunFrames(60, Step);
        AssertCoversNothing($"crash-caption-{effect}", HUDManager.Screen.Crashed, caption);
    }
}
