using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Screens;

/// <summary>Shown from the crash until the end-of-run screen: the end button, photo mode and the controller's time controls.</summary>
public class CrashScreen : Behaviour
{
    public const string EndButtonPath = "EndButton";

    public Button? endButton;

    protected override void Awake() => endButton = ScreenChild.Button(transform, EndButtonPath, OnEndClicked);

    protected override void OnEnable()
    {
        EnableInteraction(true);
        Gamepad.SetFirstButtonForNavigation(endButton);
    }

    public void OnEndClicked()
    {
        if (endButton is not null && !endButton.interactable) return;
        EnableInteraction(false);
        HUDManager.instance?.GoToEndScreen();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    public void EnableInteraction(bool enable) => ScreenChild.SetInteractable(endButton, enable);

    protected override void Update()
    {
        if (!HUDManager.switchedThisFrame && Gamepad.GetButtonDown(Gamepad.Button.SCREENSHOT) && CameraManager.instance is { } cameras && cameras && GameManager.instance is { } gm && gm)
        {
            gm.ScreenshotMode();
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        }
        UpdateTimeControls();
    }

    // Whether the slow or fast time now running was started by the controller's action button: only such a hold is
    // let go when the focus leaves the time controls, so one held by the pointer on its button keeps running.
    private static bool heldByController;

    static CrashScreen() => ProcessState.Register(typeof(CrashScreen), () => heldByController = false);

    /// <summary>The slow and fast controls held with the controller's action button; shared with photo mode.</summary>
    public static void UpdateTimeControls()
    {
        if (!Gamepad.UsingGamepad() || Gamepad.GetCurrentlySelected() is not { } selected || TimeScaleController.instance is not { } time || !time) return;
        if (selected.GetComponent<TimeControlButton>() is not { } control)
        {
            if (!heldByController) return;
            heldByController = false;
            time.SlowButtonUp();
            time.FastButtonUp();
            return;
        }
        bool slow = control.direction == TimeControlButton.Direction.Slow;
        if (Gamepad.GetButtonDown(Gamepad.Button.ACTION))
        {
            heldByController = true;
            if (slow) time.SlowButtonDown();
            else time.FastButtonDown();
        }
        if (Gamepad.GetButtonUp(Gamepad.Button.ACTION))
        {
            heldByController = false;
            if (slow) time.SlowButtonUp();
            else time.FastButtonUp();
        }
        if (!heldByController) return;
        if (slow) time.FastButtonUp();
        else time.SlowButtonUp();
    }
}
