/*
 * Holds an object's components, its Transform among them, along with its own active switch, layer
 * and tag. Added components pass through one private path that attaches, stores and, on an active
 * object, wakes them through Lifecycle before the caller gets them back. Lifecycle also owns the
 * changes that follow SetActive, using the cached hierarchy state kept here to tell whether
 * callbacks are due. Lookups scan the component list in stored order, and tree-wide ones walk
 * Hierarchy or the parent chain; the static finders ask SceneManager, and messages are handed to
 * Messages by method name.
 */
using System.Collections.ObjectModel;

namespace Velkin.Engine.Scenes;

/// <summary>A named object in the transform hierarchy that carries components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Stored order is the order of lookups, wake-ups and messages, with the Transform first. A
    /// component stays listed while its OnDestroy runs, and a destroyed object keeps its list, so
    /// lookups must test isDestroyed.
    /// </summary>
    private readonly List<Component> storedComponents = new();
    private bool activeSelfValue = true;
    private int layerValue;

    /// <summary>
    /// The last activation state acted on, not a live value. Lifecycle compares it with
    /// ComputeActiveInHierarchy to decide whether enable or disable callbacks are due, so writing
    /// it elsewhere can lose or repeat them.
    /// </summary>
    internal bool activeInHierarchyCache;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "New Game Object") : this(name, (Transform?)null) { }

    /// <summary>Creates an object directly under <paramref name="parent"/> (no world-pose change), so template trees never wake up while built.</summary>
    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        storedComponents.Add(transform);
        if (parent is null)
        {
            SceneManager.AddRoot(this, SceneManager.activeSceneInternal);
        }
        else
        {
            transform.AttachToParent(parent);
        }
        // Comes after placement, because the result depends on the parent's cached state or, for a
        // root, on the owning scene.
        activeInHierarchyCache = Lifecycle.ComputeActiveInHierarchy(this);
    }

    /// <summary>
    /// On an active object each component wakes before the next is added: with typeof(A),
    /// typeof(B), A's Awake cannot find B.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform { get; private set; }

    public GameObject gameObject => this;

    /// <summary>
    /// A read-only view over the live list, not a snapshot; adding or removing a component while
    /// enumerating it throws.
    /// </summary>
    public ReadOnlyCollection<Component> components => storedComponents.AsReadOnly();

    internal List<Component> componentList => storedComponents;

    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// Setting the current value again notifies nobody. The components are told over the live list,
    /// so OnLayerChanged must not add or remove components.
    /// </summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"GameObject.layer must be 0..31, got {value}");
            if (layerValue == value) return;
            layerValue = value;
            foreach (var c in storedComponents) c.OnLayerChanged();
        }
    }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyCache && !isDestroyed;

    public Scene scene => transform.root.owningScene ?? SceneManager.activeSceneInternal;

    /// <summary>Enables or disables the object; OnEnable/OnDisable of every affected component run before this returns.</summary>
    public void SetActive(bool value)
    {
        // Under an inactive parent only the switch changes: the computed state stays false, so the
        // callbacks wait until the parent is activated.
        if (isDestroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"GameObject.AddComponent: {type.Name} is not a concrete component type");
        // Only the plain Transform is refused; a derived one goes on to ReplaceTransform.
        if (type == typeof(Transform))
            throw new ArgumentException("GameObject.AddComponent: an object has exactly one Transform");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (isDestroyed) throw new InvalidOperationException($"GameObject.AddComponent: '{name}' is destroyed");
        if (component is Transform replacement) return ReplaceTransform(replacement);
        component.Attach(this);
        // Listed before it is activated, so its own Awake can already find it with GetComponent.
        // On an inactive object Awake waits for the first activation.
        storedComponents.Add(component);
        if (activeInHierarchy) Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Swaps in a derived transform (RectTransform); an object that already has that kind keeps it.</summary>
    private Transform ReplaceTransform(Transform replacement)
    {
        // Compares exact types, so the cast in the generic AddComponent holds for the instance
        // returned; the new one is then dropped unattached.
        if (transform.GetType() == replacement.GetType()) return transform;
        replacement.Attach(this);
        var old = transform;
        old.TransferTo(replacement);
        // Takes over the old slot instead of being appended, which keeps the Transform first in
        // lookup and wake order.
        storedComponents[storedComponents.IndexOf(old)] = replacement;
        transform = replacement;
        if (activeInHierarchy) Lifecycle.Activate(replacement);
        return replacement;
    }

    /// <summary>
    /// Attaches and lists without waking, unlike AddComponent; activation is left to the caller.
    /// </summary>
    internal void InsertClonedComponent(Component component)
    {
        component.Attach(this);
        storedComponents.Add(component);
    }

    /// <summary>
    /// Only unlists. Lifecycle.DestroyNow calls it after the destroy callbacks have run, so those
    /// can still see the component in its list.
    /// </summary>
    internal void RemoveComponent(Component component) => storedComponents.Remove(component);

    /// <summary>
    /// The first match in stored order, or null. T may be an interface or a base class, as the test
    /// is a type check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in storedComponents)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in storedComponents)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Empties the caller's list first, so results never accumulate over calls and one list can be
    /// reused without allocating.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in storedComponents)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches this object first, then its descendants depth-first. Without includeInactive an
    /// inactive start yields null at once.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Hierarchy.DepthFirst(transform, includeInactive))
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Hierarchy.DepthFirst(transform, includeInactive))
            foreach (var c in t.gameObject.storedComponents)
                if (c is T typed && !c.isDestroyed) list.Add(typed);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Skips the object but keeps climbing: an inactive object below an active ancestor can
            // still find that ancestor's component.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.storedComponents)
                if (c is T typed && !c.isDestroyed) list.Add(typed);
        }
        return list.ToArray();
    }

    /// <summary>Calls the method of that name on every component of this object; a missing method is skipped.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Iterates over a copy, since a called method may add or remove components; ones destroyed
        // along the way are skipped.
        foreach (var c in storedComponents.ToArray())
            if (!c.isDestroyed) Messages.Invoke(c, methodName, value);
    }

    public void SendMessageUpwards(string methodName, object? value = null)
    {
        // The parent is read after the handlers have run, so a handler that moves the object
        // changes the rest of the climb.
        for (Transform? t = transform; t is not null; t = t.parent) t.gameObject.SendMessage(methodName, value);
    }

    public void BroadcastMessage(string methodName, object? value = null)
    {
        // The receivers are fixed before the first call, so handlers may rearrange the tree; an
        // object deactivated meanwhile still gets the message.
        foreach (var t in Hierarchy.DepthFirst(transform, includeInactive: false).ToArray()) t.gameObject.SendMessage(methodName, value);
    }

    /// <summary>An active object by name, or by path "A/B/C" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "Car/Wheel/Hub" splits into root "Car" and remainder "Wheel/Hub". "/Car" has no
            // second slash, so it matches only a root, whereas "Car" matches at any depth.
            string rootName = name.TrimStart('/');
            int slash = rootName.IndexOf('/');
            string first = slash < 0 ? rootName : rootName[..slash];
            foreach (var root in SceneManager.EnumerateRoots(includeTemplates: false))
            {
                if (root.name != first) continue;
                var found = slash < 0 ? root.transform : root.transform.Find(rootName[(slash + 1)..]);
                // An inactive or missing match does not end the search, as another root may bear
                // the same name.
                if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        foreach (var go in SceneManager.EnumerateObjects(includeInactive: false, includeTemplates: false))
            if (go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in SceneManager.EnumerateObjects(includeInactive: false, includeTemplates: false))
            if (go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        SceneManager.EnumerateObjects(includeInactive: false, includeTemplates: false).Where(go => go.tag == tag).ToArray();

    /// <summary>Creates an inactive-by-storage template root: its tree never runs until instantiated.</summary>
    public static GameObject CreateTemplate(string name)
    {
        // activeSelf stays true; being in the template store is what makes
        // ComputeActiveInHierarchy false for the tree.
        var go = new GameObject(name, (Transform?)null);
        SceneManager.MoveToTemplates(go);
        return go;
    }

    /// <summary>
    /// Changes the switch alone: no callbacks run and the cached hierarchy state is not updated,
    /// which remains the caller's task.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => activeSelfValue = value;
}
