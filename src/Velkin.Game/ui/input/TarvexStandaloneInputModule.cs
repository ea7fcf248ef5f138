using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// The interface input module for keys, controller axes, touches and the mouse. Two axis pairs (stick
/// and pad) with per-pair inversion and a dead zone applied before they are summed, a navigation pad
/// read from key presses, submit by button name or key code, a switch that stops mouse handling, and
/// deselection after every touch and mouse release. <see cref="Gamepad"/> configures it.
/// </summary>
public partial class TarvexStandaloneInputModule : PointerInputModule
{
    private const float MoveDeadZone = 0.6f;

    /// <summary>The module constructed last.</summary>
    public static TarvexStandaloneInputModule? current;

    private float m_PrevActionTime;
    private Vector2 m_LastMoveVector;
    private int m_ConsecutiveMoveCount;
    // The focus a move last saw, and whether the direction held now was already down when something else moved it.
    private GameObject? focusSeen;
    private bool heldFromBefore;
    private GameObject? focusedObject;
    private IReadOnlyList<KeyCode> submitAlternates = Array.Empty<KeyCode>();

    public bool verticalAxisInvert;
    public bool verticalAxis2Invert;
    public CustomDirectionLogic? axis1Logic;
    public CustomDirectionLogic? axis2Logic;

    /// <summary>The screen density the event system's drag threshold was set for.</summary>
    public float dragThresholdScaleDpi = 160f;

    public float DEADZONE = 0.25f;

    public TarvexStandaloneInputModule() => current = this;

    public InputMode inputMode => InputMode.Mouse;

    /// <summary>Keys for UP, DOWN, LEFT, RIGHT (the first four of a key mapping), read as presses; or null.</summary>
    public IReadOnlyList<KeyCode>? navigationPad { get; set; }

    public bool forceModuleActive { get; set; }

    public bool allowActivationOnMobileDevice
    {
        get => forceModuleActive;
        set => forceModuleActive = value;
    }

    public float inputActionsPerSecond { get; set; } = 10f;

    public float repeatDelay { get; set; } = 0.5f;

    public string? horizontalAxis { get; set; } = "Horizontal";

    public string? horizontalAxis2 { get; set; }

    public string? verticalAxis { get; set; } = "Vertical";

    public string? verticalAxis2 { get; set; }

    public string? submitButton { get; set; } = "Submit";

    /// <summary>The submit key used while <see cref="submitButton"/> is null; None submits nothing.</summary>
    public KeyCode submitButtonKC { get; set; }

    /// <summary>Further keys that submit with <see cref="submitButtonKC"/> (the desktop keyboard's Enter and Space).</summary>
    public IReadOnlyList<KeyCode> submitAlternateKeys
    {
        get => submitAlternates;
        set => submitAlternates = value ?? Array.Empty<KeyCode>();
    }

    public string? cancelButton { get; set; } = "Cancel";

    /// <summary>Mouse events are not processed.</summary>
    public bool mouseDisabled { get; private set; }

    public GameObject? GetFocusedObject() => focusedObject;

    public virtual bool ForceAutoSelect() => false;

    public void EnableMouse() => mouseDisabled = false;

    public void DisableMouse()
    {
        mouseDisabled = true;
        DeselectMouse();
    }

    /// <summary>Every pointer leaves what it hovered, and all pointer records are dropped.</summary>
    private void DeselectMouse()
    {
        foreach (var data in pointers.ToArray())
        {
            HandlePointerExitAndEnter(data, null);
            RemovePointerData(data);
        }
    }

    public void HighlightSelected()
    {
        if (eventSystem.currentSelectedGameObject is { } selected)
            ExecuteEvents.Execute(selected, GetBaseEventData(), ExecuteEvents.selectHandler);
    }

    protected override void Start()
    {
        int threshold = eventSystem.pixelDragThreshold;
        eventSystem.pixelDragThreshold = Math.Max(threshold, (int)(Screen.dpi / dragThresholdScaleDpi * threshold));
    }

    /// <summary>The desktop ignores input while the window is in the background.</summary>
    private bool unfocused =>
        !eventSystem.isFocused && Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer;

