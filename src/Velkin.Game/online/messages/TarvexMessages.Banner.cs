/*
 * Reads a banner from parsed JSON data; TarvexMessages.Action.AddBanner hands it on only when
 * Parse returns true. Parse checks the required texts first, then fills the optional tap action,
 * images and colours. A false result can leave the object partly filled, so it must be discarded.
 */
namespace Velkin.Game.Online.Messages;

public static partial class TarvexMessages
{
    /// <summary>An end-of-run banner description.</summary>
    public sealed class Banner
    {
        public string id = "";
        public string template = "";
        public IReadOnlyDictionary<string, object?>? data;
        public Dictionary<string, ImageInfo> images = new();
        public Dictionary<string, Color> colors = new();
        public System.Action? action;

        public bool Parse(IReadOnlyDictionary<string, object?>? map)
        {
            // Both texts are checked before any field is written, so a rejection up to here
            // changes nothing.
            if (map is null || !map.TryGetValue("id", out var i) || !map.TryGetValue("template", out var t)) return false;
            if (i is not string idText || idText.Length == 0 || t is not string templateText || templateText.Length == 0) return false;
            id = idText;
            template = templateText;
            data = map;
            // The handler is looked up now, at parse time; an onTap that is no object leaves
            // action as it was.
            if (map.TryGetValue("onTap", out var tap) && tap is IReadOnlyDictionary<string, object?> tm) action = new Action(tm).Invoke;
            if (map.TryGetValue("images", out var im) && im is IReadOnlyDictionary<string, object?> imageMap)
                foreach (var (name, value) in imageMap)
                {
                    // A wrong "sdf" or a null "color" makes the banner invalid, as it does any other record.
                    var info = new ImageInfo();
                    if (!info.Parse(value, $"banner images.{name}")) return false;
                    images[name] = info;
                }
            // A colour value that is not text reaches GetColorFromHex as null instead of rejecting
            // the banner.
            if (map.TryGetValue("colors", out var cm) && cm is IReadOnlyDictionary<string, object?> colorMap)
                foreach (var (name, value) in colorMap) colors[name] = GetColorFromHex(value as string);
            return true;
        }
    }
}
