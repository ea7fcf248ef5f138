namespace Velkin.Engine.Scenes;

/// <summary>
/// The component lifecycle: creation, enable, start, disable and destroy, each step once behind a flag.
/// "Active in hierarchy" is the object's own switch and every ancestor's, outside the template store;
/// enable and disable run only when that value changes, depth-first in child order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<(EngineObject target, float time)> timedDestroys = new();
    private readonly List<EngineObject> frameDestroys = new();

    public static bool ComputeActiveInHierarchy(GameObject go)
    {
        if (!go.activeSelf) return false;
        var parent = go.transform.parent;
        if (parent is not null) return parent.gameObject.activeInHierarchyCache;
        var scene = go.transform.owningScene;
        return scene is null || !scene.isTemplateStore;
    }

    /// <summary>Re-evaluates activation below <paramref name="go"/> and runs the enable or disable callbacks.</summary>
    public static void RefreshActivation(GameObject go)
    {
        bool now = ComputeActiveInHierarchy(go);
        if (now == go.activeInHierarchyCache && !HasChildMismatch(go)) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    private static bool HasChildMismatch(GameObject go)
    {
        foreach (var child in go.transform.childList)
            if (ComputeActiveInHierarchy(child.gameObject) != child.gameObject.activeInHierarchyCache) return true;
        return false;
    }

    private static void ActivateTree(GameObject go)
    {
        bool now = ComputeActiveInHierarchy(go);
        if (!now) { go.activeInHierarchyCache = false; return; }
        bool was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = true;
        if (!was)
        {
            var components = ScratchList<Component>.RentCopy(go.componentList);
            try
            {
                foreach (var c in components)
                    if (!c.isDestroyed && go.activeInHierarchyCache) Activate(c);
            }
            finally
            {
                ScratchList<Component>.Return(components);
            }
        }
        WalkChildren(go, static child => ActivateTree(child.gameObject));
    }

    // Over a copy, as a callback may move children in or out; the copy is lent, since laying a road section walks
    // hundreds of objects and a new array for each was most of what a driving frame allocated.
    private static void WalkChildren(GameObject go, Action<Transform> visit)
    {
        if (go.transform.childList.Count == 0) return;
        var children = ScratchList<Transform>.RentCopy(go.transform.childList);
        try
        {
            foreach (var child in children) visit(child);
        }
        finally
        {
            ScratchList<Transform>.Return(children);
        }
    }

    private static void DeactivateTree(GameObject go)
    {
        bool was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = false;
        if (was)
        {
            var components = ScratchList<Component>.RentCopy(go.componentList);
            try
            {
                foreach (var c in components)
                    if (!c.isDestroyed) Deactivate(c);
            }
            finally
            {
                ScratchList<Component>.Return(components);
            }
        }
        WalkChildren(go, static child => DeactivateTree(child.gameObject));
    }

    /// <summary>Wakes the component if needed, then enables it if it wants to be.</summary>
    public static void Activate(Component c)
    {
        if (c.isDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            ComponentCensus.Note(c);
            c.EngineAwake();
            Guard.Call(c, static x => x.Awake());
            if (c.isDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabledNow || !c.wantsEnabled) return;
        c.enabledNow = true;
        ComponentCensus.Note(c);
        c.EngineEnable();
        Guard.Call(c, static x => x.OnEnable());
        if (c is Behaviour b && b.enabledNow) Runtime.Steps.Register(b);
    }

    public static void Deactivate(Component c)
    {
        if (!c.enabledNow) return;
        c.enabledNow = false;
        if (c is Behaviour b)
        {
            Runtime.Steps.Unregister(b);
            Runtime.Routines.StopAll(b);
        }
        Guard.Call(c, static x => x.OnDisable());
        c.EngineDisable();
    }

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) timedDestroys.Add((obj, Time.time + delay));
        else frameDestroys.Add(obj);
    }

    /// <summary>End-of-frame destroys, in the order they were asked for; timed ones once their time has come.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            if (timedDestroys[i].time <= Time.time)
            {
                frameDestroys.Add(timedDestroys[i].target);
                timedDestroys.RemoveAt(i);
                i--;
            }
        }
        while (frameDestroys.Count > 0)
        {
            var batch = frameDestroys.ToArray();
            frameDestroys.Clear();
            foreach (var obj in batch)
                if (!obj.isDestroyed) DestroyNow(obj);
        }
    }

    public void Clear()
    {
        timedDestroys.Clear();
        frameDestroys.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
            default:
                obj.isDestroyed = true;
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.isDestroyed) return;
        // Disable the whole subtree first (parents before children), then destroy children before parents.
        DeactivateTree(go);
        var order = Hierarchy.DepthFirst(go.transform, includeInactive: true).ToList();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var node = order[i].gameObject;
            foreach (var c in node.componentList.ToArray()) DestroyComponent(c);
            node.isDestroyed = true;
        }
        go.transform.DetachForDestroy();
    }

    private static void DestroyComponent(Component c)
    {
        // A destroy asked for from the component's own OnDisable or OnDestroy must not run them again.
        if (c.isDestroyed || c.destroying) return;
        c.destroying = true;
        Deactivate(c);
        if (c is Behaviour b) Runtime.Routines.StopAll(b);
        if (c.awoken)
        {
            Guard.Call(c, static x => x.OnDestroy());
            c.EngineDestroy();
        }
        c.isDestroyed = true;
    }
}
