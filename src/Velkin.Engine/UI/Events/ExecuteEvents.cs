/*
 * Delivers events to components by handler interface. A caller passes a target, the event data and
 * one of the ready-made delegates; Execute gathers the matching components and calls each one,
 * while ExecuteHierarchy repeats that up the parents until an object has a handler. CanHandleEvent
 * and GetEventHandler apply the same test without sending anything. ShouldSendTo is the single
 * rule for who may receive, so asking and sending agree.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>
/// Ties a handler interface to its method, which lets one generic Execute serve every event.
/// </summary>
public delegate void EventFunction<T1>(T1 handler, BaseEventData eventData);

/// <summary>
/// Delivers an event to the handlers on an object (its active, enabled behaviours implementing the
/// handler interface), or to the first object up the hierarchy that has one.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Each delegate is created once and captures nothing, so sending an event allocates no
    /// closure. Those whose method takes a derived data type check it first.
    /// </summary>
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = static (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IDropHandler> dropHandler { get; } = static (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IScrollHandler> scrollHandler { get; } = static (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));
    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = static (h, d) => h.OnUpdateSelected(d);
    public static EventFunction<ISelectHandler> selectHandler { get; } = static (h, d) => h.OnSelect(d);
    public static EventFunction<IDeselectHandler> deselectHandler { get; } = static (h, d) => h.OnDeselect(d);
    public static EventFunction<IMoveHandler> moveHandler { get; } = static (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d));
    public static EventFunction<ISubmitHandler> submitHandler { get; } = static (h, d) => h.OnSubmit(d);
    public static EventFunction<ICancelHandler> cancelHandler { get; } = static (h, d) => h.OnCancel(d);

    /// <summary>
    /// Null data fails as well, reported as "null". Within Execute the exception is caught like one
    /// from the handler itself, so it is logged unless exceptions are set to be rethrown.
    /// </summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class =>
        data as T ?? throw new ArgumentException($"ExecuteEvents: the event needs {typeof(T).Name}, got {data?.GetType().Name ?? "null"}", nameof(data));

    /// <summary>Calls every handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // The second test catches an object that has been destroyed but is still referenced.
        if (target is null || !target || functor is null) return false;
        var handlers = ScratchList<T>.Rent();
        // Gathered before the first call, so a handler that adds or removes components does not
        // disturb the loop.
        Collect(target, handlers);
        // Records that a handler exists, not that it succeeded or used the event; it stays true
        // even if the handler throws.
        bool any = handlers.Count > 0;
        try
        {
            foreach (var h in handlers)
            {
                // The cast goes through object because T is known only as an interface; it holds
                // since Collect takes handlers from the component list alone.
                var c = (Component)(object)h;
                // An earlier handler in this loop may have destroyed this one. One that was merely
                // disabled meanwhile is still called.
                if (c.isDestroyed) continue;
                // Guarded inline rather than through a closure: the selected object hears an update every frame.
                try
                {
                    functor(h, eventData);
                }
                catch (Exception e) when (!Runtime.rethrowExceptions)
                {
                    // Logged against the component, and the loop goes on, so one failing handler
                    // does not silence the others.
                    Debug.LogException(e, c);
                }
            }
        }
        finally
        {
            // In a finally block so that the rented list goes back even when an exception is
            // rethrown.
            ScratchList<T>.Return(handlers);
        }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upward that handles the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        // Stops at the first object with a handler, whether or not the event was marked used. A
        // press on a label without handlers thus reaches the button that holds it, and nothing
        // above the button.
        for (Transform? t = root is not null && root ? root.transform : null; t is not null; t = t.parent)
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return false;
        // Returns on the first match and needs no list, unlike Collect.
        foreach (var c in go.componentList)
            if (c is T && ShouldSendTo(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upward with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Finds the object ExecuteHierarchy would stop at, without calling it, so a caller can
        // compare or remember it first.
        for (Transform? t = root is not null && root ? root.transform : null; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static void Collect<T>(GameObject go, List<T> into) where T : class
    {
        // Keeps component order, which is therefore the order handlers are called in.
        foreach (var c in go.componentList)
            if (c is T h && ShouldSendTo(c)) into.Add(h);
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state here, so only destruction rules it
    /// out; a Behaviour must also be active and enabled.
    /// </summary>
    private static bool ShouldSendTo(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
