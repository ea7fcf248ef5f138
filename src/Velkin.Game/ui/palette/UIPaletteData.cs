using System.Globalization;
using Velkin.Game.Base;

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

    /// <summary>
    /// Reads a palette file; null when it is not one. Entries without an identifier or a readable colour are
    /// skipped and reported, like unknown keys.
    /// </summary>
    public static UIPaletteData? FromJson(string name, string text)
    {
        if (Json.Parse(text) is not IReadOnlyDictionary<string, object?> map || !map.ContainsKey("colors")) return null;
        var root = new DataRecord(map, ContentPaths.PaletteFolder + "/" + name);
        var colors = new List<PaletteColor>();
        foreach (var e in root.Records("colors"))
        {
            string? id = e.String("ID");
            string? hex = e.String("color");
            e.Done();
            if (string.IsNullOrEmpty(id)) DataReport.Report(e.where, "an entry without \"ID\"");
            else if (hex is null || !TryParseHex(hex, out var c)) DataReport.Report(e.where, $"\"{id}\" has no readable \"color\"");
            else colors.Add(new PaletteColor(id, c));
        }
        root.Done();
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
