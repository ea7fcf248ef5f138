/*
 * Drives a run from the title into a barrier and checks what the game-over screen then does to the
 * coins, the traffic, its own panels and the throw's figure. Each test begins with DriveFromTitle,
 * whose callback sets up GameData before the run reads it, and then calls ToGameOver for the crash
 * and the screen. What the screen is to act on must be in place before ToGameOver; the figures to
 * compare with are read just after it, before frames are stepped for the animations.
 */
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Screens;

/// <summary>What the game-over screen sets going after a run begun from the title: the best distance's coins, the traffic's reset.</summary>
[Collection("Runtime")]
public sealed class GameOverAfterRunTests : TitleRunFixture
{
    /// <summary>
    /// Returns as soon as the screen is current, which can be before its entrance has ended, so
    /// callers that need its buttons or final look must wait further. The wait for the screen
    /// itself is limited to 1800 steps.
    /// </summary>
    private static GameOverScreen ToGameOver(Vehicle vehicle)
    {
        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 30);
        return hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
    }

    [Fact]
    public void A_new_best_pays_its_coins_which_fly_from_the_reward_to_the_coin_counter()
    {
        var vehicle = DriveFromTitle(static () =>
        {
            GameData.SetPresentCollected();
            GameData.current!.travelledDistanceMax = 5f;
        });
        // Shows that the run took the prepared 5 as the distance to beat, so that the longer drive
        // to the barrier counts as a new best.
        Assert.Equal(5f, GameManager.instance!.bestDistanceAtStart);

        var screen = ToGameOver(vehicle);
        // The balance and the counter's figure are read separately before the first coin lands:
        // the payment must raise both by the same amount, whatever each held.
        int coins = GameData.GetTotalCoinCount();
        var overlay = CommonScreen.instance!;
        int shown = overlay.coinCount;
        var reward = screen.bestDistanceReward!;
        Assert.True(reward.activeInHierarchy, "the new best shows no reward");
        Assert.True(GameData.GetTravelledDistanceMax() > 5f);

        // Value and number are counted apart: a single coin worth 10 would bring landed to 10 with
        // only one landing.
        int landed = 0, landings = 0;
        void Landed(int worth)
        {
            landed += worth;
            landings++;
        }
        var blinger = CoinBlinger.instance!;
        // ToCanvas puts the counter's world position into the space of the coins' local positions,
        // so the two can be compared.
        var counter = blinger.ToCanvas(overlay.coinsObject!.transform.position);
        var rewardCoin = reward.transform.Find(GameOverScreenBuilder.BestRewardCoinName)!;
        Vector3? start = null;
        // Keyed by pooled coin. A coin flown twice would add to one path, so the later count of
        // paths also shows that each payment coin was a different object.
        var flown = new Dictionary<BlingCoin, List<Vector3>>();
        CoinBlinger.onCoinLanded += Landed;
        try
        {
            Assert.True(StepUntil(() =>
            {
                foreach (var coin in blinger.pool.Where(c => c.gameObject.activeSelf))
                {
                    // Taken when the first coin is seen in flight, so it is where the reward
                    // stands at take-off and not where it stood earlier.
                    start ??= blinger.ToCanvas(rewardCoin.position);
                    if (!flown.TryGetValue(coin, out var path)) flown[coin] = path = [];
                    path.Add(coin.transform.localPosition);
                }
                return landings == GameData.GetBestDistanceReward();
            }, 60 * 6), $"{landings} coins landed");
            // Landed is still subscribed, so a surplus coin coming down in these frames would push
            // the sum past the reward.
            Runtime.RunFrames(5, Step);
        }
        finally
        {
            // The event is static: without this, a failed wait would leave the handler attached
            // for later tests.
            CoinBlinger.onCoinLanded -= Landed;
        }

        int paid = GameData.GetBestDistanceReward();
        // Pins the amount itself, since the checks after it are all worked out from paid and would
        // hold for any reward.
        Assert.Equal(10, paid);
        Assert.Equal(coins + paid, GameData.GetTotalCoinCount());
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject.Find(AE_CoinBlingBestDistance.RewardTextName)!.GetComponent<Text>()!.text);
        Assert.Equal(paid, landed);
        Assert.Equal(shown + paid, overlay.coinCount);
        Assert.Equal((shown + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), overlay.coinsLabel!.text);
        Assert.Equal(paid, flown.Count);
        // Z is replaced by the coin's own, so only the distance across the canvas counts. The end
        // gets 5 units where the start gets 1, because the last point was noted while the coin was
        // still active and can lie a little short of the counter.
        foreach (var path in flown.Values)
        {
            Assert.True(Vector3.Distance(path[0], start!.Value with { Z = path[0].Z }) < 1f, $"a coin set off at {path[0]}, not at the reward's coin {start}");
            Assert.True(Vector3.Distance(path[^1], counter with { Z = path[^1].Z }) < 5f, $"a coin came down at {path[^1]}, not at the counter {counter}");
        }
        Assert.False(blinger.blinging);

        // Back from the settings the reward is not paid again.
        hud.GoToScreen(HUDManager.Screen.Settings);
        hud.GoToScreen(HUDManager.Screen.GameOver);
        // Gives a second payment time to show itself before the balance is checked again.
        Runtime.RunFrames(60, Step);
        Assert.False(reward.activeSelf);
        Assert.Equal(coins + paid, GameData.GetTotalCoinCount());
    }

    [Fact]
    public void The_road_traffic_frees_its_path_nodes_when_the_game_over_screen_shows()
    {
        var vehicle = DriveFromTitle(GameData.SetPresentCollected);
        // A crossing of the road's own, with paths whose nodes cars hold.
        var section = new GameObject("CrossingSection");
        var kept = TrafficCrossing.Add(new SectionShape("Crossing", 60f, 0f, 0f, SectionFeatures.None), section.transform);
        // Two crossings alike except that this one is switched off before the crash: its nodes
        // must stay held, which shows that the reset reaches only spawners that are active.
        var idle = TrafficCrossing.Add(new SectionShape("Crossing", 60f, 0f, 0f, SectionFeatures.None), section.transform);
        // Gives the spawner a single path of three occupied nodes and returns them for the later
        // check. The nodes are made before Refresh is called, and the path is handed over last.
        PathNode[] Held(TrafficSpawner spawner)
        {
            var path = new GameObject("Path", spawner.transform).AddComponent<TrafficNodePath>();
            var nodes = Enumerable.Range(0, 3).Select(i => new GameObject("Node" + i, path.transform).AddComponent<PathNode>()).ToArray();
            foreach (var node in nodes) node.occupied = true;
            path.Refresh();
            spawner.paths = [path];
            return nodes;
        }
        var live = Held(kept);
        var asleep = Held(idle);
        idle.gameObject.SetActive(false);

        ToGameOver(vehicle);
        Assert.All(live, n => Assert.False(n.occupied));
        Assert.All(asleep, n => Assert.True(n.occupied));
    }
    /// <summary>
    /// The run stays drawn behind the game-over screen under the overlay's darkened backdrop; every panel of the
    /// screen (its buttons, pills and banners, the prize banner too while it takes no input) is opaque, so the
    /// resting driver never shows through one. The run overlay's coin counter stays up over the screen and is judged with it.
    /// </summary>
    [Fact]
    public void Every_panel_of_the_game_over_screen_is_opaque_over_the_darkened_run()
    {
        var vehicle = DriveFromTitle(static () =>
        {
            GameData.SetPresentCollected();
            // With 20 coins the prize banner is shown but takes no input, the state asserted
            // below.
            GameData.AddPresentCoins(20);
        });
        var screen = ToGameOver(vehicle);
        var restart = screen.transform.Find(GameOverScreen.RestartButtonPath)!.GetComponent<Button>()!;
        // The opacity is judged only after the fade-in, as a screen still coming in would be
        // see-through for that reason alone.
        Assert.True(StepUntil(() => restart.IsInteractable() && screen.GetComponent<CanvasGroup>()!.alpha >= 1f, 60 * 5), "the screen never finished its entrance");
        Runtime.RunFrames(30, Step);
        Assert.False(screen.prizeClaimButton!.IsInteractable());
        Assert.True(screen.prizeBanner!.gameObject.activeInHierarchy, "the prize banner is not shown");
        Assert.True(CommonScreen.instance!.endScreenfade!.activeInHierarchy, "the run is not darkened behind the screen");

        var counter = CommonScreen.instance!.coinsObject!;
        Assert.True(counter.activeInHierarchy, "the coin counter is not shown over the screen");
        // A panel here is any enabled graphic, not itself a text, with an active text on or under
        // it; bare icons are passed over. The counter is not under the screen, so its graphics are
        // added. Opacity is the graphic's alpha times its renderer's: 1 × 0.9 gives 0.9 and is
        // reported, while 0.99 and above passes.
        var seeThrough = screen.GetComponentsInChildren<Graphic>(false).Concat(counter.GetComponentsInChildren<Graphic>(false))
            .Where(i => i is not Text && i.isActiveAndEnabled && i.GetComponentInChildren<Text>(false) is not null)
            .Select(i => (i, alpha: i.color.a * i.canvasRendererColor.a))
            .Where(p => p.alpha < 0.99f)
            .Select(p => $"{p.i.name} {p.alpha:0.00}").ToArray();
        Assert.True(seeThrough.Length == 0, "panels the run shows through: " + string.Join(", ", seeThrough));
    }

    /// <summary>
    /// The throw's figure stays up over the game-over screen. The settings opened from it stand lower than the
    /// figure, which would show cut off above their panel, and the prize screen hides the run's figures: the throw
    /// waits while either shows and is up again, as it was, when its back button returns to the game-over screen.
    /// </summary>
    [Theory]
    [InlineData(HUDManager.Screen.Settings)]
    [InlineData(HUDManager.Screen.Prize)]
    public void The_throw_waits_behind_a_screen_opened_from_the_game_over_screen_and_comes_back_with_it(HUDManager.Screen opened)
    {
        var vehicle = DriveFromTitle(static () =>
        {
            GameData.SetPresentCollected();
            // Enough for the claim button to take input, which the prize case needs in order to
            // click it.
            GameData.AddPresentCoins(60);
        });
        var screen = ToGameOver(vehicle);
        var thrown = CommonScreen.instance!.driverDistanceLabel!;
        // The figure can be hidden by switching it off or by fading its group to 0, and either
        // counts. A label without a CanvasGroup is taken as fully opaque.
        bool Shown() => thrown.gameObject.activeInHierarchy && (thrown.GetComponent<CanvasGroup>()?.alpha ?? 1f) > 0f;
        var open = opened == HUDManager.Screen.Settings
            ? screen.transform.Find(GameOverScreen.SettingsPath)!.GetComponent<Button>()!
            : screen.prizeClaimButton!;
        Assert.True(StepUntil(() => open.IsInteractable() && Shown(), 60 * 5), $"the game-over screen never showed the throw and took the way to {opened}");
        // Kept so that the end can show the same figure returning, not merely some figure.
        string shown = thrown.text;

        open.onClick.Invoke();
        Runtime.RunFrames(30, Step);
        Assert.Equal(opened, hud.currentScreen);
        Assert.False(Shown(), $"the throw's figure shows over {opened}");

        string back = opened == HUDManager.Screen.Settings ? SettingsScreen.BackPath : PrizeScreen.BackPath;
        hud.GetScreenObject(opened)!.transform.Find(back)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        // The screen is back at once, but the figure is given up to 180 steps to show again.
        Assert.True(StepUntil(Shown, 60 * 3), $"the throw did not come back with the game-over screen after {opened}");
        Assert.Equal(shown, thrown.text);
    }
}
