namespace Velkin.Engine.Scenes;

/// <summary>
/// Something attached to a GameObject. Lifecycle, per component: Awake once at first activation,
/// OnEnable/OnDisable as "active and enabled" changes, OnDestroy once if it was awoken.
/// </summary>
public abstract partial class Component : EngineObject
{
    private GameObject? owner;

    internal bool awoken;
    internal bool enabledNow;
    internal bool destroying;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.tag == value;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Whether this component wants to be enabled when its object is active.</summary>
    internal virtual bool wantsEnabled => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Engine-side hooks for engine components (colliders, renderers...), run around the user callbacks
    // so a subclass that forgets a base call cannot unhook the engine.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    internal virtual void OnLayerChanged() { }
    internal virtual void OnTransformParentChanged() { }

    /// <summary>Called on a fresh clone after fields are copied and references remapped, before it wakes.</summary>
    internal virtual void EngineAfterClone(Component source) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);
    public void SendMessageUpwards(string methodName, object? value = null) => gameObject.SendMessageUpwards(methodName, value);
    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);
}
