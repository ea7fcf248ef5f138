namespace Velkin.Engine.UI.Events;

/// <summary>Finds what lies under a pointer for the event system; raycasters register while enabled.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    public abstract Camera? eventCamera { get; }

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    internal override void EngineEnable()
    {
        base.EngineEnable();
        EventSystem.RegisterRaycaster(this);
    }

    internal override void EngineDisable()
    {
        EventSystem.UnregisterRaycaster(this);
        base.EngineDisable();
    }
}
