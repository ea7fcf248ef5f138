/*
 * Presents a window of a JsonStore's slots as a list, holding no items itself: the indexer and the
 * enumerator add a position to the window's start and ask the store for that value. JsonMap also
 * builds one over its own run to list its values.
 */
using System.Collections;

namespace Velkin.Engine.Assets;

/// <summary>A read-only JSON array over its items' run of a parsed document's slots; items are made on first read.</summary>
public sealed class JsonList : IReadOnlyList<object?>
{
    public static readonly JsonList Empty = new(JsonStore.Empty, 0, 0);

    private readonly JsonStore store;
    private readonly int start;
    private readonly int count;

    internal JsonList(JsonStore store, int start, int count)
    {
        this.store = store;
        this.start = start;
        this.count = count;
    }

    public int Count => count;

    /// <summary>
    /// The cast turns a negative index into a huge one, so -1 fails the same single comparison;
    /// without it, neighbouring slots of other containers could be read.
    /// </summary>
    public object? this[int index] =>
        (uint)index < (uint)count ? store.Value(start + index) : throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {count} items");

    public ReadOnlySpan<object?> AsSpan() => store.Values(start, count);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<object?> IEnumerable<object?>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<object?>
    {
        private readonly JsonList list;
        private int at;

        internal Enumerator(JsonList list)
        {
            this.list = list;
            // MoveNext steps before it compares, so the first call lands on item 0, or returns
            // false when count is 0.
            at = -1;
        }

        public readonly object? Current => list.store.Value(list.start + at);

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++at < list.count;

        public void Reset() => at = -1;

        public readonly void Dispose()
        {
        }
    }
}
