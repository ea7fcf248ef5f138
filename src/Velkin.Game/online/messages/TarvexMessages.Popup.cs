/*
 * Describes a popup dialog and fills it from JSON. Parse reads the map through a DataRecord, with
 * ReadButtons building the button array, and returns false at the first error it treats as fatal.
 * Texts stay raw in the fields and go through Str only in the getters. A finished popup reaches
 * its listeners through TarvexMessages.ShowPopup.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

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
        /// Needs buttons to be set and i to be within it; otherwise this throws.
        /// </summary>
        public string GetButtonLabel(int i) => Str(buttons![i].label);

        public bool Parse(string text) => MessageJson.ParseObject(text, Parse);

        /// <summary>
        /// Writes straight into the fields, so a false result can leave the popup partly filled.
        /// Buttons must be read before "defaultBtn", because the range check uses their count.
        /// </summary>
        public bool Parse(IReadOnlyDictionary<string, object?>? map)
        {
            if (map is null) return false;
            var record = new DataRecord(map, "popup");
            if (record.Has("header")) head = record.String("header");
            if (record.Has("body")) body = record.String("body");
            if (record.Has("template")) template = record.String("template");
            if (record.Has("image") && !icon.Parse(record.Raw("image"), record.where + " image")) return false;
            if (record.Has("buttons"))
            {
                object? list = record.Raw("buttons");
                if (list is not IReadOnlyList<object?> items)
                {
                    DataReport.Report(record.where, "\"buttons\" should be a list");
                    // A null "buttons" ends the parse. Another wrong kind, such as a number, is
                    // only reported: the current buttons stay and reading goes on.
                    if (list is null) return false;
                }
                else if (!ReadButtons(items)) return false;
            }
            // The field starts at 0, which would name the first button, so a missing key has to
            // set -1 here. With two buttons, -1, 0 and 1 pass and 2 is refused; with no buttons
            // only -1 passes.
            defaultBtn = -1;
            if (record.Has("defaultBtn") && !MessageJson.TryToInt32(record.Raw("defaultBtn"), out defaultBtn))
            {
                DataReport.Report(record.where, "\"defaultBtn\" is no button number");
                return false;
            }
            // -1 is no default; anything else names one of the buttons, which a view will index with it.
            if (defaultBtn < -1 || defaultBtn >= (buttons?.Length ?? 0))
            {
                DataReport.Report(record.where, $"\"defaultBtn\" {defaultBtn} names no button");
                return false;
            }
            if (!MessageJson.ReadCallback(record, "onAbort", out var abort)) return false;
            if (abort is not null) onAbort = abort;
            if (!MessageJson.ReadCallback(record, "onClose", out var close)) return false;
            if (close is not null) onClose = close;
            record.Done();
            return true;
        }

        /// <summary>
        /// Fills a new array slot by slot, keeping each button at its JSON index so that
        /// "defaultBtn" still names the right one after a bad element. If this returns false at
        /// index 1 of 3, slot 2 is still null, so the array must not be used after a failed parse.
        /// </summary>
        private bool ReadButtons(IReadOnlyList<object?> items)
        {
            buttons = new ButtonInfo[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                var button = new ButtonInfo();
                buttons[i] = button;
                string where = $"popup buttons[{i}]";
                // An element that is no object leaves an empty button in its place.
                if (items[i] is not IReadOnlyDictionary<string, object?> map)
                {
                    DataReport.Report(where, "a button that is no object");
                    continue;
                }
                var record = new DataRecord(map, where);
                if (record.Has("label")) button.label = record.String("label");
                // A null action is no error here: the button just has none.
                _ = MessageJson.ReadCallback(record, "action", out button.action);
                // A colour that cannot be read fails the whole popup, whereas the result of the
                // action read above is ignored.
                if (!MessageJson.ReadColor(record, "color", out button.color)) return false;
                record.Done();
            }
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
            /// Set by the constructors that take an image. ReadButtons uses the empty constructor,
            /// so a button from JSON has it false.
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
