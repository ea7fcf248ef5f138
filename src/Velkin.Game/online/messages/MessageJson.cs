using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

/// <summary>Shared reads of the message records' JSON forms.</summary>
internal static class MessageJson
{
    public static bool ParseObject(string text, Func<IReadOnlyDictionary<string, object?>?, bool> parse)
    {
        try
        {
            return Json.Parse(text) is IReadOnlyDictionary<string, object?> map && parse(map);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>An action object under <paramref name="key"/>: false when the value is null, a callback for an object.</summary>
    public static bool ReadCallback(DataRecord record, string key, out Action? callback)
    {
        callback = null;
        if (!record.Has(key)) return true;
        if (record.Raw(key) is IReadOnlyDictionary<string, object?> map)
        {
            callback = new TarvexMessages.Action(map).Invoke;
            return true;
        }
        bool isNull = record.Raw(key) is null;
        // Says what the value is instead; any other kind is then ignored.
        _ = record.Record(key);
        return !isNull;
    }

    /// <summary>A colour text under <paramref name="key"/>: white when absent or no text, false when null.</summary>
    public static bool ReadColor(DataRecord record, string key, out Color color)
    {
        color = new Color(1f, 1f, 1f, 1f);
        if (!record.Has(key)) return true;
        bool isNull = record.Raw(key) is null;
        string? text = record.String(key);
        if (isNull) return false;
        color = TarvexMessages.GetColorFromHex(text);
        return true;
    }

    /// <summary>Numbers round half to even, numeric text is parsed, null gives 0; anything else fails.</summary>
    public static bool TryToInt32(object? value, out int result)
    {
        result = 0;
        switch (value)
        {
            case null:
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case double d when !double.IsNaN(d) && Math.Round(d, MidpointRounding.ToEven) is >= int.MinValue and <= int.MaxValue:
                result = (int)Math.Round(d, MidpointRounding.ToEven);
                return true;
            case string s:
                return int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out result);
            case bool b:
                result = b ? 1 : 0;
                return true;
            default:
                return false;
        }
    }
}
