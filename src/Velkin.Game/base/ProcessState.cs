namespace Velkin.Game.Base;

/// <summary>
/// The game's process-wide static state, put back the way a new process starts it. Each type that keeps mutable
/// statics registers its reset from its static constructor: a type nothing has touched has nothing to put back.
/// <see cref="Reset"/> walks the resets in order, the way the runtime walks its modules.
/// </summary>
public static class ProcessState
{
    /// <summary>Resets that read other types' state go after them; most need no order.</summary>
    public const int Early = -100, Normal = 0;

    private sealed record Entry(Type owner, Action reset, int order);

    private static readonly object Gate = new();
    private static readonly List<Entry> Entries = new();

    // Walked instead of the list, so a reset that touches an unregistered type (and so registers it) doesn't break the walk.
    private static Entry[] walk = [];

    /// <summary>Registers <paramref name="owner"/>'s reset once; lower <paramref name="order"/> runs first.</summary>
    public static void Register(Type owner, Action reset, int order = Normal)
    {
        lock (Gate)
        {
            if (Entries.Exists(e => e.owner == owner)) return;
            Entries.Add(new Entry(owner, reset, order));
            // By order, then by name: the walk must not depend on which type happened to be touched first.
            Entries.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : string.CompareOrdinal(a.owner.FullName, b.owner.FullName));
            walk = Entries.ToArray();
        }
    }

    /// <summary>Puts every registered type's statics back to their initial values.</summary>
    public static void Reset()
    {
        Entry[] now;
        lock (Gate) now = walk;
        foreach (var e in now) e.reset();
    }

    /// <summary>Whether <paramref name="type"/> (or, for a generic type, any of its constructions) has registered.</summary>
    public static bool IsRegistered(Type type)
    {
        lock (Gate)
            return Entries.Exists(e => e.owner == type || (type.IsGenericTypeDefinition && e.owner.IsGenericType && e.owner.GetGenericTypeDefinition() == type));
    }
}
