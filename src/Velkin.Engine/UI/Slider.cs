namespace Velkin.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, chosen left to right by pressing or dragging along the slider or by
/// the left and right moves; the fill grows from the left up to the value and the handle sits on it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public class SliderEvent : UIEvent<float> { }

    /// <summary>How far one left or right move goes, as a share of the range, when values are not whole.</summary>
    public const float MoveStep = 0.1f;

    private float min;
    private float max = 1f;
    private float current;
    private bool whole;
    private SliderEvent changed = new();

    /// <summary>Grows from the left edge of its parent to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Placed across its parent at the value.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderEvent onValueChanged
    {
        get => changed;
        set => changed = value ?? new SliderEvent();
    }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        float next = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (whole) next = MathF.Round(next);
        bool moved = next != current;
        current = next;
        UpdateVisuals();
        if (moved && notify) changed.Invoke(next);
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect is not null && fillRect)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect is not null && handleRect)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }

    /// <summary>Where a pointer lies along the slider, as a share of its width.</summary>
    private void UpdateDrag(PointerEventData eventData)
    {
        var area = handleRect?.parent as RectTransform ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.x) / r.width;
    }

    private bool MayDrag(PointerEventData eventData) =>
        isActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable() || eventData.moveDir is not (MoveDirection.Left or MoveDirection.Right))
        {
            base.OnMove(eventData);
            return;
        }
        float step = whole ? 1f : (max - min) * MoveStep;
        value += eventData.moveDir == MoveDirection.Right ? step : -step;
        eventData.Use();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }
}
