namespace Velkin.Game.Road.Bake;

/// <summary>One colour filter: a hue, saturation and value window and how a matching colour is shifted.</summary>
public sealed class VertexFilterSettings
{
    public const string NameSuffix = "Filter";

    public string name = "";
    public float hueMin = 0.145f, hueMax = 0.249f;
    public float satMin = 0.6999999f, satMax = 1f;
    public float valMin = 0.1725f, valMax = 0.718f;
    public float hueMul = 1f, hueAdd;
    public float satMul = 1f, satAdd;
    public float valMul = 1f, valAdd;

    public bool Matches(float hue, float sat, float val) =>
        hue >= hueMin && hue <= hueMax && sat >= satMin && sat <= satMax && val >= valMin && val <= valMax;

    /// <summary>Shifts the values; hue wraps into [0, 1), the others are not clamped.</summary>
    public void ApplyHSV(ref float hue, ref float sat, ref float val)
    {
        float h = hue * hueMul + hueAdd;
        hue = h - MathF.Floor(h);
        sat = sat * satMul + satAdd;
        val = val * valMul + valAdd;
    }

    public Color ApplyModifier(float hue, float sat, float val)
    {
        ApplyHSV(ref hue, ref sat, ref val);
        return VertexFilter.HsvToColor(hue, sat, val);
    }

    /// <summary>A filter from its JSON asset (the twelve numbers by field name); null when it is not an object.</summary>
    public static VertexFilterSettings? FromJson(string assetName, string json)
    {
        if (Json.Parse(json) is not IReadOnlyDictionary<string, object?> map) return null;
        var f = new VertexFilterSettings
        {
            name = assetName.EndsWith(NameSuffix, StringComparison.Ordinal) ? assetName[..^NameSuffix.Length] : assetName,
        };
        float Get(string key, float fallback) => map.TryGetValue(key, out var v) && v is double or long ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;
        f.hueMin = Get(nameof(hueMin), f.hueMin); f.hueMax = Get(nameof(hueMax), f.hueMax);
        f.satMin = Get(nameof(satMin), f.satMin); f.satMax = Get(nameof(satMax), f.satMax);
        f.valMin = Get(nameof(valMin), f.valMin); f.valMax = Get(nameof(valMax), f.valMax);
        f.hueMul = Get(nameof(hueMul), f.hueMul); f.hueAdd = Get(nameof(hueAdd), f.hueAdd);
        f.satMul = Get(nameof(satMul), f.satMul); f.satAdd = Get(nameof(satAdd), f.satAdd);
        f.valMul = Get(nameof(valMul), f.valMul); f.valAdd = Get(nameof(valAdd), f.valAdd);
        return f;
    }
}
