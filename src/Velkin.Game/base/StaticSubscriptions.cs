namespace Velkin.Game.Base;

/// <summary>
/// A component's handlers on static events, each entry added and removed as one: <see cref="Subscribe"/> when the
/// component becomes active and <see cref="Unsubscribe"/> when it becomes inactive, so no handler is added that
/// is not taken off again. Entries subscribe in the order they are listed.
/// </summary>
public sealed class StaticSubscriptions
{
    private readonly List<(Action add, Action remove)> entries = new();

    /// <summary>One handler on one event: <paramref name="add"/> and <paramref name="remove"/> are its += and -=.</summary>
    public StaticSubscriptions On<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        entries.Add((() => add(handler), () => remove(handler)));
        return this;
    }

    /// <summary>The same for the commonest event type, whose handler type the compiler then knows.</summary>
    public StaticSubscriptions On(Action<Action> add, Action<Action> remove, Action handler) => On<Action>(add, remove, handler);

    public void Subscribe()
    {
        foreach (var (add, _) in entries) add();
    }

    public void Unsubscribe()
    {
        foreach (var (_, remove) in entries) remove();
    }
}
