using System.Globalization;

namespace Velkin.Script;

/// <summary>Value conversions of a var to the other types (the V_TO_ instructions).</summary>
internal static class Conversions
{
    // Boxes of the small ints, shared: a var's identity is never observable, only its value.
    private const int BoxedLow = -128;
    private static readonly object[] Boxed = Enumerable.Range(BoxedLow, 1152).Select(n => (object)n).ToArray();

    // Texts of the small non-negative ints, made on first use; like boxes, texts are compared by value only.
    private static readonly string?[] Texts = new string?[1024];

    /// <summary>An int as a var, without allocating for the small ones.</summary>
    public static object Box(int n) => (uint)(n - BoxedLow) < (uint)Boxed.Length ? Boxed[n - BoxedLow] : n;

    /// <summary>The text form of an int (what V_TO_S gives for a var holding it).</summary>
    public static string Text(int n) =>
        (uint)n < (uint)Texts.Length
            ? Texts[n] ??= n.ToString(CultureInfo.InvariantCulture)
            : n.ToString(CultureInfo.InvariantCulture);

    public static bool ToBool(object? v) => v switch
    {
        null => false,
        bool flag => flag,
        int n => n != 0,
        long n => n != 0,
        float x => x != 0,
        double x => x != 0,
        string text when bool.TryParse(text, out bool flag) => flag,
        string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) => x != 0,
        _ when IsNumber(v) => System.Convert.ToDouble(v, CultureInfo.InvariantCulture) != 0,
        _ => throw Fail(v, ValueType.Bool),
    };

    public static int ToInt(object? v) => v switch
    {
        null => 0,
        bool flag => flag ? 1 : 0,
        int n => n,
        long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
        float x => Round(x, v),
        double x => Round(x, v),
        string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
        _ when IsNumber(v) && v is not long => Round(System.Convert.ToDouble(v, CultureInfo.InvariantCulture), v),
        _ => throw Fail(v, ValueType.Int),
    };

    public static float ToFloat(object? v) => v switch
    {
        null => 0f,
        bool flag => flag ? 1f : 0f,
        int n => n,
        long n => n,
        float x => x,
        double x => (float)x,
        string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) => x,
        _ when IsNumber(v) => (float)System.Convert.ToDouble(v, CultureInfo.InvariantCulture),
        _ => throw Fail(v, ValueType.Float),
    };

    public static string ToText(object? v) => v switch
    {
        null => "",
        string text => text,
        int n => Text(n),
        bool flag => flag ? "true" : "false",
        IDictionary<string, object?> or IList<object?> => Json.Stringify(v),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public static Dictionary<string, object?> ToObject(object? v) =>
        v as Dictionary<string, object?> ?? new Dictionary<string, object?>(StringComparer.Ordinal);

    public static List<object?> ToArray(object? v) => v as List<object?> ?? [];

    private static bool IsNumber(object v) =>
        v is short or byte or sbyte or ushort or uint or ulong or decimal;

    // Nearest int, ties to the even one.
    private static int Round(double x, object source)
    {
        double r = Math.Round(x, MidpointRounding.ToEven);
        return r is >= int.MinValue and <= int.MaxValue ? (int)r : throw Fail(source, ValueType.Int);
    }

    private static ScriptException Fail(object? v, ValueType target)
    {
        string shown = v is string text ? $"'{text}'" : v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.GetType().Name ?? "null";
        return new ScriptException($"can't convert {shown} to {target}");
    }
}
