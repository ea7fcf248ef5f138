/*
 * Reads typed values out of parsed JSON: Load parses a text resource, Entries picks the objects of
 * a named list, and the other readers take single fields from each. Values match by runtime type,
 * without conversion from text, so the string "5" is no number here.
 */
namespace Velkin.Game.Run;

/// <summary>Field reads for the catalogue data files: a missing or mistyped field keeps its default.</summary>
internal static class CatalogueJson
{
    public static string? String(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is string s ? s : null;

    /// <summary>
    /// A fraction is cut toward zero, so 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public static int Int(IReadOnlyDictionary<string, object?> map, string key, int fallback) =>
        map.TryGetValue(key, out var v) ? v switch { long l => (int)l, double d => (int)d, _ => fallback } : fallback;

    public static float Float(IReadOnlyDictionary<string, object?> map, string key, float fallback) =>
        map.TryGetValue(key, out var v) ? v switch { long l => l, double d => (float)d, _ => fallback } : fallback;

    public static bool Bool(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is true;

    /// <summary>
    /// Names match case-sensitively; text holding a number also parses, even if the enum defines no
    /// such value.
    /// </summary>
    public static TEnum Enum<TEnum>(IReadOnlyDictionary<string, object?> map, string key, TEnum fallback) where TEnum : struct, System.Enum =>
        String(map, key) is { } name && System.Enum.TryParse<TEnum>(name, out var value) ? value : fallback;

    /// <summary>
    /// Items that are not strings are dropped, so later ones move up: ["a", 3, "b"] gives two
    /// entries.
    /// </summary>
    public static string[] Strings(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is List<object?> list ? list.OfType<string>().ToArray() : Array.Empty<string>();

    /// <summary>
    /// Accepts the null that Load may return and then yields nothing.
    /// </summary>
    public static IEnumerable<Dictionary<string, object?>> Entries(object? root, string key) =>
        root is Dictionary<string, object?> map && map.TryGetValue(key, out var v) && v is List<object?> list
            ? list.OfType<Dictionary<string, object?>>()
            : Enumerable.Empty<Dictionary<string, object?>>();

    /// <summary>The parsed data file at the resource path, or null when it is missing or not JSON.</summary>
    public static object? Load(string path) => Resources.Load<TextAsset>(path) is { } asset ? Json.Parse(asset.text) : null;
}
