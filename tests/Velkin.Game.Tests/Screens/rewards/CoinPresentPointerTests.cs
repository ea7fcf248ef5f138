/*
 * Drives a seeded run to its crash and opens the present that follows with simulated mouse input
 * instead of a direct method call. The streams are seeded before the scene loads, so the run
 * starts from known random values. The pointer rests mid-screen while driving and moves to the
 * button only once the present screen has been up for 120 frames.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>The first present of a first run, opened with the mouse as a player opens it: one click on its button.</summary>
[Collection("Runtime")]
public sealed class CoinPresentPointerTests : SeededRunFixture
{
    [Fact]
    public void One_click_on_the_open_button_opens_the_present()
    {
        RandomStreams.Seed(11);
        LoadGameScene();
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 10), "no title screen");
        VirtualInput.MoveMouse(new Vector2(640f, 360f));
        PressDrive(60 * 20);
        Runtime.RunFrames(150, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.PresentCollect, 60 * 60), $"no present; on {hud.currentScreen}");
        Runtime.RunFrames(120, Step);
        var screen = hud.GetScreenObject(HUDManager.Screen.PresentCollect)!.GetComponent<CoinPresentScreen>()!;
        var corners = new Vector3[4];
        ((RectTransform)screen.backButton!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the button's centre.
        VirtualInput.MoveMouse(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        Runtime.Frame(Step);
        VirtualInput.PressMouseButton(0);
        // Press and release fall in separate frames, so the game sees the button down before it
        // comes up.
        Runtime.Frame(Step);
        VirtualInput.ReleaseMouseButton(0);
        Assert.True(StepUntil(() => screen.collected, 60 * 5), $"the present stayed shut (collecting {screen.collecting})");
    }
}
