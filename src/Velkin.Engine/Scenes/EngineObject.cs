namespace Velkin.Engine.Scenes;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so the usual
/// "if (thing != null)" guard also skips objects destroyed earlier in the frame.
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    internal bool isDestroyed;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.isDestroyed, bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.isDestroyed;

    // Identity, not liveness: keeps dictionaries and sets of objects consistent after a destroy.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, instantiateInWorldSpace);

    /// <summary>As the other forms; with <paramref name="keepName"/> the copy is named exactly as the original, with no "(Clone)".</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace, bool keepName) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, instantiateInWorldSpace, keepName);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, (position, rotation), true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, (position, rotation), true);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.isDestroyed) return;
        Runtime.Lifecycle.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Moves a root object (or the root of a component's object) into the scene that survives loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.isDestroyed) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in SceneManager.EnumerateComponents<T>(includeInactive, includeTemplates: false)) return c;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.EnumerateComponents<T>(includeInactive, includeTemplates: false).ToArray();

    /// <summary>Every live component of the type, inactive ones included, in the loaded scenes.</summary>
    public static T[] FindObjectsOfTypeAll<T>() where T : class =>
        SceneManager.EnumerateComponents<T>(includeInactive: true, includeTemplates: false).ToArray();
}
