using System.Collections;

namespace Velkin.Engine.Assets;

/// <summary>
/// A read-only JSON object: members in document order, a repeated name in its first place with its last
/// value. Its names live in a <see cref="JsonShape"/> shared with the document's other objects of the same
/// names, its values in a run of the document's slots, made on first read.
/// </summary>
public sealed class JsonMap : IReadOnlyDictionary<string, object?>
{
    public static readonly JsonMap Empty = new(JsonStore.Empty, JsonShape.Empty, 0);

    private readonly JsonStore store;
    private readonly JsonShape shape;
    private readonly int start;

    internal JsonMap(JsonStore store, JsonShape shape, int start)
    {
        this.store = store;
        this.shape = shape;
        this.start = start;
    }

    public int Count => shape.names.Length;

    public object? this[string key] =>
        shape.IndexOf(key) is var at and >= 0 ? store.Value(start + at) : throw new KeyNotFoundException($"no member \"{key}\"");

    public IEnumerable<string> Keys => shape.keys;

    public IEnumerable<object?> Values => new JsonList(store, start, shape.names.Length);

    public bool ContainsKey(string key) => shape.IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value)
    {
        int at = shape.IndexOf(key);
        value = at >= 0 ? store.Value(start + at) : null;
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

        public readonly KeyValuePair<string, object?> Current => new(map.shape.names[at], map.store.Value(map.start + at));

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++at < map.shape.names.Length;

        public void Reset() => at = -1;

        public readonly void Dispose()
        {
        }
    }
}
