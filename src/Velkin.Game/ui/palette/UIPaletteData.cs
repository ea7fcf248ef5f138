using System.Globalization;

namespace Velkin.Game.UI;

/// <summary>
/// A named palette of colours by identifier. Stored as a JSON resource under "UIPalettes" whose file name is
/// the palette name: {"colors": [{"ID": "Accent", "color": "#RRGGBB" or "#RRGGBBAA"}]}.
/// </summary>
public class UIPaletteData
{
    public struct PaletteColor
    {
        public string ID;
        public Color color;

        public PaletteColor(string id, Color color)
        {
            ID = id;
            this.color = color;
        }
    }

    public string name = "";
    public PaletteColor[] colors = [];

    /// <summary>(key, colour) pairs, key = palette name + "." + identifier, in the order of <see cref="colors"/>.</summary>
    public KeyValuePair<string, Color>[] GenerateData()
    {
        var pairs = new KeyValuePair<string, Color>[colors.Length];
        for (int i = 0; i < colors.Length; i++) pairs[i] = new(name + "." + colors[i].ID, colors[i].color);
        return pairs;
    }

    public void RefreshMain() => UIPaletteManager.Refresh();

    /// <summary>Reads a palette file; null when it is not one. Entries without an identifier or a readable colour are skipped.</summary>
    public static UIPaletteData? FromJson(string name, string text)
    {
        if (Json.Parse(text) is not Dictionary<string, object?> root || root.GetValueOrDefault("colors") is not List<object?> list) return null;
        var colors = new List<PaletteColor>();
        foreach (var entry in list)
        {
            if (entry is not Dictionary<string, object?> e || e.GetValueOrDefault("ID") is not string id || id.Length == 0) continue;
            if (e.GetValueOrDefault("color") is string hex && TryParseHex(hex, out var c)) colors.Add(new PaletteColor(id, c));
        }
        return new UIPaletteData { name = name, colors = colors.ToArray() };
    }

    internal static bool TryParseHex(string hex, out Color color)
    {
        color = default;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 6) v = v << 8 | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
