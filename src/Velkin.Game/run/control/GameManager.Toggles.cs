using Velkin.Game.Base;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Run.Control;

/// <summary>Pause, photo mode, muting around adverts and the counted switch of vehicle-prop collisions.</summary>
public partial class GameManager
{
    private const int MutedFrameRate = 10;
    private const string SoundOffPref = "sound_off";

    /// <summary>The game is muted and paused around an advert.</summary>
    public static bool muted { get; private set; }

    public static int unmutedFrameRate { get; private set; }

    public static bool bPausedBeforeMute { get; private set; }

    /// <summary>Outstanding requests to switch vehicle-prop collisions off.</summary>
    public static int collisionDisableCount { get; private set; }

    /// <summary>Set by <see cref="DelayInterstitialAd"/>; nothing reads it on this platform.</summary>
    public static bool delayInterstitial { get; private set; }

    /// <summary>Toggles <see cref="paused"/> and raises the matching event.</summary>
    public void Pause()
    {
        paused = !paused;
        if (paused) onPaused?.Invoke();
        // Read again: a listener of the first event may have toggled it back.
        if (!paused) onUnPaused?.Invoke();
    }

    public void ScreenshotMode()
    {
        screenshotMode = !screenshotMode;
        onScreenShotToggled?.Invoke();
    }

    /// <summary>Pauses time, drops the frame rate and silences the game; a second call does nothing.</summary>
    public static void MuteGame()
    {
        if (muted) return;
        muted = true;
        unmutedFrameRate = Application.targetFrameRate;
        // Any scene can be interrupted, and only the game scene has a time-scale controller.
        var time = TimeScaleController.instance;
        bool hasTime = time is not null && time;
        bPausedBeforeMute = hasTime && time!.paused;
        if (hasTime) time!.Pause();
        Application.targetFrameRate = MutedFrameRate;
        AudioListener.volume = 0f;
    }

    public static void UnmuteGame()
    {
        if (!muted) return;
        muted = false;
        var time = TimeScaleController.instance;
        if (!bPausedBeforeMute && time is not null && time) time.UnPause();
        Application.targetFrameRate = unmutedFrameRate;
        if (SoundEnabled()) AudioListener.volume = 1f;
    }

    private static bool SoundEnabled() =>
        AudioManager.instance is { } audio && audio ? audio.soundEnabled : !PlayerPrefs.HasKey(SoundOffPref);

    /// <summary>
    /// Counted switch: each false needs its true before the vehicle and the hamster ball collide with
    /// destructible props again.
    /// </summary>
    public static void SetPropCollisionsEnabled(bool enable)
    {
        if (!enable)
        {
            if (++collisionDisableCount == 1) SetPropCollisionPairs(false);
            return;
        }
        // An unpaired true must not leave the count below zero, where the next false would not switch off.
        if (collisionDisableCount == 0) return;
        if (--collisionDisableCount == 0) SetPropCollisionPairs(true);
    }

    public static bool GetPropCollisionsEnabled() => collisionDisableCount == 0;

    public static void DelayInterstitialAd() => delayInterstitial = true;

    private static void SetPropCollisionPairs(bool collide)
    {
        if (destructibleLayer < 0) return;
        if (vehicleLayer >= 0) Physics.IgnoreLayerCollision(vehicleLayer, destructibleLayer, !collide);
        if (hamsterLayer >= 0) Physics.IgnoreLayerCollision(hamsterLayer, destructibleLayer, !collide);
    }

    static GameManager() => ProcessState.Register(typeof(GameManager), ResetStatics);

    /// <summary>Forgets the process-wide run state, for a fresh start.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        RunSignals.runControllerPresent = false;
        gameLoaded = gameStarted = gameOver = introMode = false;
        muted = false;
        bPausedBeforeMute = false;
        collisionDisableCount = 0;
        delayInterstitial = false;
        quickRestart = false;
        unmutedFrameRate = 0;
        vehicleLayer = hamsterLayer = destructibleLayer = -1;
        createGlobal = null;
        runDisplayShown = null;
        onGameStarted = null;
        onPaused = onUnPaused = null;
        onScreenShotToggled = null;
        onStartCutScene = null;
    }
}
