using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Tests.Replay;

/// <summary>Runs from the title's drive button, crashed and followed to the game-over screen, whose controls start the next.</summary>
public abstract class GhostRaceFixture : SeededRunFixture
{
    protected readonly ITestOutputHelper output;

    protected GhostRaceFixture(ITestOutputHelper output) => this.output = output;

    protected static HUDManager hud => HUDManager.instance!;

    protected static GameOverScreen over => hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;

    /// <summary>The overlay's feedback line each time it changes, in order, with the screen it came up over.</summary>
    protected sealed class Feedback
    {
        public readonly List<string> shown = [];
        public readonly List<HUDManager.Screen> over = [];
        private string? last;

        public void Look()
        {
            if (CommonScreen.instance?.feedbackText is not { } label || !label.gameObject.activeInHierarchy || label.text == last) return;
            last = label.text;
            shown.Add(label.text);
            over.Add(HUDManager.instance is { } h && h ? h.currentScreen : HUDManager.Screen.None);
        }
    }

    /// <summary>
    /// Drives <paramref name="frames"/> frames, crashes (at <paramref name="speed"/> when given, held for the last few
    /// frames, so the throw is short), and follows the run to its game-over screen.
    /// </summary>
    protected RunEndProbe CrashAfter(int frames, Feedback? feedback = null, float? speed = null)
    {
        var vehicle = GameManager.instance!.playerVehicle!;
        for (int i = 0; i < frames; i++)
        {
            if (speed is { } slow && i >= frames - 10) vehicle.rBody!.velocity = new Vector3(0f, vehicle.rBody.velocity.Y, slow);
            Runtime.Frame(Step);
            feedback?.Look();
        }
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var probe = new RunEndProbe();
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            feedback?.Look();
        }, 60 * 60), $"no game-over screen; on {hud.currentScreen}; {probe}");
        output.WriteLine($"{VelkinReplayManager.state}: {probe}");
        return probe;
    }

    /// <summary>Waits for the game-over screen's entrance, presses the button, and waits for the next run of a new scene.</summary>
    protected static void PressAndStartNext(Func<Button?> button)
    {
        var before = GameManager.instance;
        Assert.True(StepUntil(() => button() is { } b && b.IsInteractable(), 120), "the control never took input");
        button()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != before && GameManager.gameStarted, 60 * 30), "the next run never started");
    }
}
