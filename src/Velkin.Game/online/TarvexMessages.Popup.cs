/*
 * Describes a dialog: its texts, image, template, buttons and the callbacks for abort and close.
 * Parse fills it from a map, or from text by way of MessageJson.ParseObject, and binds each button
 * to an Action built from its JSON. Fields are written while reading, so a false result can leave
 * old and new values mixed.
 */
namespace Velkin.Game.Online;

public static partial class TarvexMessages
{
    /// <summary>A popup dialog description.</summary>
    public sealed class Popup
    {
        public string? head;
        public string? body;
        public ImageInfo icon;
        public string? template = "";
        public ButtonInfo[]? buttons;
        public int defaultBtn;
        public System.Action? onAbort;
        public System.Action? onClose;

        public string GetHead() => Str(head);

        public string GetBody() => Str(body);

        /// <summary>
        /// The caller must make sure that buttons is set and that i lies inside it; otherwise the
        /// access throws.
        /// </summary>
        public string GetButtonLabel(int i) => Str(buttons![i].label);

        public bool Parse(string text) => MessageJson.ParseObject(text, Parse);

        public bool Parse(Dictionary<string, object?>? map)
        {
            if (map is null) return false;
            // A missing key keeps the earlier text, while a value that is not a string sets null.
            // The body and template below follow the same rule.
            if (map.TryGetValue("header", out var h)) head = h as string;
            if (map.TryGetValue("body", out var b)) body = b as string;
            if (map.TryGetValue("template", out var t)) template = t as string;
            if (map.TryGetValue("image", out var image) && !icon.Parse(image)) return false;
            if (map.TryGetValue("buttons", out var list))
            {
                // An explicit null fails the parse, but another value that is not a list, such as
                // a string, is ignored and buttons stays as it was.
                if (list is null) return false;
                if (list is List<object?> items)
                {
                    buttons = new ButtonInfo[items.Count];
                    for (int i = 0; i < items.Count; i++)
                    {
                        var button = new ButtonInfo();
                        // The slot is filled before the element is checked, so positions match the
                        // JSON list: in [5, {"label":"OK"}] the OK button is at index 1 and index
                        // 0 holds a blank one.
                        buttons[i] = button;
                        if (items[i] is not Dictionary<string, object?> bm) continue;
                        if (bm.TryGetValue("label", out var label)) button.label = label as string;
                        if (bm.TryGetValue("action", out var action) && action is Dictionary<string, object?> am) button.action = new Action(am).Invoke;
                        if (bm.TryGetValue("color", out var color))
                        {
                            if (color is null) return false;
                            // Only a string is read as hex; a number, like a missing color, gives
                            // white.
                            button.color = color is string text ? GetColorFromHex(text) : new Color(1f, 1f, 1f, 1f);
                        }
                        else
                        {
                            button.color = new Color(1f, 1f, 1f, 1f);
                        }
                    }
                }
            }
            // Unlike the texts, this is reset on each parse that gets here: without the key it
            // ends as -1, whatever it held before.
            defaultBtn = -1;
            if (map.TryGetValue("defaultBtn", out var d))
            {
                if (!MessageJson.TryToInt32(d, out defaultBtn)) return false;
            }
            if (!MessageJson.ReadCallback(map, "onAbort", out var abort)) return false;
            if (abort is not null) onAbort = abort;
            if (!MessageJson.ReadCallback(map, "onClose", out var close)) return false;
            if (close is not null) onClose = close;
            return true;
        }

        /// <summary>One button of a popup.</summary>
        public sealed class ButtonInfo
        {
            public string? label;
            public System.Action? action;
            public Color color;
            public ImageInfo image;
            /// <summary>
            /// Set by the constructors that take an image; buttons built by Parse keep it false.
            /// </summary>
            public bool hasImage;

            public ButtonInfo() { }
            public ButtonInfo(string label) => this.label = label;
            public ButtonInfo(string label, System.Action? action) { this.label = label; this.action = action; }
            public ButtonInfo(string label, ImageInfo image, System.Action? action) { this.label = label; this.image = image; hasImage = true; this.action = action; }
            public ButtonInfo(string label, System.Action? action, Color color) { this.label = label; this.action = action; this.color = color; }
            public ButtonInfo(ImageInfo image) { this.image = image; hasImage = true; }
            public ButtonInfo(ImageInfo image, System.Action? action) { this.image = image; hasImage = true; this.action = action; }
            public ButtonInfo(ImageInfo image, System.Action? action, Color color) { this.image = image; hasImage = true; this.action = action; this.color = color; }
        }
    }
}
