using System.Collections;
using System.Runtime.CompilerServices;

namespace Velkin.Engine;

/// <summary>
/// A read-only JSON object: members in document order, a repeated name in its first place with its last
/// value. Its names live in a <see cref="JsonShape"/> shared with the document's other objects of the same
/// names, its values in a slice of storage the reader hands out, so an object costs one small allocation.
/// </summary>
public sealed class JsonMap : IReadOnlyDictionary<string, object?>
{
    public static readonly JsonMap Empty = new([JsonShape.Empty], 0);

    // The slice opens with the shape and goes on with the values, which keeps the map itself to two fields.
    private readonly object?[] store;
    private readonly int start;

    internal JsonMap(object?[] store, int start)
    {
        this.store = store;
        this.start = start;
    }

    private JsonShape shape => Unsafe.As<JsonShape>(store[start])!;

    public int Count => shape.names.Length;

    public object? this[string key] =>
        shape.IndexOf(key) is var at and >= 0 ? store[start + 1 + at] : throw new KeyNotFoundException($"no member \"{key}\"");

    public IEnumerable<string> Keys => shape.Keys;

    public IEnumerable<object?> Values => new JsonList(store, start + 1, shape.names.Length);

    public bool ContainsKey(string key) => shape.IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value)
    {
        int at = shape.IndexOf(key);
        value = at >= 0 ? store[start + 1 + at] : null;
        return at >= 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<string, object?>>
    {
        private readonly JsonMap map;
        private int at;

        internal Enumerator(JsonMap map)
        {
            this.map = map;
            at = -1;
        }

        public readonly KeyValuePair<string, object?> Current => new(map.shape.names[at], map.store[map.start + 1 + at]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++at < map.shape.names.Length;

        public void Reset() => at = -1;

        public readonly void Dispose()
        {
        }
    }
}
