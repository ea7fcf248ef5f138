using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Intro;

/// <summary>
/// The intro before a run from the title screen: authored shots, each switching on its set and camera and
/// playing its cues, one of them launching the vehicle and one handing the title music over to the game
/// music. Its end event starts the run. It can be skipped once an earlier cutscene has played to its end.
/// </summary>
public partial class Cutscene : Behaviour
{
    public const string SkippablePref = "CutsceneSkippable";
    public const string MusicChildName = "Music";
    public const float FadeInTime = 0.25f;

    /// <summary>The cutscene of the game scene, or null.</summary>
    public static Cutscene? instance;

    public static event Action? onCutSceneStarted;
    public static event Action? onCutSceneEnded;
    public static event Action? onCameraChanged;

    /// <summary>The camera of the shot on screen.</summary>
    public static Transform? activeCameraXForm;

    public CutsceneShot[] shots = [];
    public GameObject? frontendCamera;
    /// <summary>Authoring switch: plays the shots once for viewing, without starting a run.</summary>
    public bool test;
    public bool testing;
    public AudioClip? engineSound;
    /// <summary>The title music the cutscene plays; the music switch stops and restarts it.</summary>
    public AudioSource? music;
    public Animator? driverAnimator;
    public Transform? driverPosition;
    public float timeIntroStarted;
    public bool checkForSkip;
    public float currentShotTime;
    public Vehicle? playerVehicle;

    /// <summary>The shot on screen while the sequence plays; -1 before and after.</summary>
    public int currentShotIndex { get; private set; } = -1;

    /// <summary>The sequence is running.</summary>
    public bool playing { get; private set; }

    private bool shotStarted;
    private int pausedFrame = -2;

    private static Vehicle? currentPlayerVehicle => GameManager.instance is { } gm && gm ? gm.playerVehicle : null;

    protected override void OnEnable()
    {
        instance = this;
        GameManager.onStartCutScene += StartCustScene;
        if (currentPlayerVehicle is { } vehicle && vehicle)
        {
            engineSound = vehicle.runningClip;
            driverPosition = vehicle.transform.Find("Body/DriverPosition");
        }
    }

