namespace Velkin.Engine.Assets;

/// <summary>
/// JSON in the engine's value model: objects are read-only <see cref="JsonMap"/>s of string to value in
/// document order (read them as <see cref="IReadOnlyDictionary{TKey,TValue}"/>), arrays are read-only
/// <see cref="JsonList"/>s (<see cref="IReadOnlyList{T}"/>), numbers written without '.', 'e' or 'E' that
/// fit 64 bits are <see cref="long"/>, every other number is <see cref="double"/>, then string, bool and
/// null. Parsed values are shared between the places that hold equal ones, so they are never changed.
/// A document's maps, lists and strings are made when first read and then kept, so any one of them held
/// keeps its whole document alive. Bad input is reported as a result, never thrown.
/// </summary>
public static class Json
{
    /// <summary>The parsed value, or null when the text is not JSON (or is the literal null).</summary>
    public static object? Parse(string? text) => TryParse(text, out object? value, out _) ? value : null;

    /// <summary>Parses the text; on failure <paramref name="error"/> says what was wrong and where.</summary>
    public static bool TryParse(string? text, out object? value, out string? error)
    {
        if (text == null)
        {
            value = null;
            error = "no text";
            return false;
        }
        var reader = new JsonReader(text);
        return reader.ReadDocument(out value, out error);
    }

    /// <summary>
    /// The value as JSON text, or null when it holds something JSON cannot carry (an unknown type, or
    /// nesting deep enough to be a cycle). Doubles always come back as doubles and keep every bit.
    /// </summary>
    public static string? Serialize(object? value, bool indented = false) =>
        TrySerialize(value, out string json, out _, indented) ? json : null;

    public static bool TrySerialize(object? value, out string json, out string? error, bool indented = false) =>
        JsonWriter.TryWrite(value, indented, out json, out error);
}
