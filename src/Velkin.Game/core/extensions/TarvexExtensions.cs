namespace Velkin.Game.Core;

/// <summary>
/// Small operations on scene objects, components, interface elements and collections: component lookup
/// by child path, fill-in by element type, children, picks, colours, gradients, text, layers and sums.
/// Main thread only; random picks use the shared generator and never seed it.
/// </summary>
public static partial class TarvexExtensions
{
    /// <summary>The component on <paramref name="root"/>'s object, or on the descendant that <paramref name="path"/> names.</summary>
    public static T? Get<T>(this Component root, string? path) where T : class => Descendant(root.transform, path).GetComponent<T>();

    public static T? Get<T>(this GameObject root, string? path) where T : class => Descendant(root.transform, path).GetComponent<T>();

    /// <summary>Every component T from the start object down, depth first, leaving out <paramref name="root"/> itself.</summary>
    public static T[] GetChildren<T>(this Component root, string? path, bool includeInactive) where T : class =>
        Descendant(root.transform, path).GetComponentsInChildren<T>(includeInactive).Where(c => !ReferenceEquals(c, root)).ToArray();

    public static bool TryGet<T>(this Component obj, out T? component) where T : class
    {
        component = obj.GetComponent<T>();
        return component != null;
    }

    public static bool TryGet<T>(this GameObject obj, out T? component) where T : class
    {
        component = obj.GetComponent<T>();
        return component != null;
    }

    public static void TryComponentAction<T>(this Component obj, Action<T> action) where T : class => TryComponentAction(obj.gameObject, action);

    public static void TryComponentAction<T>(this GameObject obj, Action<T> action) where T : class
    {
        if (obj.GetComponent<T>() is { } found)
            action(found);
    }

    public static void TryComponentActionOnParent<T>(this Component obj, Action<T> action) where T : class =>
        TryComponentActionOnParent(obj.gameObject, action);

    public static void TryComponentActionOnParent<T>(this GameObject obj, Action<T> action) where T : class
    {
        if (obj.GetComponentInParent<T>() is { } found)
            action(found);
    }

    public static void TryComponentActionOnChildren<T>(this Component obj, Action<T> action, bool includeInactive) where T : class
    {
        foreach (T found in obj.GetComponentsInChildren<T>(includeInactive))
            action(found);
    }

    /// <summary>The built-in resource of type T at <paramref name="path"/>; false when there is none.</summary>
    public static bool TryLoadResource<T>(string path, out T? resource) where T : class
    {
        resource = Resources.Load<T>(path);
        return resource != null;
    }

    public static bool IsPrefab(this Component obj) => obj.gameObject.isPrefab();

    /// <summary>Whether the object is a template kept among the resources rather than placed in a loaded scene.</summary>
    public static bool isPrefab(this GameObject gameObject)
    {
        Scene scene = gameObject.scene;
        return scene.buildIndex < 0 && scene.name == TemplateSceneName;
    }

    // The engine keeps every template tree in one store of this name, outside the loaded scenes.
    private const string TemplateSceneName = "Templates";

    private static Transform Descendant(Transform root, string? path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        return root.Find(path) ?? throw new ArgumentException($"TarvexExtensions: '{root.name}' has no descendant at '{path}'", nameof(path));
    }
}
