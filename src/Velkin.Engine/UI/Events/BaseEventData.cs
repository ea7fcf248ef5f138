namespace Velkin.Engine.UI.Events;

/// <summary>What an event carries: its event system and module, and whether a handler used it up.</summary>
public class BaseEventData
{
    private readonly EventSystem system;

    public BaseEventData(EventSystem eventSystem)
    {
        system = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem), "BaseEventData: the event system is null");
    }

    public bool used { get; private set; }

    public void Use() => used = true;

    public virtual void Reset() => used = false;

    public EventSystem eventSystem => system;

    public BaseInputModule? currentInputModule => system.currentInputModule;

    public GameObject? selectedObject
    {
        get => system.currentSelectedGameObject;
        set => system.SetSelectedGameObject(value, this);
    }
}
