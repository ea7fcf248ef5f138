using System.Collections.ObjectModel;

namespace Velkin.Engine.Assets;

/// <summary>
/// The member names of a kind of JSON object, in document order and without repeats. Every object of a
/// document that lists the same names in the same order holds the same shape, so a catalogue of thousands
/// of items keeps its names once rather than once an item.
/// </summary>
internal sealed class JsonShape
{
    // Up to this many names a scan beats hashing; past it the shape builds an index on first lookup.
    private const int ScannedNames = 8;

    public static readonly JsonShape Empty = new([], 0);

    public readonly string[] names;

    // Its place among its document's shapes, which is what a map's slot records.
    public readonly int place;

    // Shapes of one document whose names hash alike, chained under that hash in the reader's table.
    public JsonShape? nextInTable;

    private Dictionary<string, int>? index;
    private ReadOnlyCollection<string>? cachedKeys;

    public JsonShape(string[] names, int place)
    {
        this.names = names;
        this.place = place;
    }

    public int Count => names.Length;

    public IReadOnlyList<string> keys => cachedKeys ??= new ReadOnlyCollection<string>(names);

    public int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string[] n = names;
        if (n.Length <= ScannedNames)
        {
            // Names read from a document are shared instances, so a lookup by a read name rarely compares text.
            for (int i = 0; i < n.Length; i++)
                if (ReferenceEquals(n[i], key))
                    return i;
            for (int i = 0; i < n.Length; i++)
                if (string.Equals(n[i], key))
                    return i;
            return -1;
        }
        Dictionary<string, int> lookup = index ?? BuildIndex();
        return lookup.TryGetValue(key, out int at) ? at : -1;
    }

    private Dictionary<string, int> BuildIndex()
    {
        var lookup = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            lookup[names[i]] = i;
        // Maps of one shape may be read from several threads; the index is whole before anyone sees it.
        Volatile.Write(ref index, lookup);
        return lookup;
    }
}
