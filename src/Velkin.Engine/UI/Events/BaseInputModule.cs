namespace Velkin.Engine.UI.Events;

/// <summary>
/// An input module on the event system's object: it registers while enabled, and when the event
/// system picks it as active, <see cref="Process"/> turns this frame's input into events.
/// </summary>
public abstract class BaseInputModule : UIBehaviour
{
    [NotCloned] private EventSystem? system;
    [NotCloned] private AxisEventData? axisData;
    [NotCloned] private BaseEventData? baseData;
    [NotCloned] private protected readonly List<RaycastResult> raycastResultCache = new();

    public BaseInput? inputOverride { get; set; }

    public BaseInput input => inputOverride ?? GetComponent<BaseInput>() ?? gameObject.AddComponent<BaseInput>();

    protected EventSystem eventSystem =>
        system ??= GetComponent<EventSystem>() ?? throw new InvalidOperationException($"{GetType().Name}.eventSystem: '{name}' has no EventSystem");

    public abstract void Process();

    /// <summary>Whether this module wants to take over this frame (input arrived for it).</summary>
    public virtual bool ShouldActivateModule() => isActiveAndEnabled;

    public virtual bool IsModuleSupported() => true;

    public virtual void ActivateModule() { }

    public virtual void DeactivateModule() { }

    public virtual void UpdateModule() { }

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var r in candidates)
            if (r.gameObject is not null && r.gameObject) return r;
        return default;
    }

    /// <summary>The direction of a move vector, or none inside the dead zone; the larger axis wins.</summary>
    protected static MoveDirection DetermineMoveDirection(float x, float y, float deadZone = 0.6f)
    {
        if (new Vector2(x, y).LengthSquared() < deadZone * deadZone) return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        axisData ??= new AxisEventData(eventSystem);
        axisData.Reset();
        axisData.moveVector = new Vector2(x, y);
        axisData.moveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return axisData;
    }

    protected virtual BaseEventData GetBaseEventData()
    {
        baseData ??= new BaseEventData(eventSystem);
        baseData.Reset();
        return baseData;
    }

    /// <summary>The deepest object that is an ancestor of (or is) both.</summary>
    protected static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || !a || !b) return null;
        for (Transform? t = a.transform; t is not null; t = t.parent)
            for (Transform? u = b.transform; u is not null; u = u.parent)
                if (ReferenceEquals(t, u)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/>: exit to the objects it left and enter
    /// to the ones it entered, below their common ancestor.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData currentPointerData, GameObject? newEnterTarget)
    {
        if (newEnterTarget is not null && !newEnterTarget) newEnterTarget = null;
        var hovered = currentPointerData.hoveredMutable;
        if (newEnterTarget is null || currentPointerData.pointerEnter is null || !currentPointerData.pointerEnter)
        {
            foreach (var h in hovered.ToArray()) ExecuteEvents.Execute(h, currentPointerData, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            if (newEnterTarget is null)
            {
                currentPointerData.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(currentPointerData.pointerEnter, newEnterTarget) && newEnterTarget is not null) return;

        var common = FindCommonRoot(currentPointerData.pointerEnter, newEnterTarget);
        if (currentPointerData.pointerEnter is { } oldEnter && oldEnter)
        {
            for (Transform? t = oldEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && ReferenceEquals(t, common.transform)) break;
                ExecuteEvents.Execute(t.gameObject, currentPointerData, ExecuteEvents.pointerExitHandler);
                hovered.Remove(t.gameObject);
            }
        }
        currentPointerData.pointerEnter = newEnterTarget;
        if (newEnterTarget is null) return;
        var entered = new List<GameObject>();
        for (Transform? t = newEnterTarget.transform; t is not null; t = t.parent)
        {
            if (common is not null && ReferenceEquals(t, common.transform)) break;
            entered.Add(t.gameObject);
        }
        // Outermost first, as the pointer crosses into them.
        for (int i = entered.Count - 1; i >= 0; i--)
        {
            ExecuteEvents.Execute(entered[i], currentPointerData, ExecuteEvents.pointerEnterHandler);
            if (!hovered.Contains(entered[i])) hovered.Add(entered[i]);
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        eventSystem.RegisterModule(this);
    }

    internal override void EngineDisable()
    {
        GetComponent<EventSystem>()?.UnregisterModule(this);
        base.EngineDisable();
    }
}
