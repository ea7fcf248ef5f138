/*
 * Keeps an on/off state and shows it by fading a checkmark; clicks, submits and code all change it
 * through Set. Set stores the new state first, then lets the group refuse it or turn the other
 * toggles off, and last updates the checkmark and raises the event. The toggle is registered with
 * its group only while active and enabled, which matters because the group throws on a notice from
 * a toggle it does not hold.
 */
namespace Velkin.Engine.UI;

/// <summary>An on/off selectable; the checkmark graphic shows the state; a group keeps at most one on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition
    {
        None,
        Fade,
    }

    public class ToggleEvent : UIEvent<bool> { }

    private bool on;
    private ToggleGroup? groupValue;
    private ToggleEvent changed = new();

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The checkmark: shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleEvent onValueChanged
    {
        get => changed;
        set => changed = value ?? new ToggleEvent();
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            // An inactive toggle only remembers the group; EngineEnable registers it later.
            if (value is not null && isActiveAndEnabled) value.RegisterToggle(this);
            if (on && value is not null && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        // Stored before the group is asked: when this toggle turns on, the others re-enter Set
        // with false, and AnyTogglesOn must already find this one on, or the last of them would
        // refuse to go off.
        on = value;
        if (groupValue is not null && isActiveAndEnabled)
        {
            if (!on && !groupValue.AnyTogglesOn() && !groupValue.allowSwitchOff)
            {
                // The last toggle on in a group that needs one stays on.
                on = true;
                return;
            }
            if (on) groupValue.NotifyToggleOn(this, notify);
        }
        ShowCheckmark(toggleTransition == ToggleTransition.None);
        if (notify) changed.Invoke(on);
    }

    private void ShowCheckmark(bool instant)
    {
        if (graphic is null || !graphic) return;
        graphic.CrossFadeAlpha(on ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (groupValue is not null)
        {
            groupValue.RegisterToggle(this);
            // The state survives disabling, so a toggle that comes back on switches the others
            // off, here without events.
            if (on) groupValue.NotifyToggleOn(this, false);
        }
        ShowCheckmark(true);
    }

    internal override void EngineDisable()
    {
        groupValue?.UnregisterToggle(this);
        base.EngineDisable();
    }
}
