/*
 * Plays a scene's sounds and keeps the player's sound and music switches. Awake finds the child
 * sources, indexes the effects by type and reads the switches; Start then loads the clips those
 * sources need. Effects go from PlaySoundEffect to AudioSourcePool, while music and ambience have
 * sources of their own. Two flags steer the music: musicEnabled is the player's switch and
 * musicPlaying the game's request, so either can change without losing the other. PlayOutro ends
 * the looping music and sets outroPlayed, after which Update holds the pitch at normal.
 */
using Velkin.Game.Base;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Audio;

/// <summary>
/// The scene's sound manager: effects by type through the source pool, the looping music, the theme's ambience,
/// the end-of-run outro and, in the game scene, the heartbeat while time is slowed. Keeps the sound and music
/// switches as preferences ("sound_off", "Music").
/// </summary>
public partial class AudioManager : Behaviour
{
    public const string SOUND_OFF_PREF = "sound_off";
    public const string MUSIC_PREF = "Music";

    /// <summary>The sound manager of the current scene, or null.</summary>
    public static AudioManager? instance;

    public bool mainScene = true;
    public SoundEffect[] soundEffects = [];
    public int effectMin;
    public int effectMax;
    public SoundEffect?[] sortedEffects = [];
    public bool soundEnabled = true;
    public GameObject? music;
    public GameObject? ambience;
    public float outroDelay = 1f;
    public AudioClip? outroClip;
    public bool outroPlayed;
    public bool musicEnabled = true;

    /// <summary>The game asked the music to play (kept while music is off).</summary>
    public bool musicPlaying;

    public bool loadAmbient = true;
    public AudioSource? musicSource;
    public AudioSource? ambienceSource;
    public GameObject? heartBeatSource;
    public bool dipped;
    public float defaultVolume = 0.7f;

    protected override void Awake()
    {
        instance = this;
        // SoundOn looks up the current instance at each call, so the fader follows whichever
        // manager is alive and gets false when there is none.
        Fader.soundOn = SoundOn;
        music = transform.Find("Music")?.gameObject;
        ambience = transform.Find("Ambience")?.gameObject;
        musicSource = music?.GetComponent<AudioSource>();
        ambienceSource = ambience?.GetComponent<AudioSource>();
        if (mainScene) heartBeatSource = transform.Find("HeartBeat")?.gameObject;

        // One slot per number from the lowest type to the highest: types 64 to 85 give 22 slots,
        // with CoinPickup (68) in slot 4. Numbers without an entry stay null, and of two entries
        // with the same type the later one wins.
        if (soundEffects.Length > 0)
        {
            effectMin = soundEffects.Min(e => (int)e.type);
            effectMax = soundEffects.Max(e => (int)e.type);
            sortedEffects = new SoundEffect?[effectMax - effectMin + 1];
            foreach (var effect in soundEffects) sortedEffects[(int)effect.type - effectMin] = effect;
        }

        // Stored the other way round from the field: 1 means muted, and a missing key means sound
        // is on.
        soundEnabled = PlayerPrefs.GetInt(SOUND_OFF_PREF, 0) != 1;
        AudioListener.volume = soundEnabled ? 1f : 0f;
        musicEnabled = PlayerPrefs.GetInt(MUSIC_PREF, 1) == 1;
        music?.SetActive(musicEnabled);
    }

    protected override void Start()
    {
        if (loadAmbient && ThemeInfo.current?.ambienceSound is { Length: > 0 } name && ambienceSource is not null
            && Resources.Load<AudioClip>(ContentPaths.SoundsFolder + "/" + name) is { } clip)
        {
            ambienceSource.clip = clip;
            ambienceSource.loop = true;
            ambienceSource.Play();
        }
        if (musicSource is not null)
        {
            // The seasonal clip is set before the null check below, which then leaves it in place.
            // Raising defaultVolume too makes DipMusic return to full volume rather than to 0.7.
            if (Seasons.Christmas.active && ThemeInfo.currentIndex == ThemeInfo.CHRISTMAS_INDEX && Resources.Load<AudioClip>(ContentPaths.ChristmasMusic) is { } christmas)
            {
                musicSource.clip = christmas;
                defaultVolume = 1f;
                musicSource.volume = 1f;
            }
            if (musicSource.clip is null && ResourceRoot.name is { } root) musicSource.clip = Resources.Load<AudioClip>(ContentPaths.UnderRoot(root, ContentPaths.Music));
        }
        if (ResourceRoot.name is { } project) outroClip = Resources.Load<AudioClip>(ContentPaths.UnderRoot(project, ContentPaths.MusicOutro));
    }

