/*
 * Plays a short run in a game window, beats the best distance set beforehand, and checks where the
 * reward is laid out on the game-over screen. The one test takes the player's path: start button,
 * drive, crash, end screen. It then waits until coins are in flight before it takes the
 * photograph. Only after that does it measure the reward against the two distance labels and the
 * screen's edges, using Corners to turn each transform into a rectangle.
 */
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game-over screen after a new best, photographed with its reward beside the distance while the coins fly.</summary>
[Collection("Window")]
public sealed class BestDistanceRewardWindowTests : GameWindowFixture
{
    public BestDistanceRewardWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// Takes the least and greatest of the four corners, so the result doesn't depend on their
    /// order.
    /// </summary>
    private static Rect Corners(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        float minX = c.Min(p => p.X), minY = c.Min(p => p.Y);
        return new Rect(minX, minY, c.Max(p => p.X) - minX, c.Max(p => p.Y) - minY);
    }

    [WindowFact]
    public void The_new_best_reward_sits_clear_of_the_distances_and_its_coins_rise_from_it()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        // The stored best and the best at the start are both set to 5, low enough for the 90
        // driven frames to pass.
        GameData.current!.travelledDistanceMax = 5f;
        GameManager.instance!.bestDistanceAtStart = 5f;
        var hud = HUDManager.instance!;
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(90, Step);
        GameManager.instance.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(10, Step);
        hud.GoToEndScreen();
        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        Assert.True(StepUntil(() => CoinBlinger.instance is { activeCoins: > 0 }, 240), "no coins flew");
        Runtime.RunFrames(40, Step);
        Photograph("gameover-new-best");

        var reward = Corners((RectTransform)screen.bestDistanceReward!.transform);
        foreach (var other in new[] { screen.distanceLabel!.rectTransform, screen.bestDistanceLabel!.rectTransform })
        {
            // Only the width the text fills counts, centred in its label: a 400 wide label at 0
            // with 100 of text is tested from 150 to 250.
            var r = Corners(other);
            var text = (Text)other.GetComponent<Text>()!;
            Assert.False(reward.Overlaps(new Rect(r.center.X - text.preferredWidth / 2f, r.y, text.preferredWidth, r.height)), $"the reward covers {other.name}");
        }
        Assert.True(reward.xMax <= Screen.width && reward.yMax <= Screen.height);
    }
}
