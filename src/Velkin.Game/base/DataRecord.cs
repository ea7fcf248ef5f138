namespace Velkin.Game.Base;

/// <summary>
/// One object of a game data file (catalogues, palettes, messages, cache records), read field by typed
/// field. A present key of the wrong type keeps the field's default and is reported; so is every key that no
/// read asked for, when <see cref="Done"/> closes the record. Reports go through <see cref="DataReport"/>:
/// a warning in play, a failure in tests.
/// </summary>
public sealed class DataRecord
{
    private readonly IReadOnlyDictionary<string, object?> map;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public DataRecord(IReadOnlyDictionary<string, object?> map, string where)
    {
        this.map = map;
        this.where = where;
    }

    /// <summary>Where the record comes from ("Velkin/VehicleSet data[3]"), for the reports.</summary>
    public string where { get; }

    public bool Has(string key) => map.ContainsKey(key);

    /// <summary>How many present keys had the wrong type so far, for readers that refuse a record with any.</summary>
    public int mistyped { get; private set; }

    public string? String(string key) => Read(key, "text", static v => v is string s ? s : null);

    public int Int(string key, int fallback) =>
        Read<int?>(key, "integer", static v => v switch { long l and >= int.MinValue and <= int.MaxValue => (int)l, double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d, _ => null }) ?? fallback;

    public long Long(string key, long fallback) =>
        Read<long?>(key, "integer", static v => v switch { long l => l, _ => null }) ?? fallback;

    public float Float(string key, float fallback) =>
        Read<float?>(key, "number", static v => v switch { long l => l, double d => (float)d, _ => null }) ?? fallback;

    public double Double(string key, double fallback) =>
        Read<double?>(key, "number", static v => v switch { long l => l, double d => d, _ => null }) ?? fallback;

    public bool Bool(string key, bool fallback = false) => Read<bool?>(key, "true or false", static v => v as bool?) ?? fallback;

    public TEnum Enum<TEnum>(string key, TEnum fallback) where TEnum : struct, System.Enum =>
        Read<TEnum?>(key, "one of " + string.Join(", ", System.Enum.GetNames<TEnum>()),
            static v => v is string s && System.Enum.TryParse<TEnum>(s, out var e) && System.Enum.IsDefined(e) ? e : null) ?? fallback;

    public string[] Strings(string key) =>
        Read(key, "list of texts", static v => v is IReadOnlyList<object?> list && list.All(static i => i is string) ? list.Cast<string>().ToArray() : null) ?? [];

    /// <summary>The objects of the list under the key, each a record of its own.</summary>
    public IEnumerable<DataRecord> Records(string key)
    {
        var list = Read(key, "list of objects", static v => v is IReadOnlyList<object?> l && l.All(static i => i is IReadOnlyDictionary<string, object?>) ? l : null);
        if (list is null) yield break;
        for (int i = 0; i < list.Count; i++) yield return new DataRecord((IReadOnlyDictionary<string, object?>)list[i]!, $"{where} {key}[{i}]");
    }

    /// <summary>The object under the key as a record, or null when it is absent or no object.</summary>
    public DataRecord? Record(string key) =>
        Read(key, "object", static v => v as IReadOnlyDictionary<string, object?>) is { } m ? new DataRecord(m, where + " " + key) : null;

    /// <summary>The raw value, for the few fields of free form.</summary>
    public object? Raw(string key)
    {
        read.Add(key);
        return map.GetValueOrDefault(key);
    }

    /// <summary>Keys known to the format that this reader does not use.</summary>
    public void Skip(params string[] keys)
    {
        foreach (string key in keys) read.Add(key);
    }

    /// <summary>Reports every key of the record that no read asked for.</summary>
    public void Done()
    {
        foreach (string key in map.Keys)
            if (!read.Contains(key)) DataReport.Report(where, $"unknown key \"{key}\"");
    }

    private T? Read<T>(string key, string expected, Func<object?, T?> convert)
    {
        read.Add(key);
        if (!map.TryGetValue(key, out object? value)) return default;
        T? converted = convert(value);
        if (converted is not null) return converted;
        mistyped++;
        DataReport.Report(where, $"\"{key}\" should be {expected}, not {Describe(value)}");
        return converted;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"the text \"{s}\"",
        bool b => b ? "true" : "false",
        long or double => "the number " + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
        IReadOnlyList<object?> => "a list",
        IReadOnlyDictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };
}
