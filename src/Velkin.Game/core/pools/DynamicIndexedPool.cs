/*
 * Hands out instances by position, so a caller can walk its data and ask for item i without
 * creating anything first. The indexer fills the list up to the position asked for, and nothing is
 * taken out again. Callers therefore switch off the instances they do not need, and Count tells
 * how many exist, not how many are in use.
 */
using System.Collections;

namespace Velkin.Game.Core;

/// <summary>An ordered list of one template's instances, made on demand up to the position asked for.</summary>
public sealed class DynamicIndexedPool<T> : IEnumerable<T> where T : Component
{
    private readonly List<T> pool;
    private readonly Transform? parent;
    private readonly T template;

    public DynamicIndexedPool(T template) : this(template, template.transform.parent) { }

    public DynamicIndexedPool(T template, Transform? parent)
    {
        // The template stays hidden and outside the list, so position 0 is a copy of it.
        template.gameObject.SetActive(false);
        this.template = template;
        this.parent = parent;
        pool = new List<T>();
    }

    public DynamicIndexedPool(T[] pool) : this(pool, First(pool).transform.parent) { }

    public DynamicIndexedPool(T[] pool, Transform? parent)
    {
        // Here the first element is both the template and position 0, and its active state is left
        // alone.
        template = First(pool);
        this.pool = new List<T>(pool);
        this.parent = parent;
    }

    private static T First(T[] pool) =>
        pool.Length > 0 ? pool[0] : throw new ArgumentException("DynamicIndexedPool: the array must not be empty", nameof(pool));

    public T this[int index]
    {
        get
        {
            if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), $"DynamicIndexedPool: index {index} is negative");
            while (index >= pool.Count)
            {
                var made = EngineObject.Instantiate(template, parent);
                // A copy of an inactive template starts inactive. Instances already in the list
                // are returned in whatever state they have.
                made.gameObject.SetActive(true);
                pool.Add(made);
            }
            return pool[index];
        }
    }

    public int Count => pool.Count;

    public IEnumerator<T> GetEnumerator() => new Enumerator(pool);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Position order, active or not; resetting is not supported.
    private sealed class Enumerator(List<T> items) : IEnumerator<T>
    {
        private int position = -1;

        public T Current => items[position];

        object IEnumerator.Current => Current;

        /// <summary>
        /// Count is read afresh at each step, so instances added during a loop are visited too.
        /// </summary>
        public bool MoveNext() => ++position < items.Count;

        public void Reset() => throw new NotSupportedException("DynamicIndexedPool: its enumerator cannot be reset");

        public void Dispose() { }
    }
}
