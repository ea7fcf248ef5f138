namespace Velkin.Engine.Scenes;

/// <summary>
/// Lists lent for one walk and handed back, for the per-frame walks over a copy of a list (a callback may add to or
/// remove from the original). Nested walks each get their own list; in steady state none is made.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var stack = free ??= new Stack<List<T>>();
        return stack.Count > 0 ? stack.Pop() : new List<T>();
    }

    public static List<T> RentCopy(List<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        return list;
    }

    public static List<T> RentCopy(IReadOnlyList<T> source)
    {
        var list = Rent();
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    /// <summary>Cleared first, so a lent list keeps nothing alive.</summary>
    public static void Return(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
