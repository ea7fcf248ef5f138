using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Online;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// Puts the game scene's interface on its canvas: the run overlay underneath, every screen as a direct
/// child, the coin-reward burst over them all but the pause screen, and the screen switcher last, once every screen
/// it looks up exists.
/// </summary>
internal static class GameScreensBuilder
{
    public const string BlingerName = "CoinBlinger";
    public const float BlingCoinSize = 30f;
    /// <summary>
    /// A large burst scatters round its start this far: the present's burst stays round its won coin, above the banners
    /// of the screens it can still be flying over (its own and the game-over screen's, when the player goes on at once).
    /// </summary>
    public const float BlingScatterRadius = 70f;

    public static void Build(Transform canvas)
    {
        RunOverlayBuilder.Build(canvas);
        Add<StartScreen>(canvas, TitleScreenBuilder.Tree(), static go =>
        {
            go.GetComponent<StartScreen>()!.easterEggMask = EasterEggTriggerBuilder.Mask;
            TitleScreenBuilder.Finish(go);
        });
        Add<GameScreen>(canvas, RunDisplayBuilder.Tree(), null);
        Add<CrashScreen>(canvas, CrashScreenBuilder.Tree(), CrashScreenBuilder.Finish);
        Add<GameOverScreen>(canvas, GameOverScreenBuilder.Tree(), GameOverScreenBuilder.Finish);
        Add<SettingsScreen>(canvas, SettingsScreenBuilder.Tree(), SettingsScreenBuilder.Finish);
        Add<CreditsScreen>(canvas, CreditsScreenBuilder.Tree(), CreditsScreenBuilder.Finish);
        Add<TarvexScreen>(canvas, TarvexScreenBuilder.Tree(), TarvexScreenBuilder.Finish);
        Add<PlayGamesScreen>(canvas, PlayGamesBuilder.Tree(), PlayGamesBuilder.Finish);
        Add<ScreenshotScreen>(canvas, PhotoModeBuilder.Tree(), PhotoModeBuilder.Finish);
        Add<PrizeScreen>(canvas, PrizeScreenBuilder.Tree(), PrizeScreenBuilder.Finish);
        Add<GiftScreen>(canvas, GiftScreenBuilder.Tree(), GiftScreenBuilder.Finish);
        Add<CoinPresentScreen>(canvas, CoinPresentScreenBuilder.Tree(), CoinPresentScreenBuilder.Finish);
        Add<VehicleTrialScreen>(canvas, TrialOfferBuilder.Tree(), TrialOfferBuilder.Finish);
        // Hidden, and shown by nothing yet.
        var leaderboards = LeaderboardsScreenBuilder.Tree().Build(canvas);
        LeaderboardsScreenBuilder.FinishNameField(leaderboards.transform);
        LeaderboardsScreenBuilder.FocusBoardHeader(leaderboards.transform);
        leaderboards.AddComponent<LeaderboardsScreen>();
        PackScreensBuilder.Build(canvas);
        Blinger(canvas);
        // Over the burst: coins won just before a pause stop with game time and wait under its shade like the run,
        // while a reward screen's coins still fly over that screen.
        Add<PauseScreen>(canvas, PauseScreenBuilder.Tree(), PauseScreenBuilder.Finish);
        DebugMenuBuilder.Build(canvas);
        AgeEntryBuilder.Build(canvas);

        // The costume trails, the dizzy stars and the coin sounds live below the screens, so they are joined here.
        GameOverScreen.onDisplayed -= ObjectTrail.OnGameOverDisplayed;
        GameOverScreen.onDisplayed += ObjectTrail.OnGameOverDisplayed;
        DizzyStars.collectScreenShowing = static () =>
            HUDManager.instance is { } hud && hud && hud.currentScreen is HUDManager.Screen.PresentCollect or HUDManager.Screen.GiftCollect;
        CoinBlinger.playSoundEffect = static id =>
        {
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect((AudioManager.SoundType)id);
        };
        ScreenMargins.Add(canvas.GetComponent<Canvas>()!, ScreenMargins.GameSceneTopEdge());
        canvas.gameObject.AddComponent<HUDManager>();
    }

    /// <summary>Builds a screen, then adds its component: a screen binds its children when it is first shown.</summary>
    private static void Add<T>(Transform canvas, UiNode tree, Action<GameObject>? finish) where T : Behaviour, new()
    {
        var go = tree.Build(canvas);
        go.AddComponent<T>();
        finish?.Invoke(go);
    }

    /// <summary>The burst at the canvas origin, with its coin template and its landing sound.</summary>
    private static void Blinger(Transform canvas)
    {
        var go = new UiNode(BlingerName) { anchor = UiAnchor.center, size = Vector2.Zero }.Build(canvas);
        var template = ScreenKit.Coin("BlingCoin", UiAnchor.center, Vector2.Zero, BlingCoinSize).Build(null);
        template.AddComponent<BlingCoin>();
        template.SetActive(false);
        template.transform.SetParent(go.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Clips(AudioManager.SoundType.PresentAwardLarge)[0];
        var blinger = go.AddComponent<CoinBlinger>();
        blinger.blingCoin = template;
        blinger.spawnRadius = BlingScatterRadius;
    }
}
