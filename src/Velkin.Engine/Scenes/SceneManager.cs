namespace Velkin.Engine.Scenes;

/// <summary>
/// Scenes registered by index, each with a builder that creates its objects. A load takes effect at the
/// end of the frame: every root not kept by DontDestroyOnLoad is destroyed, the builder runs, then
/// <see cref="sceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    // A plain table and the highest index, where a sorted one compiled about 40 methods of its own at the start.
    private static readonly Dictionary<int, SceneRegistration> Registered = new();
    private static int highestIndex = -1;
    private static readonly List<SceneLoadOperation> Pending = new();
    private static Scene activeScene = new("Untitled", -1);
    private static Scene persistentScene = new("DontDestroyOnLoad", -1);
    private static Scene templateStore = new("Templates", -1, isTemplateStore: true);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static Scene activeSceneInternal => activeScene;

    public static Scene GetActiveScene() => activeScene;

    public static int sceneCount => 1;

    public static int sceneCountInBuildSettings => highestIndex + 1;

    /// <summary>Registers (or replaces) the builder of scene <paramref name="index"/>.</summary>
    public static void RegisterScene(int index, string name, Action<Scene> build)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "SceneManager.RegisterScene: index must be 0 or more");
        Registered[index] = new SceneRegistration(index, name, build);
        highestIndex = Math.Max(highestIndex, index);
    }

    public static bool IsRegistered(int index) => Registered.TryGetValue(index, out _);

    public static string? GetSceneName(int index) => Registered.TryGetValue(index, out var r) ? r.name : null;

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(int index) => Pending.Add(new SceneLoadOperation(Resolve(index), immediate: true));

    public static void LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Loads over the next frames; activation waits while <see cref="AsyncOperation.allowSceneActivation"/> is false.</summary>
    public static AsyncOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation(Resolve(index), immediate: false);
        Pending.Add(op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    /// <summary>Builds and activates a scene at once; for hosts starting up and for tests.</summary>
    public static void LoadSceneNow(int index) => Activate(Resolve(index));

    private static int IndexOf(string name)
    {
        // The lowest index of that name.
        for (int index = 0; index <= highestIndex; index++)
            if (Registered.TryGetValue(index, out var r) && r.name == name) return index;
        throw new ArgumentException($"SceneManager.LoadScene: no scene named '{name}' is registered");
    }

    private static SceneRegistration Resolve(int index) =>
        Registered.TryGetValue(index, out var r) ? r : throw new ArgumentException($"SceneManager.LoadScene: scene {index} is not registered");

    /// <summary>Advances pending loads; called by the loop at the end of each frame.</summary>
    internal static void ProcessPendingLoads()
    {
        if (Pending.Count == 0) return;
        foreach (var op in Pending.ToArray())
        {
            if (!op.immediate && !op.prepared)
            {
                op.prepared = true;
                op.SetProgress(0.9f);
                continue;
            }
            if (!op.immediate && !op.allowSceneActivation) continue;
            Pending.Remove(op);
            Activate(op.target);
            op.Complete();
        }
    }

    private static void Activate(SceneRegistration target)
    {
        var old = activeScene;
        foreach (var root in old.rootList.ToArray()) Lifecycle.DestroyNow(root);
        old.isLoaded = false;
        sceneUnloaded?.Invoke(old);

        var scene = new Scene(target.name, target.index);
        activeScene = scene;
        activeSceneChanged?.Invoke(old, scene);
        target.build(scene);
        sceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    internal static void AddRoot(GameObject go, Scene scene) => scene.AddRoot(go);

    internal static void MoveToPersistent(GameObject root)
    {
        var from = root.transform.owningScene;
        if (ReferenceEquals(from, persistentScene) || root.transform.parent is not null) return;
        from?.RemoveRoot(root);
        persistentScene.AddRoot(root);
    }

    internal static void MoveToTemplates(GameObject root)
    {
        root.transform.owningScene?.RemoveRoot(root);
        templateStore.AddRoot(root);
        Lifecycle.RefreshActivation(root);
    }

    internal static IEnumerable<Scene> LiveScenes()
    {
        yield return activeScene;
        yield return persistentScene;
    }

    internal static IEnumerable<GameObject> EnumerateRoots(bool includeTemplates)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.rootList.ToArray())
                if (!root.isDestroyed) yield return root;
        if (includeTemplates)
            foreach (var root in templateStore.rootList.ToArray())
                if (!root.isDestroyed) yield return root;
    }

    internal static IEnumerable<GameObject> EnumerateObjects(bool includeInactive, bool includeTemplates)
    {
        foreach (var root in EnumerateRoots(includeTemplates))
            foreach (var t in Hierarchy.DepthFirst(root.transform, includeInactive))
                yield return t.gameObject;
    }

    internal static IEnumerable<T> EnumerateComponents<T>(bool includeInactive, bool includeTemplates) where T : class
    {
        foreach (var go in EnumerateObjects(includeInactive, includeTemplates))
            foreach (var c in go.componentList.ToArray())
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) yield return t;
    }

    /// <summary>Destroys every object, templates too, and forgets pending loads (registrations stay).</summary>
    internal static void ResetAll()
    {
        foreach (var scene in new[] { activeScene, persistentScene, templateStore })
            foreach (var root in scene.rootList.ToArray()) Lifecycle.DestroyNow(root);
        Pending.Clear();
        activeScene = new Scene("Untitled", -1);
        persistentScene = new Scene("DontDestroyOnLoad", -1);
        templateStore = new Scene("Templates", -1, isTemplateStore: true);
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    internal static void ClearRegistrations()
    {
        Registered.Clear();
        highestIndex = -1;
    }
}
