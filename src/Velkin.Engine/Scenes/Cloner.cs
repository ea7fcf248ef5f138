/*
 * Clones in two phases: structure first, then field values. CopyTree recurses through the source,
 * creating objects and components and recording source-to-copy pairs in a map. CopyFields runs
 * only once that map is complete, because a field may point at an object later in the tree.
 * CopyValue decides whether a value is duplicated, remapped or shared. Instantiate then takes the
 * copy out of the templates, places it and refreshes its activation.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velkin.Engine.Scenes;

/// <summary>
/// Instantiate: deep-copies an object tree with every component's fields; references to objects inside
/// the tree point to their copies, references outside stay. The copy is named "name(Clone)" (or exactly
/// "name" when the caller keeps the name) and wakes only after the whole tree is copied, so Awake sees
/// remapped references and the final name.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, (Vector3 position, Quaternion rotation)? pose, bool worldSpace, bool keepName = false) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Instantiate: the original is null");
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Instantiate: cannot clone a {original.GetType().Name}"),
        };

        // Keys compare by identity, so an Equals override cannot merge two distinct objects.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var staging = new GameObject(keepName ? sourceRoot.name : sourceRoot.name + "(Clone)", (Transform?)null);
        SceneManager.MoveToTemplates(staging);
        CopyTree(sourceRoot, staging, map);
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var copy) ? copy : o;
        foreach (var (source, copy) in map.ToArray())
            if (source is Component sc && copy is Component cc)
                CopyFields(sc, cc, Remap);
        // A separate pass, so a hook that looks at other components in the copy finds their fields
        // already filled.
        foreach (var (source, copy) in map.ToArray())
            if (source is Component sc && copy is Component cc) cc.EngineAfterClone(sc);

        var t = staging.transform;
        var sourceT = sourceRoot.transform;
        staging.transform.owningScene?.RemoveRoot(staging);
        // Held inactive while placed, so SetParent does not wake the copy before its pose is set.
        bool activeSelf = staging.activeSelf;
        staging.SetActiveSelfRaw(false);
        // Example without rotation or scale: the source has local x 2 under a parent at 10, so
        // world x 12. Under a new parent at 5, worldSpace keeps 12 and otherwise the copy lands at
        // 7; with no parent it lands at 12. A given pose overrides these and is in world space.
        if (parent is not null)
        {
            t.SetParent(parent, false);
            if (pose is { } p) t.SetPositionAndRotation(p.position, p.rotation);
            else if (worldSpace) t.SetPositionAndRotation(sourceT.position, sourceT.rotation);
            else t.SetLocalPositionAndRotation(sourceT.localPosition, sourceT.localRotation);
        }
        else
        {
            SceneManager.AddRoot(staging, SceneManager.activeSceneInternal);
            if (pose is { } p) t.SetLocalPositionAndRotation(p.position, p.rotation);
            else t.SetLocalPositionAndRotation(sourceT.position, sourceT.rotation);
        }
        staging.SetActiveSelfRaw(activeSelf);
        Lifecycle.RefreshActivation(staging);

        // Cloning a component copies its whole object, then the map yields the matching component
        // of the copy.
        return original is GameObject ? (T)(EngineObject)staging : (T)map[original];
    }

    private static void CopyTree(GameObject source, GameObject copy, Dictionary<EngineObject, EngineObject> map)
    {
        map[source] = copy;
        // Must precede the next map entry, which reads copy.transform again and has to record the
        // final transform.
        if (source.transform.GetType() != typeof(Transform)) copy.AddComponent(source.transform.GetType());
        map[source.transform] = copy.transform;
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfRaw(source.activeSelf);
        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;
        foreach (var c in source.componentList)
        {
            if (c is Transform || c.isDestroyed) continue;
            // Needs a parameterless constructor, public or not; without one this throws.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Sets the flag directly, as the enabled setter would call into Lifecycle on a
            // component not yet attached.
            if (c is Behaviour sb && clone is Behaviour cb) cb.SetEnabledRaw(sb.enabled);
            copy.InsertClonedComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.transform.childList)
        {
            if (child.isDestroyed) continue;
            var childCopy = new GameObject(child.gameObject.name, copy.transform);
            CopyTree(child.gameObject, childCopy, map);
        }
    }

    private static void CopyFields(Component source, Component copy, Func<EngineObject, EngineObject> remap)
    {
        foreach (var field in FieldCache.GetOrAdd(source.GetType(), CollectFields))
            field.SetValue(copy, CopyValue(field.GetValue(source), remap));
    }

    /// <summary>
    /// Walks up the base types because reflection does not return inherited private fields.
    /// Stopping at the engine bases keeps owner, awoken and loop slots from being copied.
    /// </summary>
    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields keep what the clone's constructor gave them, so event subscribers
                // do not carry over.
                if (f.IsDefined(typeof(NotClonedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        return fields.ToArray();
    }

    private static object? CopyValue(object? value, Func<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null:
                return null;
            // Tested before the collection cases, so engine objects are only remapped here, never
            // duplicated.
            case EngineObject o:
                return remap(o);
            case string:
                return value;
            case ICloneRemapped custom:
                return custom.CloneRemapped(remap);
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Array.Clone is shallow: enough for value types, while reference elements need
                // copying one by one.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            // Matches exactly List<>; a list [inside, outside, null] becomes [copy of inside,
            // outside, null].
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            // Other values, such as a dictionary or plain class instance, stay shared with the
            // source.
            default:
                return value;
        }
    }
}
