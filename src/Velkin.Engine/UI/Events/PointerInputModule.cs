/*
 * Turns per-frame pointer states into interface events. A subclass gets a record from
 * GetPointerData, calls UpdatePointer to move it and raycast, then ProcessPointer, whose steps all
 * read the hit just stored. The record carries press, click and drag state from frame to frame, so
 * an id must keep its record while the pointer is in use. Update, move, submit and cancel events
 * take another path, straight to the event system's selected object.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>
/// The base of pointer modules: a record per pointer, raycasts, hover, press, click (with click
/// count), potential drag, drag past the threshold, drop and scroll. Subclasses read their devices and
/// call <see cref="ProcessPointer"/> (or the finer steps) with each pointer's state this frame.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;
    public const int FakeTouchesId = -4;

    /// <summary>
    /// Keyed by pointer id. pointerOrder holds the same ids in creation order, so the two must
    /// change together.
    /// </summary>
    [NotCloned] private readonly Dictionary<int, PointerEventData> pointerData = new();
    [NotCloned] private readonly List<int> pointerOrder = new();

    /// <summary>Presses closer together than this, in unscaled seconds, count up the click count.</summary>
    public float multiClickInterval { get; set; } = 0.3f;

    /// <summary>The pointer record for an id; <paramref name="create"/> makes one if missing. True when it was made now.</summary>
    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        // False covers both a record that was found and one that is missing with create off; in
        // the second case data is null despite its type.
        if (pointerData.TryGetValue(id, out data!) || !create) return false;
        data = new PointerEventData(eventSystem) { pointerId = id };
        pointerData[id] = data;
        pointerOrder.Add(id);
        return true;
    }

    protected void RemovePointerData(PointerEventData data)
    {
        pointerData.Remove(data.pointerId);
        pointerOrder.Remove(data.pointerId);
    }

    protected PointerEventData? GetLastPointerEventData(int id) => pointerData.TryGetValue(id, out var d) ? d : null;

    /// <summary>The pointer records in the order they were made.</summary>
    protected IEnumerable<PointerEventData> pointers
    {
        // Iterating over a copy of the ids lets handlers add or remove pointers meanwhile; the
        // lookup skips records removed since.
        get { foreach (int id in pointerOrder.ToArray()) if (pointerData.TryGetValue(id, out var d)) yield return d; }
    }

    public override bool IsPointerOverGameObject(int pointerId)
    {
        var d = GetLastPointerEventData(pointerId);
        return d?.pointerEnter is { } go && go;
    }

    /// <summary>Updates a pointer's position and delta, then raycasts under it.</summary>
    protected void UpdatePointer(PointerEventData data, Vector2 position, Vector2 scrollDelta, bool firstUse)
    {
        data.Reset();
        // Must run before position is overwritten. A new record still holds (0, 0), so without
        // firstUse its first delta would be a jump from the origin. Moving from (100, 50) to (104,
        // 50) gives (4, 0).
        data.delta = firstUse ? Vector2.Zero : position - data.position;
        data.position = position;
        data.scrollDelta = scrollDelta;
        eventSystem.RaycastAll(data, raycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(raycastResultCache);
        // The result list is shared between pointers, so it is emptied once the first hit has been
        // copied out.
        raycastResultCache.Clear();
    }

    /// <summary>One frame of a pointer: press or release first, then hover, then drag, then scroll.</summary>
    protected void ProcessPointer(PointerEventData data, PointerEventData.FramePressState state)
    {
        bool pressed = state is PointerEventData.FramePressState.Pressed or PointerEventData.FramePressState.PressedAndReleased;
        bool released = state is PointerEventData.FramePressState.Released or PointerEventData.FramePressState.PressedAndReleased;
        // The press goes first because it zeroes delta and sets the drag target that ProcessDrag
        // reads later in the same frame.
        ProcessPress(data, pressed, released);
        ProcessMove(data);
        ProcessDrag(data);
        ProcessScroll(data);
    }

    protected virtual void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            // Zero movement makes ProcessDrag return early, so no drag can begin in the frame of
            // the press.
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            DeselectIfSelectionChanged(current, data);
            // Hover is brought up to date before pointer-down is sent, so the object is entered
            // before it is pressed.
            if (!ReferenceEquals(data.pointerEnter, current))
            {
                HandlePointerExitAndEnter(data, current);
                data.pointerEnter = current;
            }

            // The press belongs to whatever handles pointer-down going up from the hit, or else to
            // the nearest click handler. It can therefore differ from pointerClick, which is
            // looked up separately below.
            var pressTarget = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.unscaledTime;
            // The gap is measured from the previous press, not the first. With an interval of 0.3,
            // presses on one target at 1.0, 1.2 and 1.4 count 1, 2, 3, and one at 1.8 starts again
            // at 1.
            if (pressTarget is not null && ReferenceEquals(pressTarget, data.lastPress) && now - data.clickTime < multiClickInterval)
                data.clickCount++;
            else
                data.clickCount = 1;
            data.clickTime = now;
            // Must follow the comparison above: this assignment moves the old value, normally null
            // after a release, into lastPress.
            data.pointerPress = pressTarget;
            data.rawPointerPress = current;
            data.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }

        if (released)
        {
            // Pointer-up goes to the object that took the press, even if the pointer has since
            // left it.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // A click needs the release to resolve to the same click handler as the press, so
            // sliding off a button before letting go gives none. Moving between two children of
            // one handler still counts.
            if (data.pointerClick is not null && ReferenceEquals(data.pointerClick, clickHandler) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
            // Drop goes to what lies under the pointer and comes before end-drag on the dragged
            // object. Both the dragging flag and pointerDrag are cleared only afterwards, so the
            // handlers can still read them.
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            if (!ReferenceEquals(current, data.pointerEnter))
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, current);
            }
        }
    }

    /// <summary>Hover: enter and exit as the object under the pointer changes.</summary>
    protected virtual void ProcessMove(PointerEventData data)
    {
        var target = data.pointerCurrentRaycast.gameObject;
        HandlePointerExitAndEnter(data, target);
    }

    /// <summary>
    /// Compares squared lengths to avoid a square root. With a threshold of 10, a move of (6, 8)
    /// gives 100 &gt;= 100 and starts the drag.
    /// </summary>
    protected virtual bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    protected virtual void ProcessDrag(PointerEventData data)
    {
        // A pointer that holds still sends no drag events, even in the middle of a drag.
        if (data.pointerDrag is null || !data.pointerDrag || !data.IsPointerMoving()) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, eventSystem.pixelDragThreshold, data.useDragThreshold))
        {
            // Begin-drag handlers still see dragging as false; the first drag event follows in the
            // same frame.
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.dragging)
        {
            // A drag that starts cancels the press: no click, and the pressed look goes.
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    protected virtual void ProcessScroll(PointerEventData data)
    {
        if (!data.IsScrolling()) return;
        ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.gameObject, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>A press on something other than the selection clears the selection.</summary>
    protected void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData pointerEvent)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        // The selectable object is looked up from the hit, so pressing a child of the selected
        // object keeps the selection.
        if (!ReferenceEquals(selectHandler, eventSystem.currentSelectedGameObject))
            eventSystem.SetSelectedGameObject(null, pointerEvent);
    }

    /// <summary>Ends every pointer: exits, releases, ends drags, and forgets the records.</summary>
    protected void ClearSelection()
    {
        // Takes the records into an array first, since the handlers called below may change the
        // set.
        foreach (var data in pointers.ToArray())
        {
            HandlePointerExitAndEnter(data, null);
            if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        // With the records gone, the next GetPointerData that creates one returns true again,
        // which marks a first use.
        pointerData.Clear();
        pointerOrder.Clear();
        eventSystem.SetSelectedGameObject(null, GetBaseEventData());
    }

    /// <summary>Sends update-selected to the selection; true when it used the event.</summary>
    protected bool SendUpdateEventToSelectedObject()
    {
        var selected = eventSystem.currentSelectedGameObject;
        if (selected is null) return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    /// <summary>Sends a move to the selection (selecting the first selected object if there is none).</summary>
    protected bool SendMoveEventToSelectedObject(float x, float y, float deadZone = 0.6f)
    {
        var axis = GetAxisEventData(x, y, deadZone);
        if (axis.moveDir == MoveDirection.None) return false;
        var selected = eventSystem.currentSelectedGameObject;
        if (selected is null)
        {
            // With nothing selected, the move only picks the starting object and is not passed on
            // to it. It counts as handled even if there is no object to pick.
            if (eventSystem.firstSelectedGameObject is { } first && first) eventSystem.SetSelectedGameObject(first, GetBaseEventData());
            return true;
        }
        ExecuteEvents.Execute(selected, axis, ExecuteEvents.moveHandler);
        return axis.used;
    }

    protected bool SendSubmitEventToSelectedObject(bool submit, bool cancel)
    {
        var selected = eventSystem.currentSelectedGameObject;
        if (selected is null) return false;
        // Submit and cancel share one event record, so the result is true if either handler used
        // it.
        var data = GetBaseEventData();
        if (submit) ExecuteEvents.Execute(selected, data, ExecuteEvents.submitHandler);
        if (cancel) ExecuteEvents.Execute(selected, data, ExecuteEvents.cancelHandler);
        return data.used;
    }

    public override string ToString() => $"{GetType().Name} with {pointerData.Count} pointers";
}