    public override bool IsModuleSupported() => forceModuleActive || input.mousePresent || input.touchSupported;

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule()) return false;
        if (forceModuleActive) return true;
        if (Moved(horizontalAxis) || Moved(verticalAxis) || Moved(horizontalAxis2) || Moved(verticalAxis2)) return true;
        // The desktop keyboard has no axes: its pad keys and submit key ask for the module instead.
        return NavigationPadPressed() || SubmitKeyPressed();
    }

    public override void ActivateModule()
    {
        if (unfocused) return;
        base.ActivateModule();
        // Taking over from the touch module finds the selection cleared; the controller's first button stands in.
        var toSelect = eventSystem.currentSelectedGameObject ?? eventSystem.firstSelectedGameObject
            ?? (Gamepad.UsingGamepad() ? Gamepad.GetFirstButtonForNavigation()?.gameObject : null);
        eventSystem.SetSelectedGameObject(null, GetBaseEventData());
        eventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
        // The press that woke the module was made on what it now selects.
        focusSeen = eventSystem.currentSelectedGameObject;
    }

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        ClearSelection();
    }

    public override void UpdateModule() { }

    public override void Process()
    {
        if (unfocused) return;
        bool used = SendUpdateEventToSelectedObject();
        if (eventSystem.sendNavigationEvents)
        {
            if (!used) used = SendMoveEventToSelectedObject();
            if (!used) SendSubmitEventToSelectedObject();
        }
        if (!ProcessTouchEvents() && input.mousePresent && !mouseDisabled) ProcessMouseEvent(0);
    }

    // Asked every frame: named checks rather than an iterator of the axis names, which would allocate.
    private bool Moved(string? axis) => !string.IsNullOrEmpty(axis) && !Mathf.Approximately(input.GetAxisRaw(axis), 0f);

    private bool Pressed(string? axis) => !string.IsNullOrEmpty(axis) && input.GetButtonDown(axis);

    private bool NavigationPadPressed()
    {
        if (navigationPad is not { } pad) return false;
        for (int i = 0; i < 4 && i < pad.Count; i++)
            if (pad[i] != Gamepad.BUTTON_NOT_BOUND && Input.GetKeyDown(pad[i])) return true;
        return false;
    }

    private bool SubmitKeyPressed()
    {
        if (submitButton is not null) return false;
        if (submitButtonKC != KeyCode.None && Input.GetKeyDown(submitButtonKC)) return true;
        for (int i = 0; i < submitAlternates.Count; i++)
            if (Input.GetKeyDown(submitAlternates[i])) return true;
        return false;
    }

    private float Raw(string? axis) => string.IsNullOrEmpty(axis) ? 0f : input.GetAxisRaw(axis);

    private Vector2 Pair(string? horizontal, string? vertical, bool invert, CustomDirectionLogic? logic)
    {
        var v = new Vector2(Raw(horizontal), invert ? -Raw(vertical) : Raw(vertical));
        return logic is null ? v : logic(v);
    }

    private float Dead(float v) => MathF.Abs(v) < DEADZONE ? 0f : v;

    /// <summary>Each pair's components inside the dead zone count as 0 before summing; the sum is reduced to its sign.</summary>
    public Vector2 GetRawMoveVector()
    {
        var a = Pair(horizontalAxis, verticalAxis, verticalAxisInvert, axis1Logic);
        var b = Pair(horizontalAxis2, verticalAxis2, verticalAxis2Invert, axis2Logic);
        var move = new Vector2(MathF.Sign(Dead(a.X) + Dead(b.X)), MathF.Sign(Dead(a.Y) + Dead(b.Y)));
        if (navigationPad is { } pad && pad.Count >= 4)
        {
            if (KeyDown(pad[0])) move.Y = 1f;
            if (KeyDown(pad[1])) move.Y = -1f;
            if (KeyDown(pad[2])) move.X = -1f;
            if (KeyDown(pad[3])) move.X = 1f;
        }
        return move;
    }

    private static bool KeyDown(KeyCode key) => key != Gamepad.BUTTON_NOT_BOUND && key != KeyCode.None && Input.GetKeyDown(key);

    /// <summary>A held direction moves once, again after the repeat delay, then at the repeat rate.</summary>
    protected bool SendMoveEventToSelectedObject()
    {
        float t = Time.unscaledTime;
        var v = GetRawMoveVector();
        var focus = eventSystem.currentSelectedGameObject;
        bool still = Mathf.Approximately(v.X, 0f) && Mathf.Approximately(v.Y, 0f);
        // A fresh press of a pad key always moves: the repeat limits are for a held stick or key.
        bool fresh = !still && (Pressed(horizontalAxis) || Pressed(verticalAxis) || Pressed(horizontalAxis2) || Pressed(verticalAxis2) || NavigationPadPressed());
        // A direction held, or pressed, when a screen has set its focus since the last frame (the steering arrows as
        // the crash screen opens) moves nothing until it is let go: the frame's presses were made before the screen
        // was drawn, and only a press made on the screen moves its focus.
        bool focusGiven = focus is not null && !ReferenceEquals(focus, focusSeen);
        if (still) heldFromBefore = false;
        else if (focusGiven) heldFromBefore = true;
        else if (fresh) heldFromBefore = false;
        focusSeen = focus;
        if (still || heldFromBefore)
        {
            m_ConsecutiveMoveCount = 0;
            return false;
        }
        bool allow = fresh;
        bool similar = Vector2.Dot(v, m_LastMoveVector) > 0f;
        if (!allow)
        {
            allow = similar && m_ConsecutiveMoveCount == 1
                ? t > m_PrevActionTime + repeatDelay
                : t > m_PrevActionTime + 1f / inputActionsPerSecond;
        }
        if (!allow) return false;

        var axis = GetAxisEventData(v.X, v.Y, MoveDeadZone);
        if (axis.moveDir == MoveDirection.None)
        {
            m_ConsecutiveMoveCount = 0;
        }
        else
        {
            var selected = eventSystem.currentSelectedGameObject;
            ExecuteEvents.Execute(selected, axis, ExecuteEvents.moveHandler);
            // Where the control's links lead nowhere (or to a hidden or greyed control), the nearest control that
            // way on the screen takes the move, so that no direction with something to reach is a dead end.
            if (!axis.used && ReferenceEquals(selected, eventSystem.currentSelectedGameObject) && selected is not null
                && selected.GetComponent<Selectable>() is { } from && NearestControl.Find(from, axis.moveDir) is { } nearest)
            {
                axis.Use();
                nearest.Select();
            }
            focusSeen = eventSystem.currentSelectedGameObject;
            m_ConsecutiveMoveCount = similar ? m_ConsecutiveMoveCount + 1 : 1;
            m_PrevActionTime = t;
            m_LastMoveVector = v;
        }
        return axis.used;
    }

    protected bool SendSubmitEventToSelectedObject()
    {
        if (eventSystem.currentSelectedGameObject is null) return false;
        bool submit = !string.IsNullOrEmpty(submitButton) && input.GetButtonDown(submitButton);
        bool cancel = !string.IsNullOrEmpty(cancelButton) && input.GetButtonDown(cancelButton);
        submit |= SubmitKeyPressed();
        return SendSubmitEventToSelectedObject(submit, cancel);
    }

    /// <summary>Every direct touch: press step, then release (record dropped, nothing left selected) or hover and drag.</summary>
    protected bool ProcessTouchEvents()
    {
        int count = input.touchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            var (data, pressed, released) = TouchPointer(touch);
            ProcessTouchPress(data, pressed, released);
            if (released)
            {
                RemovePointerData(data);
                eventSystem.SetSelectedGameObject(null, GetBaseEventData());
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        return count > 0;
    }

    private (PointerEventData data, bool pressed, bool released) TouchPointer(Touch touch)
    {
        bool made = GetPointerData(touch.fingerId, out var data, true);
        UpdatePointer(data, touch.position, Vector2.Zero, made);
        data.button = PointerEventData.InputButton.Left;
        return (data, touch.phase == TouchPhase.Began, touch.phase is TouchPhase.Ended or TouchPhase.Canceled);
    }

    protected void ProcessTouchPress(PointerEventData data, bool pressed, bool released)
    {
        ProcessPress(data, pressed, released);
        if (released) HandlePointerExitAndEnter(data, null);
    }

    /// <summary>The protected entry: the mouse, unless its handling is switched off.</summary>
    protected void ProcessMouseEvent()
    {
        if (!mouseDisabled) ProcessMouseEvent(0);
    }

    /// <summary>Left button with hover, then right and middle; scroll on the left record.</summary>
    protected void ProcessMouseEvent(int id)
    {
        var position = input.mousePosition;
        for (int button = 0; button < 3; button++)
        {
            bool made = GetPointerData(MouseLeftId - button - id, out var data, true);
            UpdatePointer(data, position, button == 0 ? input.mouseScrollDelta : Vector2.Zero, made);
            data.button = (PointerEventData.InputButton)button;
            bool down = input.GetMouseButtonDown(button), up = input.GetMouseButtonUp(button);
            if (button == 0) focusedObject = data.pointerCurrentRaycast.gameObject;
            ProcessMousePress(data, down, up);
            if (button == 0) ProcessMove(data);
            ProcessDrag(data);
            if (button == 0 && !Mathf.Approximately(data.scrollDelta.LengthSquared(), 0f))
            {
                var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
                ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.scrollHandler);
            }
        }
    }

    protected void ProcessMousePress(PointerEventData data, bool pressed, bool released)
    {
        ProcessPress(data, pressed, released);
        if (released) eventSystem.SetSelectedGameObject(null, GetBaseEventData());
    }

    static TarvexStandaloneInputModule() => ProcessState.Register(typeof(TarvexStandaloneInputModule), ResetStatics);

    private static void ResetStatics()
    {
        current = null;
    }
}
