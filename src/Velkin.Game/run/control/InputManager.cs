using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Run.Control;

/// <summary>
/// Turns touches, the controller's pad and stick and the device tilt into the run's steering value and
/// the thrown driver's tilt, once per physics step. Lives on the persistent application object.
/// </summary>
public class InputManager : Behaviour
{
    private const float BikeSensitivity = 2f;
    private const float SteerDeadZone = 0.2f;
    private const float TiltThreshold = 0.25f;

    public static InputManager? instance;

    /// <summary>Steering in -1..1; negative steers left.</summary>
    public static float steeringInputValue;

    /// <summary>A steering input was applied in the current physics step.</summary>
    public static bool steering;

    /// <summary>Sideways tilt of the thrown driver, -3..3, not clamped.</summary>
    public static float tiltInput;

    /// <summary>The flip trigger is rolling the car upright.</summary>
    public bool inFlip;

    /// <summary>Computes steering before the run and for crashed or ghost vehicles.</summary>
    public bool testSteering;

    /// <summary>Per second, at which a small steering value returns to 0.</summary>
    public float straightenRate = 1f;

    private float currentSteeringSensitivity;
    private Touch touch;
    private int screenMid;

    protected override void Awake()
    {
        instance ??= this;
        steeringInputValue = 0f;
        steering = false;
        inFlip = false;
        UpdateScreenMid();
    }

    protected override void OnEnable()
    {
        GameManager.onOrientationChanged += UpdateScreenMid;
        SceneManager.sceneLoaded += OnLevelFinishedLoading;
    }

    protected override void OnDisable()
    {
        GameManager.onOrientationChanged -= UpdateScreenMid;
        SceneManager.sceneLoaded -= OnLevelFinishedLoading;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        currentSteeringSensitivity = BikeSensitivity;
        straightenRate = 0.25f;
    }

    protected override void FixedUpdate()
    {
        var manager = GameManager.instance;
        if (manager is not null && manager && manager.screenshotMode)
        {
            tiltInput = 0f;
            steeringInputValue = 0f;
            return;
        }
        if (!GameManager.gameStarted || testSteering)
        {
            if (testSteering) UpdateSteeringInput();
            return;
        }
        if (manager is null || !manager) return;
        var vehicle = manager.playerVehicle;
        if (vehicle is not null && vehicle && vehicle.crashed)
        {
            steeringInputValue = 0f;
            tiltInput = Input.GetAxis("Horizontal") + TiltSign(Input.acceleration);
            if (Gamepad.UsingGamepad()) tiltInput += Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_X);
            return;
        }
        if (vehicle is not null && vehicle && vehicle.bGhost) return;
        UpdateSteeringInput();
    }

    /// <summary>+1 or -1 beyond the threshold on the normalised x; a zero vector (no accelerometer) gives 0.</summary>
    private static float TiltSign(Vector3 acceleration)
    {
        if (acceleration.LengthSquared() <= 0f) return 0f;
        float ax = Vector3.Normalize(acceleration).X;
        return ax > TiltThreshold ? 1f : ax < -TiltThreshold ? -1f : 0f;
    }

    private void UpdateSteeringInput()
    {
        steering = false;
        if (Input.touchCount > 0)
        {
            touch = Input.GetTouch(0);
            if (touch.position.X < screenMid) TurnLeft();
            else TurnRight();
        }
        if (!steering)
        {
            // The pad's reading replaces the value, so a released pad snaps back to 0 at once.
            steeringInputValue = Gamepad.GetAxis(Gamepad.Axis.D_PAD_X);
            if (MathF.Abs(steeringInputValue) > SteerDeadZone)
            {
                if (steeringInputValue < 0f) TurnLeft();
                else TurnRight();
            }
        }
        if (!steering)
        {
            float a = Gamepad.GetAxis(Gamepad.Axis.L_JOYSTICK_X);
            if (MathF.Abs(a) > SteerDeadZone)
            {
                steering = true;
                steeringInputValue = a * MathF.Abs(a);
            }
        }
        if (!steering && steeringInputValue != 0f) Straighten();
    }

    private void TurnLeft()
    {
        steering = true;
        steeringInputValue = MathF.Max(-1f, steeringInputValue - currentSteeringSensitivity * Time.deltaTime);
    }

    private void TurnRight()
    {
        steering = true;
        steeringInputValue = MathF.Min(1f, steeringInputValue + currentSteeringSensitivity * Time.deltaTime);
    }

    private void Straighten()
    {
        float step = straightenRate * Time.deltaTime;
        if (steeringInputValue < 0f) steeringInputValue = MathF.Min(0f, steeringInputValue + step);
        else if (steeringInputValue > 0f) steeringInputValue = MathF.Max(0f, steeringInputValue - step);
    }

    private void UpdateScreenMid() => screenMid = Screen.width / 2;

    private void OnLevelFinishedLoading(Scene scene, LoadSceneMode mode) => steeringInputValue = 0f;

    static InputManager() => ProcessState.Register(typeof(InputManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        steering = false;
        steeringInputValue = 0f;
        tiltInput = 0f;
    }
}
