/*
 * Keeps values of mixed types under ordinal, case-sensitive string keys and carries them through a
 * Parcel. The typed getters test the stored type and fall back to a default, so a missing key and
 * a wrong type look alike; containsKey tells them apart.
 */
using System.Globalization;

namespace Velkin.Game.Online.android.os;

/// <summary>A keyed set of values, as intents carry them.</summary>
public sealed class Bundle
{
    private readonly Dictionary<string, object?> values;

    public Bundle()
    {
        values = new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    public Bundle(IReadOnlyDictionary<string, object?> jo)
    {
        // Copies the entries, so later puts do not reach the source map, though the value objects
        // are shared.
        values = new Dictionary<string, object?>(jo, StringComparer.Ordinal);
    }

    /// <summary>A read-only view of the values.</summary>
    public IReadOnlyDictionary<string, object?> jo => values;

    public bool containsKey(string key) => values.ContainsKey(key);

    public object? get(string key) => values.GetValueOrDefault(key);

    public object? getParcelable(string key) => values.GetValueOrDefault(key);

    /// <summary>
    /// The type must match exactly, without conversion: 2f stored by PutFloat reads as 0 here.
    /// </summary>
    public int getInt(string key) => values.GetValueOrDefault(key) is int value ? value : 0;

    public float getFloat(string key) => values.GetValueOrDefault(key) is float value ? value : 0f;

    public string? getString(string key) => values.GetValueOrDefault(key) as string;

    public void PutInt(string key, int value) => values[key] = value;

    public void PutFloat(string key, float value) => values[key] = value;

    public void PutString(string key, string? value) => values[key] = value;

    public void putStringArrayList(string key, IEnumerable<string?> texts) => values[key] = texts.ToList();

    /// <summary>
    /// Recognises the list type that putStringArrayList stores and returns a new array; anything
    /// else gives an empty one.
    /// </summary>
    public string?[] getStringArrayList(string key) =>
        values.GetValueOrDefault(key) is List<string?> list ? list.ToArray() : [];

    /// <summary>
    /// Writes a copy, so puts made afterwards do not change what the parcel was given.
    /// </summary>
    public void writeToParcel(Parcel parcel, int flags) => parcel.WriteValue(new Dictionary<string, object?>(values));

    /// <summary>
    /// A value that is not a string-keyed map, null included, yields an empty bundle.
    /// </summary>
    public static Bundle createFromParcel(Parcel parcel) =>
        parcel.ReadValue() is IReadOnlyDictionary<string, object?> read ? new Bundle(read) : new Bundle();

    /// <summary>The integer under "RESPONSE_CODE"; 0 when it is missing or not a number.</summary>
    public int getResponseCode()
    {
        try
        {
            // Numeric strings count too: "7" gives 7, while "abc" or a long beyond the int range
            // throws in ToInt32 and ends as 0.
            return get("RESPONSE_CODE") is IConvertible value ? value.ToInt32(CultureInfo.InvariantCulture) : 0;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }
}
