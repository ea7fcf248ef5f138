/*
 * Holds the state of one pointer between frames, so a release can be matched to its press and a
 * drag to its start. PointerInputModule writes position, delta and the current raycast first, then
 * the press, click and drag members as it sends events. Clearing pointerPress on release is what
 * fills lastPress for the next press.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>One pointer (a mouse button or a finger): where it is, what it pressed, hovers and drags.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    public enum FramePressState
    {
        Pressed,
        Released,
        PressedAndReleased,
        NotChanged,
    }

    private readonly List<GameObject> hoveredList = new();
    private GameObject? pressTarget;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that received the press (the click handler found up from what was hit).</summary>
    public GameObject? pointerPress
    {
        get => pressTarget;
        set
        {
            // Assigning the same object again must not overwrite lastPress. Pressing A and
            // releasing (null) leaves lastPress at A.
            if (ReferenceEquals(pressTarget, value)) return;
            lastPress = pressTarget;
            pressTarget = value;
        }
    }

    public GameObject? lastPress { get; private set; }

    public GameObject? rawPointerPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public GameObject? pointerClick { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object the pointer is inside, outermost first.</summary>
    public IReadOnlyList<GameObject> hovered => hoveredList;

    /// <summary>
    /// This is the same list that hovered exposes, so changes show there at once.
    /// </summary>
    internal List<GameObject> hoveredMutable => hoveredList;

    public bool eligibleForClick { get; set; }

    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>
    /// Each press sets this back to true; clearing it after that lets the first movement start the
    /// drag.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>
    /// Null when the current raycast has no module, as after a miss.
    /// </summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} delta {delta} press {pointerPress?.name ?? "none"} drag {pointerDrag?.name ?? "none"} enter {pointerEnter?.name ?? "none"}";
}
