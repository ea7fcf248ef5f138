using System.Text;

namespace Velkin.Game.UI;

/// <summary>
/// The touch-only interface input module: presses, clicks, drops and exits of the player's fingers.
/// It asks to be active only while a finger is down and never leaves a selection behind, so touch play
/// shows no highlighted button and controller navigation can take over through the standalone module.
/// </summary>
public class TarvexTouchInputModule : PointerInputModule
{
    public bool forceModuleActive { get; set; }

    public bool allowActivationOnStandalone
    {
        get => forceModuleActive;
        set => forceModuleActive = value;
    }

    public override bool IsModuleSupported() => forceModuleActive || input.touchSupported;

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule()) return false;
        if (forceModuleActive) return true;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!IsMouse(touch) && touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a touch is the desktop mouse's left button, which the engine reports as touch 0: the standalone
    /// module clicks with it beside the keys, so it neither wakes this module nor leaves controller mode.
    /// </summary>
    public static bool IsMouse(Touch touch) =>
        Input.mouseAsTouch && touch.fingerId == 0 && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        ClearSelection();
    }

    public override void UpdateModule() { }

    public override void Process()
    {
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            bool made = GetPointerData(touch.fingerId, out var data, true);
            UpdatePointer(data, touch.position, Vector2.Zero, made);
            data.button = PointerEventData.InputButton.Left;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessTouchPress(data, touch.phase == TouchPhase.Began, released);
            if (released)
            {
                RemovePointerData(data);
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
    }

    /// <summary>
    /// Press or release, then nothing stays selected. A finger's record lives until it is lifted, so the
    /// release pairs with its own press: a click only where the press began, and drags carry across frames.
    /// </summary>
    protected void ProcessTouchPress(PointerEventData data, bool pressed, bool released)
    {
        ProcessPress(data, pressed, released);
        if (released) HandlePointerExitAndEnter(data, null);
        if (eventSystem.currentSelectedGameObject is not null) eventSystem.SetSelectedGameObject(null, GetBaseEventData());
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var data in pointers) text.Append("Pointer: ").Append(data.pointerId).Append(' ').Append(data).AppendLine();
        return text.ToString();
    }
}