    protected override void Update()
    {
        if (!mainScene || musicSource is null) return;
        if (outroPlayed)
        {
            musicSource.pitch = 1f;
            return;
        }
        if (TimeScaleController.instance is not { } time || !time) return;
        // Music slows with the game: a time scale of 0.25 plays it at a quarter of its pitch.
        musicSource.pitch = Time.timeScale;
        bool altered = time.slowTimeMode || time.slowDown || time.speedUp;
        if (heartBeatSource is null) return;
        if (altered)
        {
            bool crashed = GameManager.instance?.playerVehicle is { } vehicle && vehicle && vehicle.crashed;
            // A crash or a replay only keeps the heartbeat from starting; one already beating goes
            // on until time is back to normal.
            if (!heartBeatSource.activeSelf && !crashed && !VelkinReplayManager.PlayingReplay()) heartBeatSource.SetActive(true);
        }
        else if (heartBeatSource.activeSelf)
        {
            heartBeatSource.SetActive(false);
            musicSource.pitch = Time.timeScale;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a manager that has since taken
        // over is kept.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool SoundOn() => instance is { } audio && audio && audio.soundEnabled;

    /// <summary>Types outside the table, without an entry or without clips play nothing.</summary>
    public void PlaySoundEffect(SoundType type, bool spatial3D = false, bool attach = false, Transform? parentSource = null)
    {
        // Types below effectMin give a negative slot, and an empty table has length 0, so the
        // range check covers both.
        int slot = (int)type - effectMin;
        if (slot < 0 || slot >= sortedEffects.Length || sortedEffects[slot] is not { } effect) return;
        if (effect.GetRandomClip() is not { } clip || AudioSourcePool.instance is not { } pool || !pool) return;
        pool.Play(clip, effect.volume, effect.pitch, spatial3D, attach, parentSource, effect.timeScalePitch, effect.important);
    }

    /// <summary>
    /// Swaps only the variants; the entry keeps its volume, pitch and flags. A type without an
    /// entry is ignored.
    /// </summary>
    public void SetClipArray(AudioClip[] clips, SoundType type)
    {
        int slot = (int)type - effectMin;
        if (slot >= 0 && slot < sortedEffects.Length && sortedEffects[slot] is { } effect) effect.clips = clips;
    }

    public bool IsSoundEnabled() => soundEnabled;

    public bool IsMusicEnabled() => musicEnabled;

    public void EnableSound(bool enable)
    {
        if (enable == soundEnabled) return;
        // Deleting the key is enough to store "on", as Awake reads a missing key as 0.
        if (enable) PlayerPrefs.DeleteKey(SOUND_OFF_PREF);
        else PlayerPrefs.SetInt(SOUND_OFF_PREF, 1);
        PlayerPrefs.Save();
        soundEnabled = enable;
        // Muting works on the listener, so effects are still handed to the pool while sound is
        // off.
        AudioListener.volume = enable ? 1f : 0f;
    }

    public bool ToggleMusic()
    {
        musicEnabled = !musicEnabled;
        music?.SetActive(musicEnabled);
        var titleMusic = Cutscene.instance is { } cutscene && cutscene ? cutscene.music : null;
        if (musicEnabled)
        {
            // Once the run has taken the music over, the title music's object is off and stays silent.
            if (titleMusic is not null && titleMusic.gameObject.activeInHierarchy) titleMusic.Play();
            PlayerPrefs.DeleteKey(MUSIC_PREF);
            // Resumes only what the game has asked for; the object was made active above, before
            // its source is told to play.
            if (musicPlaying) musicSource?.Play();
        }
        else
        {
            titleMusic?.Stop();
            PlayerPrefs.SetInt(MUSIC_PREF, 0);
        }
        // Written at once, as the sound switch is: a process that is killed rather than closed keeps the setting.
        PlayerPrefs.Save();
        return musicEnabled;
    }

    /// <summary>
    /// Each call flips between full and half volume: 0.7, 0.35, then 0.7 again.
    /// </summary>
    public void DipMusic()
    {
        dipped = !dipped;
        if (musicSource is not null) musicSource.volume = dipped ? defaultVolume * 0.5f : defaultVolume;
    }

    public void StartMusic(float startTime)
    {
        // Recorded before the switch is checked, so that a request made while music is off is
        // honoured when ToggleMusic turns it on.
        musicPlaying = true;
        if (!musicEnabled || musicSource is null) return;
        musicSource.loop = true;
        musicSource.Play();
        musicSource.time = startTime;
    }

    public void StopMusic()
    {
        musicPlaying = false;
        if (musicEnabled) musicSource?.Stop();
    }

    public void PlayOutro(bool delayed)
    {
        // A call refused during a slowdown leaves outroPlayed unset, so a later call can still
        // play the outro.
        if (outroPlayed || TimeScaleController.instance is { slowDown: true } slowing && slowing) return;
        outroPlayed = true;
        // With the request withdrawn, ToggleMusic cannot restart the music after the run has
        // ended.
        musicPlaying = false;
        musicSource?.Stop();
        if (delayed) StartCoroutine(OutroAfter(outroDelay));
        else StartOutro();
    }

    private System.Collections.IEnumerator OutroAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StartOutro();
    }

    private void StartOutro()
    {
        // Checked again because the music switch or the time scale may have changed during the
        // delay.
        if (!musicEnabled || musicSource is null || TimeScaleController.instance is { slowDown: true } slowing && slowing) return;
        // StartMusic left the source looping, and the outro must play once.
        musicSource.loop = false;
        musicSource.clip = outroClip;
        musicSource.Play();
    }

    /// <summary>
    /// A static constructor runs before the type's first use, so the reset is registered before
    /// instance can be set.
    /// </summary>
    static AudioManager() => ProcessState.Register(typeof(AudioManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
