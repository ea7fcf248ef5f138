namespace Velkin.Script;

/// <summary>
/// One array per value type other than Void, each null when empty: the machine's stacks, a running
/// function's local slots, or a function's constant pools (i, f and s only).
/// </summary>
public sealed class ValueSet
{
    internal bool[]? b;
    internal int[]? i;
    internal float[]? f;
    internal string?[]? s;
    internal Dictionary<string, object?>?[]? o;
    internal List<object?>?[]? a;
    internal object?[]? v;

    internal ValueSet()
    {
    }

    /// <summary>Slots per type, indexed by type - 1; null when every count is 0.</summary>
    internal static ValueSet? Sized(int[] counts)
    {
        if (counts.All(c => c == 0))
        {
            return null;
        }

        return new ValueSet
        {
            b = Make<bool>(counts[0]),
            i = Make<int>(counts[1]),
            f = Make<float>(counts[2]),
            s = Make<string?>(counts[3]),
            o = Make<Dictionary<string, object?>?>(counts[4]),
            a = Make<List<object?>?>(counts[5]),
            v = Make<object?>(counts[6]),
        };
    }

    /// <summary>Every entry back to false, 0, 0.0 or null.</summary>
    internal void Clear()
    {
        Wipe(b);
        Wipe(i);
        Wipe(f);
        Wipe(s);
        Wipe(o);
        Wipe(a);
        Wipe(v);
    }

    internal static ValueSet Pools(int[]? ints, float[]? floats, string[]? texts) => new() { i = ints, f = floats, s = texts };

    /// <summary>Number of entries of a type.</summary>
    public int Count(ValueType type) => type switch
    {
        ValueType.Bool => b?.Length ?? 0,
        ValueType.Int => i?.Length ?? 0,
        ValueType.Float => f?.Length ?? 0,
        ValueType.String => s?.Length ?? 0,
        ValueType.Object => o?.Length ?? 0,
        ValueType.Array => a?.Length ?? 0,
        ValueType.Var => v?.Length ?? 0,
        _ => 0,
    };

    public bool GetBool(int index) => Entry(b, index);

    public int GetInt(int index) => Entry(i, index);

    public float GetFloat(int index) => Entry(f, index);

    public string? GetString(int index) => Entry(s, index);

    public Dictionary<string, object?>? GetObject(int index) => Entry(o, index);

    public List<object?>? GetArray(int index) => Entry(a, index);

    public object? GetVar(int index) => Entry(v, index);

    private static void Wipe<T>(T[]? entries)
    {
        if (entries != null)
        {
            System.Array.Clear(entries);
        }
    }

    private static T[]? Make<T>(int count) => count == 0 ? null : new T[count];

    private static T Entry<T>(T[]? entries, int index) =>
        entries != null && (uint)index < (uint)entries.Length
            ? entries[index]
            : throw new ScriptException($"no {typeof(T).Name} entry {index}");
}
