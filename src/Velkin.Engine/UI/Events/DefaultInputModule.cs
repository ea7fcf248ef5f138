/*
 * Turns the engine's input into interface events, once per frame while EventSystem has this module
 * active. Process first lets the selected object hear its update, then tries navigation, then
 * submit and cancel, each step only if the one before did not use the input. Pointer work follows
 * regardless, from the mouse if present and otherwise from touches. The repeat state for held
 * directions lives in three fields that only ProcessNavigation touches.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>
/// A plain pointer and navigation module over the engine's input: the three mouse buttons (or the
/// touches when no mouse is present), scroll, the "Horizontal"/"Vertical" axes with key repeat, and
/// "Submit"/"Cancel". On activation it selects the event system's first selected object.
/// </summary>
public class DefaultInputModule : PointerInputModule
{
    /// <summary>
    /// In unscaled time, so key repeat keeps its pace when the game's time scale changes.
    /// </summary>
    [NotCloned] private float nextMoveTime;
    [NotCloned] private Vector2 lastMove;
    [NotCloned] private int consecutiveMoves;

    public string horizontalAxis { get; set; } = "Horizontal";
    public string verticalAxis { get; set; } = "Vertical";
    public string submitButton { get; set; } = "Submit";
    public string cancelButton { get; set; } = "Cancel";

    /// <summary>Moves per second while a direction is held, after the first repeat delay.</summary>
    public float inputActionsPerSecond { get; set; } = 10f;

    public float repeatDelay { get; set; } = 0.5f;

    public float moveDeadZone { get; set; } = 0.6f;

    public override void ActivateModule()
    {
        // A live selection is kept, and selecting it again sends no events; the first selected
        // object is used only when nothing is selected.
        var toSelect = eventSystem.currentSelectedGameObject ?? eventSystem.firstSelectedGameObject;
        eventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
    }

    public override void DeactivateModule() => ClearSelection();

    public override void Process()
    {
        // Without focus nothing is sent, pointer events included.
        if (!eventSystem.isFocused) return;
        bool used = SendUpdateEventToSelectedObject();
        if (eventSystem.sendNavigationEvents)
        {
            // A move that was used also holds back submit and cancel for this frame.
            if (!used) used |= ProcessNavigation();
            if (!used) SendSubmitEventToSelectedObject(input.GetButtonDown(submitButton), input.GetButtonDown(cancelButton));
        }
        if (input.mousePresent) ProcessMouse();
        else ProcessTouches();
    }

    private bool ProcessNavigation()
    {
        var move = new Vector2(input.GetAxisRaw(horizontalAxis), input.GetAxisRaw(verticalAxis));
        // Compares squared lengths, which spares a root. Falling inside the dead zone clears the
        // history, so the next push counts as new and moves at once.
        if (move.LengthSquared() < moveDeadZone * moveDeadZone)
        {
            consecutiveMoves = 0;
            lastMove = Vector2.Zero;
            return false;
        }
        float now = Time.unscaledTime;
        // A positive dot product means less than 90 degrees apart: (1,0) then (1,1) continues a
        // move, while (1,0) then (0,1) gives 0 and starts a new one without waiting.
        bool sameDirection = Vector2.Dot(move, lastMove) > 0f;
        if (sameDirection && now < nextMoveTime) return false;
        bool used = SendMoveEventToSelectedObject(move.X, move.Y, moveDeadZone);
        // With the defaults, a direction held from time 0 moves at about 0, 0.5, 0.6 and 0.7: the
        // first wait is repeatDelay, later ones 1/10 second. A rate of 0 makes that wait infinite,
        // so repeating stops after the second move.
        nextMoveTime = now + (sameDirection && consecutiveMoves > 0 ? 1f / inputActionsPerSecond : repeatDelay);
        consecutiveMoves = sameDirection ? consecutiveMoves + 1 : 1;
        lastMove = move;
        return used;
    }

    private void ProcessMouse()
    {
        var position = input.mousePosition;
        for (int button = 0; button < 3; button++)
        {
            // Counts down from -1, giving the buttons -1, -2 and -3, so each keeps its own press
            // and drag record.
            int id = MouseLeftId - button;
            bool made = GetPointerData(id, out var data, true);
            UpdatePointer(data, position, button == 0 ? input.mouseScrollDelta : Vector2.Zero, made);
            data.button = (PointerEventData.InputButton)button;
            // Both can be true in one frame when a click is shorter than the frame; the combined
            // state then sends press and release together.
            bool down = input.GetMouseButtonDown(button), up = input.GetMouseButtonUp(button);
            var state = down && up ? PointerEventData.FramePressState.PressedAndReleased
                : down ? PointerEventData.FramePressState.Pressed
                : up ? PointerEventData.FramePressState.Released
                : PointerEventData.FramePressState.NotChanged;
            // Hover and scroll belong to the left button's record only.
            if (button == 0) ProcessPointer(data, state);
            else
            {
                ProcessPress(data, state is PointerEventData.FramePressState.Pressed or PointerEventData.FramePressState.PressedAndReleased,
                    state is PointerEventData.FramePressState.Released or PointerEventData.FramePressState.PressedAndReleased);
                ProcessDrag(data);
            }
        }
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            // The finger id keys the record, so a touch keeps its press and drag state even if its
            // index changes between frames.
            bool made = GetPointerData(touch.fingerId, out var data, true);
            UpdatePointer(data, touch.position, Vector2.Zero, made);
            data.button = PointerEventData.InputButton.Left;
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPress(data, pressed, released);
            if (!released)
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
            else
            {
                // A lifted finger hovers over nothing, so the objects it was over get their exit
                // before its record is dropped.
                HandlePointerExitAndEnter(data, null);
                RemovePointerData(data);
            }
        }
    }
}
