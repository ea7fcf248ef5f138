/*
 * Keeps a control's pointer, press and selection flags, derives one visual state from them, and
 * finds the neighbour a directional move leads to. The pointer and selection handlers set a flag
 * and call Refresh, which recomputes the state and passes a change to DoStateTransition. Enabling
 * puts the instance in the static list that FindSelectable searches; disabling takes it out and
 * clears the flags. Select only asks the event system for the selection; the flag itself follows
 * in OnSelect and OnDeselect.
 */
namespace Velkin.Engine.UI;

/// <summary>
/// Something the pointer and the navigation keys can select: normal, highlighted (pointer over),
/// pressed, selected and disabled states tint the target graphic; moves go to the neighbour the
/// navigation names (explicit) or the nearest one in that direction (automatic modes).
/// </summary>
public class Selectable : UIBehaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None,
        ColorTint,
        SpriteSwap,
        Animation,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    /// <summary>
    /// Holds instances in the order they were enabled. FindSelectable keeps the earlier one when
    /// two score the same.
    /// </summary>
    private static readonly List<Selectable> All = new();

    private Navigation navigationValue = Navigation.defaultNavigation;
    private ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    private bool interactableValue = true;
    private Graphic? target;

    /// <summary>
    /// pointerDown stays set when the pointer leaves with the button held, so coming back shows
    /// Pressed again.
    /// </summary>
    [NotCloned] private bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// Mirrors membership in All, so a repeated enable adds no duplicate.
    /// </summary>
    [NotCloned] private bool listed;
    /// <summary>
    /// The state Refresh passed on last. -1 equals no real state, so the next Refresh cannot be
    /// skipped as unchanged.
    /// </summary>
    [NotCloned] private SelectionState shown = (SelectionState)(-1);

    /// <summary>
    /// Copies the list on each read, so callers may enable or disable controls while looping over
    /// it.
    /// </summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => All.ToArray();

    public static int allSelectableCount => All.Count;

    public Navigation navigation { get => navigationValue; set => navigationValue = value; }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors
    {
        get => colorsValue;
        // New colours leave the state as it was, and only an instant refresh repaints an unchanged
        // state.
        set { colorsValue = value; Refresh(true); }
    }

    public Graphic? targetGraphic
    {
        get => target;
        set { target = value; Refresh(true); }
    }

    public Image? image
    {
        get => target as Image;
        set => targetGraphic = value;
    }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // interactableValue is already false here, so an OnDeselect raised by this call works
            // out Disabled. A selection change already under way is not interrupted by a second
            // one.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting)
                es.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.Interactable(transform);

    /// <summary>
    /// The first match wins: a selected control under the pointer shows Selected, not Highlighted,
    /// and a press dragged off it falls back to Selected or Normal.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsPressed() => isActiveAndEnabled && pointerDown && pointerInside;

    protected bool IsHighlighted() => isActiveAndEnabled && pointerInside && !pointerDown;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(MoveDirection.Left);
    public virtual Selectable? FindSelectableOnRight() => Find(MoveDirection.Right);
    public virtual Selectable? FindSelectableOnUp() => Find(MoveDirection.Up);
    public virtual Selectable? FindSelectableOnDown() => Find(MoveDirection.Down);

    /// <summary>
    /// Explicit links come back without a check that they can be used; OnMove makes that check.
    /// </summary>
    private Selectable? Find(MoveDirection dir)
    {
        var nav = navigationValue;
        if (nav.mode == Navigation.Mode.Explicit)
        {
            var s = dir switch
            {
                MoveDirection.Left => nav.selectOnLeft,
                MoveDirection.Right => nav.selectOnRight,
                MoveDirection.Up => nav.selectOnUp,
                _ => nav.selectOnDown,
            };
            // The second test is the object's own conversion to bool, so a reference that is not
            // null can still count as no link.
            return s is not null && s ? s : null;
        }
        bool horizontal = dir is MoveDirection.Left or MoveDirection.Right;
        if (nav.mode == Navigation.Mode.None) return null;
        if (nav.mode == Navigation.Mode.Horizontal && !horizontal) return null;
        if (nav.mode == Navigation.Mode.Vertical && horizontal) return null;
        var d = dir switch
        {
            MoveDirection.Left => new Vector3(-1f, 0f, 0f),
            MoveDirection.Right => new Vector3(1f, 0f, 0f),
            MoveDirection.Up => new Vector3(0f, 1f, 0f),
            _ => new Vector3(0f, -1f, 0f),
        };
        // Directions turn with the control: one rotated a quarter turn about z looks along the
        // world's vertical axis for its left and right.
        return FindSelectable(transform.rotation * d);
    }

    /// <summary>The nearest interactable selectable whose centre lies in the world direction <paramref name="dir"/>.</summary>
    public Selectable? FindSelectable(Vector3 dir)
    {
        // With unit length, the dot product below is a distance along the direction.
        dir = Vector3.Normalize(dir);
        var from = Centre(this);
        float best = float.NegativeInfinity;
        Selectable? found = null;
        foreach (var s in All)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.navigationValue.mode == Navigation.Mode.None) continue;
            // Centres are compared in world space, so controls under different parents can be
            // neighbours.
            var v = Centre(s) - from;
            // The cone lets the sideways part be at most twice the forward part. Looking right, an
            // offset of (100, 150) passes and (100, 250) does not. Requiring a positive value also
            // rules out coinciding centres, which would divide by zero in the score.
            float along = Vector3.Dot(dir, v);
            // Only what lies within a cone around the direction, not what is merely a little that way.
            if (along <= 0f || (v - dir * along).Length() > along * 2f) continue;
            // Favour what lies straight ahead over what is near but off to the side.
            float score = along / v.LengthSquared();
            // The score is the cosine of the angle divided by the distance. An offset of (100, 0)
            // scores 0.01 and beats (60, 60) with about 0.0083, although the latter is nearer.
            if (score > best) { best = score; found = s; }
        }
        return found;
    }

    private static Vector3 Centre(Selectable s)
    {
        var rt = s.rectTransform;
        // Uses the middle of the rectangle rather than the pivot, so the pivot setting does not
        // skew the search.
        return rt.TransformPoint(new Vector3(rt.rect.center, 0f));
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // A link to a hidden or greyed control leads nowhere: the focus stays, and the move stays unused.
        if (next is null || !next.isActiveAndEnabled || !next.IsInteractable()) return;
        eventData.Use();
        next.Select();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selecting comes before the press flag is set, so the refresh at the end settles on
        // Pressed. With navigation mode None the control can be pressed but does not take the
        // selection.
        if (IsInteractable() && navigationValue.mode != Navigation.Mode.None && EventSystem.current is { } es)
            es.SetSelectedGameObject(gameObject, eventData);
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Only the left button set the flag, so releasing another button during a press must not
        // clear it.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }

    /// <summary>Shows a state: the colour-tint transition fades the target graphic's tint.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || target is null || !target) return;
        var c = state switch
        {
            SelectionState.Highlighted => colorsValue.highlightedColor,
            SelectionState.Pressed => colorsValue.pressedColor,
            SelectionState.Selected => colorsValue.selectedColor,
            SelectionState.Disabled => colorsValue.disabledColor,
            _ => colorsValue.normalColor,
        };
        target.CrossFadeColor(c * colorsValue.colorMultiplier, instant ? 0f : colorsValue.fadeDuration, true, true);
    }

    private void Refresh(bool instant)
    {
        // An inactive control is not painted; EngineEnable repaints it in full when it comes back.
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (state == shown && !instant) return;
        shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Re-evaluates the shown state (after a canvas group's interactivity changed).</summary>
    internal void RefreshState() => Refresh(false);

    internal override void EngineAwake()
    {
        base.EngineAwake();
        // A target assigned beforehand is kept; otherwise the graphic on the same object is used.
        target ??= GetComponent<Graphic>();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (!listed) { listed = true; All.Add(this); }
        // The event system may already hold this object as its selection, so the flag is read from
        // there rather than left to a later OnSelect.
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) hasSelection = true;
        shown = (SelectionState)(-1);
        Refresh(true);
    }

    internal override void EngineDisable()
    {
        if (listed) { listed = false; All.Remove(this); }
        pointerInside = pointerDown = hasSelection = false;
        shown = (SelectionState)(-1);
        // Calls the transition directly, because Refresh ignores inactive controls and would
        // choose the state itself. The graphic is left with its normal tint.
        if (target is not null && target) DoStateTransition(SelectionState.Normal, true);
        base.EngineDisable();
    }

    internal static void ResetAll() => All.Clear();
}
