/*
 * Moves a content rect behind a viewport in answer to drags, wheel input, inertia and normalized
 * positions. The drag handlers record where the gesture began and place the content from there,
 * while Step handles the glide and spring-back and measures velocity during a drag. These paths
 * share CalculateOffset, which tells how far the content is from covering the view, and
 * SetContentPosition, which writes the position and raises the change event. Enabling registers
 * the component with UIModule, and disabling ends the drag and removes it.
 */
namespace Velkin.Engine.UI;

/// <summary>
/// Drags and scrolls its content inside the viewport. Elastic content springs back after being pulled
/// past an edge, clamped content stops there; released content keeps moving with inertia. Stepped by
/// the interface module after LateUpdate on unscaled time.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public class ScrollRectEvent : UIEvent<Vector2> { }

    private ScrollRectEvent changed = new();

    /// <summary>
    /// pointerStart is in the viewport's local space; contentStart and previousPosition are
    /// anchored positions of the content, the latter as the last Step left it.
    /// </summary>
    [NotCloned] private Vector2 pointerStart, contentStart, previousPosition;
    [NotCloned] private bool dragging;
    [NotCloned] internal bool listed;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public Vector2 velocity { get; set; }

    public ScrollRectEvent onValueChanged
    {
        get => changed;
        set => changed = value ?? new ScrollRectEvent();
    }

    private RectTransform viewRect => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are written one after the other, so a change on both raises onValueChanged
        // twice.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Stops gliding content before a drag has begun, so the content does not slide on under
        // the pointer.
        if (eventData.button == PointerEventData.InputButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null || !IsActive()) return;
        // Measured in the viewport's space because the viewport stays put while the content moves;
        // measuring in the content's space would feed its own movement back into the drag.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || eventData.button != PointerEventData.InputButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Worked out from the start of the drag rather than the last event, so rounding and edge
        // corrections do not add up.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at the edge; for elastic movement the lines below give
        // back part of the overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Pulled past an edge, the content follows less and less.
            var view = viewRect.rect.size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (content is null || !IsActive()) return;
        var d = data.scrollDelta;
        // A view that scrolls on one axis takes the stronger wheel axis, so an ordinary wheel can
        // also move a horizontal list. There d.Y = 1 becomes d.X = -1 and the content moves left
        // by scrollSensitivity.
        if (vertical && !horizontal) d = new Vector2(0f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y);
        if (horizontal && !vertical) d = new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? -d.Y : d.X, 0f);
        var position = content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        // Only clamped content is held here; elastic content may pass the edge and is pulled back
        // by Step.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    internal void Step(float dt)
    {
        // A zero dt would also divide by zero in the velocity measurement below.
        if (content is null || dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        var v = velocity;
        if (!dragging && (offset != Vector2.Zero || v != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y, o = axis == 0 ? offset.X : offset.Y, s = axis == 0 ? v.X : v.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // The spring aims at the covering position p + o and runs even with inertia
                    // off. It carries its speed in s, so a fast release flows into the
                    // spring-back.
                    p = Mathf.SmoothDamp(p, p + o, ref s, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(s) < 1f) s = 0f;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, 13.5% of the
                    // speed is left after one second, however many steps that took.
                    s *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(s) < 1f) s = 0f;
                    p += s * dt;
                }
                else s = 0f;
                if (axis == 0) { position.X = p; v.X = s; } else { position.Y = p; v.Y = s; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            velocity = v;
            SetContentPosition(position);
        }
        if (dragging && inertia)
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            // Blends toward the latest speed so one uneven frame does not decide the throw: dt =
            // 0.02 moves velocity 20% of the way, and from 0.1 up it is replaced.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Stored while idle too, so a new drag's first speed covers one step and not the time
        // since the last drag.
        previousPosition = content.anchoredPosition;
    }

    /// <summary>
    /// Every content move in this class ends here. An axis that is switched off keeps its current
    /// value, and an unchanged position returns early, so listeners hear only real moves.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        changed.Invoke(normalizedPosition);
    }

    /// <summary>The content's bounds in the viewport's space; content smaller than the view counts as view-sized, around its pivot.</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        // Takes the content's rect through world space into the viewport's space. Callers must
        // have checked that content is not null.
        var b = CanvasWalk.Bounds(content!.rect, content.localToWorldMatrix * viewRect.worldToLocalMatrix);
        var view = viewRect.rect;
        Vector2 min = b.min, max = b.max, size = b.size;
        var pivot = content.pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float viewSize = axis == 0 ? view.width : view.height;
            float own = axis == 0 ? size.X : size.Y;
            if (own >= viewSize) continue;
            float grow = viewSize - own;
            float p = axis == 0 ? pivot.X : pivot.Y;
            // The pivot decides which side gets the extra room: content 60 tall in a view of 100
            // with pivot y = 1 grows by 40 downward only, so it rests against the top.
            if (axis == 0) { min.X -= grow * p; max.X += grow * (1f - p); }
            else { min.Y -= grow * p; max.Y += grow * (1f - p); }
        }
        return (min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (content is null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds();
        var view = viewRect.rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            // With the view from 0 to 100 and content from 0 to 300, a delta of 20 leaves a gap on
            // the left, and the offset is -20.
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Returns the part of the overshoot to hide, with its sign. It never reaches the view size: in
    /// a view of 100, a pull of 100 gives about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        if (content is null) return 0f;
        var (min, max) = ContentBounds();
        var view = viewRect.rect;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.width : view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin, contentMin = axis == 0 ? min.X : min.Y;
        // Content that just fills the view has no scroll range, so this also avoids dividing by
        // zero below.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // With view minimum 0 and size 100, content of size 300 starting at -50 gives 50 / 200 =
        // 0.25. On the vertical axis 1 is the top.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        var (min, max) = ContentBounds();
        var view = viewRect.rect;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.width : view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin, contentMin = axis == 0 ? min.X : min.Y;
        // The inverse of GetNormalized: 0.25 with the same sizes puts the content's minimum at
        // -50. The value is not clamped, so 1.5 goes past the edge.
        float wanted = viewMin - value * (contentSize - viewSize);
        float shift = wanted - contentMin;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        SetContentPosition(p);
        // Otherwise leftover inertia would carry the content away from the position just set.
        velocity = Vector2.Zero;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UIModule.TrackScroll(this);
    }

    internal override void EngineDisable()
    {
        // A drag cut off by disabling may get no end event, and the flag would then block inertia
        // and spring-back once enabled again.
        dragging = false;
        velocity = Vector2.Zero;
        UIModule.UntrackScroll(this);
        base.EngineDisable();
    }
}
