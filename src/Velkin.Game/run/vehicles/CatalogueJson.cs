using Velkin.Game.Base;

namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// Field reads for the catalogue data files, through the typed data reader: a missing field keeps its
/// default; a mistyped or unknown one keeps it too and is reported.
/// </summary>
internal static class CatalogueJson
{
    public static string? String(DataRecord m, string key) => m.String(key);

    public static int Int(DataRecord m, string key, int fallback) => m.Int(key, fallback);

    public static float Float(DataRecord m, string key, float fallback) => m.Float(key, fallback);

    public static bool Bool(DataRecord m, string key) => m.Bool(key);

    public static TEnum Enum<TEnum>(DataRecord m, string key, TEnum fallback) where TEnum : struct, System.Enum => m.Enum(key, fallback);

    public static string[] Strings(DataRecord m, string key) => m.Strings(key);

    /// <summary>The records of the list under the key, each read by <paramref name="read"/> and then closed.</summary>
    public static T[] Entries<T>(DataRecord root, string key, Func<DataRecord, T> read) =>
        root.Records(key).Select(m =>
        {
            T item = read(m);
            m.Done();
            return item;
        }).ToArray();

    /// <summary>The data file at the resource path as a record, or null when it is missing or not a JSON object.</summary>
    public static DataRecord? Load(string path) =>
        Resources.Load<TextAsset>(path) is { } asset && Json.Parse(asset.text) is IReadOnlyDictionary<string, object?> map ? new DataRecord(map, path) : null;
}