    protected override void OnDisable() => GameManager.onStartCutScene -= StartCustScene;

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        // The shot camera belongs to this scene; kept, it would hold the scene after it unloads.
        activeCameraXForm = null;
    }

    protected override void Start()
    {
        music = transform.Find(MusicChildName)?.GetComponent<AudioSource>() ?? music;
        // A run started at once (drive again) may have ended the title music already.
        if (music is not null && music.gameObject.activeInHierarchy && AudioManager.instance is { } audio && audio && audio.musicEnabled) music.Play();
    }

    public void StartCustScene()
    {
        Fader.instance?.FadeIn(FadeInTime, true, null);
        onCutSceneStarted?.Invoke();
        frontendCamera?.SetActive(false);
        playerVehicle = currentPlayerVehicle;
        // The scene may make the cutscene before the vehicle is spawned.
        if (playerVehicle is { } vehicle && vehicle)
        {
            engineSound ??= vehicle.runningClip;
            driverPosition ??= vehicle.transform.Find("Body/DriverPosition");
        }
        driverAnimator = playerVehicle?.myDriver?.myAnimator;
        if (driverAnimator is not null) driverAnimator.enabled = true;
        timeIntroStarted = Time.time;
        checkForSkip = true;
        BeginSequence();
    }

    protected override void Update()
    {
        if (test)
        {
            test = false;
            testing = true;
            frontendCamera?.SetActive(false);
            BeginSequence();
            return;
        }
        // A press on the pause screen (its camera or resume button) is that screen's, not a skip; the frame the
        // pause ends in may still hold the resume's press.
        if (GameManager.instance is { paused: true } gm && gm) pausedFrame = Time.frameCount;
        if (checkForSkip && Time.frameCount > pausedFrame + 1 && SkipPressed() && PlayerPrefs.HasKey(SkippablePref) && Time.time > timeIntroStarted)
        {
            Skip();
            return;
        }
        if (playing) Advance();
    }

    private static bool SkipPressed() =>
        ((Input.GetMouseButtonDown(0) || Input.touchCount > 0) && !OnInterface()) || Gamepad.GetButtonDown(Gamepad.Button.ACTION);

    /// <summary>
    /// Whether the pointer or a touch is on an interface control: the run display's pause button is up through the
    /// intro, and its click (the mouse counts as a touch too) is the button's, not a skip.
    /// </summary>
    private static bool OnInterface()
    {
        if (EventSystem.current is not { } events || !events) return false;
        if (events.IsPointerOverGameObject()) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (events.IsPointerOverGameObject(Input.GetTouch(i).fingerId)) return true;
        return false;
    }

    /// <summary>Every set off, the end, and the game music from its start.</summary>
    public void Skip()
    {
        foreach (var shot in shots) shot.set?.SetActive(false);
        CutsceneOver();
        if (AudioManager.instance is { } audio && audio) audio.StartMusic(0f);
    }

    private void BeginSequence()
    {
        if (music is not null) music.time = 0f;
        currentShotIndex = 0;
        shotStarted = false;
        playing = shots.Length > 0;
        if (playing) Advance();
        else CutsceneOver();
    }

    /// <summary>One frame of the sequence; a shot that has run its time hands over to the next in the same frame.</summary>
    private void Advance()
    {
        while (playing)
        {
            var shot = shots[currentShotIndex];
            if (!shotStarted) StartShot(shot);
            if (currentShotTime < shot.duration)
            {
                currentShotTime += Time.deltaTime;
                RunCues(shot);
                return;
            }
            currentShotIndex++;
            shotStarted = false;
            if (currentShotIndex >= shots.Length)
            {
                currentShotIndex = shots.Length - 1;
                CutsceneOver();
            }
        }
    }

    private void StartShot(CutsceneShot shot)
    {
        shotStarted = true;
        if (currentShotIndex > 0) shots[currentShotIndex - 1].set?.SetActive(false);
        if (shot.engineSource is not null) shot.engineSource.clip = engineSound;
        if (shot.driverAnimatorState.Length > 0)
        {
            if (shot.useDriverAnimator) driverAnimator?.Play(shot.driverAnimatorState, 0, 0f);
            else shot.set?.GetComponentInChildren<Animator>()?.SetTrigger(shot.driverAnimatorState);
        }
        if (shot.set is { } set)
        {
            if (shot.attachedToDriverPosition && driverPosition is not null)
            {
                set.transform.SetParent(driverPosition, false);
                set.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            if (shot.attachedToDriverHead && CameraManager.DriverHead(playerVehicle?.myDriver) is { } head)
            {
                set.transform.SetParent(head, false);
                set.transform.localPosition = Vector3.Zero;
            }
            set.SetActive(true);
        }
        activeCameraXForm = shot.cameraXForm;
        onCameraChanged?.Invoke();
        currentShotTime = 0f;
    }

    private void RunCues(CutsceneShot shot)
    {
        if (shot.sounds.Length > 0) EvaluateSounds(shot);
        if (shot.effects.Length > 0) EvaluateEffects(shot);
        if (shot.moveVehicle && !shot.vehicleMoved && currentShotTime >= shot.startMoveTime)
        {
            LaunchVehicle(shot.moveVehicleXForm);
            shot.vehicleMoved = true;
        }
        if (shot.startMusic && !shot.musicPlayed && currentShotTime >= shot.startMusicTime)
        {
            HandOverMusic();
            shot.musicPlayed = true;
        }
        if (shot.setExpression && currentShotTime >= shot.expressionTime) playerVehicle?.myDriver?.ChangeExpression(shot.expression);
    }

    private void LaunchVehicle(Transform? from)
    {
        if (playerVehicle is not { } vehicle || !vehicle || from is null) return;
        vehicle.MoveVehicle(from.position, from.rotation);
        vehicle.attractMode = false;
        if (vehicle.rBody is { } body) body.velocity = from.forward * vehicle.startVelocity;
    }

    /// <summary>The game music picks up where the title music is, so the hand-over is seamless.</summary>
    private void HandOverMusic()
    {
        var audio = AudioManager.instance is { } a && a ? a : null;
        if (music is not null)
        {
            audio?.StartMusic(music.time);
            music.gameObject.SetActive(false);
        }
        else audio?.StartMusic(0f);
    }

    public void EvaluateSounds(CutsceneShot shot)
    {
        foreach (var cue in shot.sounds)
        {
            if (cue.played || currentShotTime < cue.timeToPlay) continue;
            if (cue.attachToPlayer) cue.location = CameraManager.DriverHead(playerVehicle?.myDriver);
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(cue.sound, cue.spatial, cue.attach, cue.location);
            cue.played = true;
        }
    }

    public void EvaluateEffects(CutsceneShot shot)
    {
        foreach (var cue in shot.effects)
        {
            if (cue.played || currentShotTime < cue.timeToPlay) continue;
            if (cue.xForm is not null && FXManager.instance is { } fx && fx)
                fx.CreateFX(cue.effect, cue.xForm.position, cue.alignWithXForm ? cue.xForm.rotation : Quaternion.Identity);
            cue.played = true;
        }
    }

    /// <summary>
    /// Ends the cutscene once: the skip check and the sequence stop here, so a later click can never end it
    /// again and start a second run.
    /// </summary>
    public void CutsceneOver()
    {
        bool wasLive = playing || checkForSkip || testing;
        checkForSkip = false;
        playing = false;
        if (!wasLive) return;
        if (!testing) onCutSceneEnded?.Invoke();
        PlayerPrefs.SetInt(SkippablePref, 1);
        if (currentShotIndex >= 0 && currentShotIndex < shots.Length) shots[currentShotIndex].set?.SetActive(false);
        if (testing)
        {
            testing = false;
            frontendCamera?.SetActive(true);
            return;
        }
        var vehicle = playerVehicle;
        if (vehicle is not null && vehicle && !vehicle.isBike && driverAnimator is not null) driverAnimator.enabled = false;
        vehicle?.myDriver?.ChangeExpression(Driver.FaceExpression.Shock);
    }

    static Cutscene() => ProcessState.Register(typeof(Cutscene), ResetStatics);

    private static void ResetStatics()
    {
        activeCameraXForm = null;
        instance = null;
        onCameraChanged = null;
        onCutSceneEnded = null;
        onCutSceneStarted = null;
    }
}
