namespace Velkin.Engine.UI.Events;

/// <summary>
/// Owns the selection and runs one input module per frame. Modules on the event system's object
/// register while enabled; each frame every module updates, the first one (in registration order) that
/// is supported and wants to activate becomes the active one, and only it processes input.
/// The last enabled event system is <see cref="current"/>.
/// </summary>
public class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> Systems = new();
    private static readonly List<BaseRaycaster> Raycasters = new();

    [NotCloned] private readonly List<BaseInputModule> modules = new();
    [NotCloned] private GameObject? selected;
    [NotCloned] private BaseEventData? dummyData;
    [NotCloned] private bool selecting;

    public static EventSystem? current
    {
        get => Systems.Count > 0 ? Systems[^1] : null;
        set
        {
            if (value is null || !Systems.Remove(value)) return;
            Systems.Add(value);
        }
    }

    public GameObject? firstSelectedGameObject { get; set; }

    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    public GameObject? lastSelectedGameObject { get; private set; }

    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>How far, in pixels, a pointer moves before a press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public BaseInputModule? currentInputModule { get; private set; }

    public bool alreadySelecting => selecting;

    public bool isFocused => Application.isFocused;

    internal IReadOnlyList<BaseInputModule> registeredModules => modules;

    /// <summary>Moves the selection, sending deselect to the old object and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selectedObject, BaseEventData? pointer)
    {
        if (selecting)
            throw new InvalidOperationException($"EventSystem.SetSelectedGameObject: called for '{selectedObject?.name}' while already selecting");
        if (selectedObject is not null && !selectedObject) selectedObject = null;
        if (ReferenceEquals(selectedObject, currentSelectedGameObject)) return;
        selecting = true;
        try
        {
            var data = pointer ?? BaseEventDataCache();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            selected = selectedObject;
            if (selectedObject is not null) lastSelectedGameObject = selectedObject;
            ExecuteEvents.Execute(selectedObject, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    public void SetSelectedGameObject(GameObject? selectedObject) => SetSelectedGameObject(selectedObject, null);

    private BaseEventData BaseEventDataCache()
    {
        dummyData ??= new BaseEventData(this);
        dummyData.Reset();
        return dummyData;
    }

    /// <summary>Everything under the pointer, front first: higher sorting order, then higher depth.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var walk = ScratchList<BaseRaycaster>.RentCopy(Raycasters);
        foreach (var r in walk)
            if (r && r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
        ScratchList<BaseRaycaster>.Return(walk);
        raycastResults.Sort(static (a, b) =>
        {
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
            if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
            return a.index.CompareTo(b.index);
        });
    }

    /// <summary>Whether the pointer (-1 is the left mouse button) is over an interface object.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerInputModule.MouseLeftId) =>
        currentInputModule is not null && currentInputModule.IsPointerOverGameObject(pointerId);

    /// <summary>Lets every module update its state (pointer positions) without processing.</summary>
    public void UpdateModules()
    {
        var walk = ScratchList<BaseInputModule>.RentCopy(modules);
        foreach (var m in walk)
            if (m && m.isActiveAndEnabled) m.UpdateModule();
        ScratchList<BaseInputModule>.Return(walk);
    }

    internal void RegisterModule(BaseInputModule module)
    {
        if (!modules.Contains(module)) modules.Add(module);
    }

    internal void UnregisterModule(BaseInputModule module)
    {
        modules.Remove(module);
        if (ReferenceEquals(currentInputModule, module))
        {
            module.DeactivateModule();
            currentInputModule = null;
        }
    }

    /// <summary>One frame of event processing: choose the active module, then let it process.</summary>
    public void Process()
    {
        UpdateModules();
        bool changed = false;
        var walk = ScratchList<BaseInputModule>.RentCopy(modules);
        foreach (var m in walk)
        {
            if (!m || !m.isActiveAndEnabled || !m.IsModuleSupported() || !m.ShouldActivateModule()) continue;
            if (!ReferenceEquals(currentInputModule, m)) { ChangeModule(m); changed = true; }
            break;
        }
        if (currentInputModule is null && !changed)
        {
            walk.Clear();
            walk.AddRange(modules);
            foreach (var m in walk)
                if (m && m.isActiveAndEnabled && m.IsModuleSupported()) { ChangeModule(m); break; }
        }
        ScratchList<BaseInputModule>.Return(walk);
        if (currentInputModule is { } active && active && active.isActiveAndEnabled)
            Guard.Call(active, static m => m.Process());
    }

    private void ChangeModule(BaseInputModule module)
    {
        var old = currentInputModule;
        if (old is not null && old) old.DeactivateModule();
        currentInputModule = module;
        module.ActivateModule();
    }

    internal static void ProcessCurrent()
    {
        if (current is { } es && es && es.isActiveAndEnabled) es.Process();
    }

    internal static void RegisterRaycaster(BaseRaycaster r)
    {
        UIModule.EnsureRegistered();
        if (!Raycasters.Contains(r)) Raycasters.Add(r);
    }

    internal static void UnregisterRaycaster(BaseRaycaster r) => Raycasters.Remove(r);

    internal static void ResetAll()
    {
        Systems.Clear();
        Raycasters.Clear();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UIModule.EnsureRegistered();
        Systems.Remove(this);
        Systems.Add(this);
    }

    internal override void EngineDisable()
    {
        Systems.Remove(this);
        if (currentInputModule is { } m && m)
        {
            m.DeactivateModule();
            currentInputModule = null;
        }
        base.EngineDisable();
    }

    public override string ToString() => $"EventSystem selected {currentSelectedGameObject?.name ?? "none"}, module {currentInputModule?.GetType().Name ?? "none"}";
}
