namespace Velkin.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. Cloning an object copies the list; a
/// listener that is a method of an object inside the cloned tree is rebound to that object's copy.
/// </summary>
public class UIEvent : ICloneRemapped
{
    private List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call, nameof(call));
        listeners.Add(call);
    }

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) Guard.Call(l);
    }

    public object CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = (UIEvent)MemberwiseClone();
        copy.listeners = listeners.ConvertAll(l => UIEventRemap.Rebind(l, remap));
        return copy;
    }
}

/// <summary>A listener list whose listeners take one argument (a toggle's new state, a scroll position).</summary>
public class UIEvent<T> : ICloneRemapped
{
    private List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call, nameof(call));
        listeners.Add(call);
    }

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) Guard.Call(() => l(value));
    }

    public object CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = (UIEvent<T>)MemberwiseClone();
        copy.listeners = listeners.ConvertAll(l => UIEventRemap.Rebind(l, remap));
        return copy;
    }
}

internal static class UIEventRemap
{
    /// <summary>A delegate on an engine object rebound to the object's clone; closures and statics stay as they are.</summary>
    public static TDelegate Rebind<TDelegate>(TDelegate listener, Func<EngineObject, EngineObject> remap) where TDelegate : Delegate
    {
        if (listener.Target is not EngineObject target) return listener;
        var mapped = remap(target);
        if (ReferenceEquals(mapped, target)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
    }

}
