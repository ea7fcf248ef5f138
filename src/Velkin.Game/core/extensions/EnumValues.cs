namespace Velkin.Game.Core;

/// <summary>An enumeration's values from a lowest one up, for the tables the start builds over its kinds.</summary>
public static class EnumValues
{
    /// <summary>
    /// The values of <paramref name="type"/> at or above <paramref name="lowest"/>, in value order, as an array of the
    /// enumeration (cast it). Not generic and no query: over a value type either compiles methods of its own at the
    /// first call, which the compiled-ahead images cannot hold.
    /// </summary>
    public static Array From(Type type, long lowest)
    {
        // The runtime lists the values by their unsigned bits, so negative ones come last and the rest ascend.
        var values = Enum.GetValues(type);
        var kept = new List<object>(values.Length);
        foreach (object v in values)
            if (Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) >= lowest) kept.Add(v);
        var result = Array.CreateInstance(type, kept.Count);
        for (int i = 0; i < kept.Count; i++) result.SetValue(kept[i], i);
        return result;
    }
}
