/*
 * Holds the text, icon, flags and callbacks of one notification and fills them from JSON. The text
 * overload of Parse hands the map overload to MessageJson.ParseObject. TarvexMessages registers
 * the result under its id and calls OnRemove just before dropping it.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

public static partial class TarvexMessages
{
    /// <summary>A notification shown as a stub in the notification area.</summary>
    public sealed class Notification
    {
        /// <summary>
        /// The numbers set the order: GetNotifications(true) sorts by them descending, so VeryHigh
        /// (4) comes before Normal (2).
        /// </summary>
        public enum Priority
        {
            VeryLow = 0,
            Low = 1,
            Normal = 2,
            High = 3,
            VeryHigh = 4,
        }

        public string id = "";
        public System.Action? onTap;
        public System.Action? onDismiss;
        public bool autoCancel;
        public bool persist;
        public Priority priority = Priority.Normal;
        public string? title;
        public string? sub;
        public ImageInfo icon;

        public event System.Action? onRemove;
        public event System.Action? onUpdate;

        /// <summary>
        /// The field keeps the raw text; a "t9n:" key is looked up at each call.
        /// </summary>
        public string GetTitle() => Str(title);

        public string GetSubTitle() => Str(sub);

        public void OnRemove() => onRemove?.Invoke();

        public void OnUpdate() => onUpdate?.Invoke();

        public bool Parse(string text) => MessageJson.ParseObject(text, Parse);

        /// <summary>
        /// Fields are written as they are read and not rolled back: a bad "onTap" returns false
        /// after id, title and icon may have changed. A missing key leaves its field alone, so
        /// parsing into a filled notification updates it.
        /// </summary>
        public bool Parse(IReadOnlyDictionary<string, object?>? map)
        {
            if (map is null) return false;
            var record = new DataRecord(map, "notification");
            if (!record.Has("id"))
            {
                DataReport.Report(record.where, "no \"id\"");
                return false;
            }
            if (record.String("id") is not { Length: > 0 } idText)
            {
                // Another kind of value was said already.
                if (record.mistyped == 0) DataReport.Report(record.where, "an empty \"id\"");
                return false;
            }
            id = idText;
            if (record.Has("title")) title = record.String("title");
            if (record.Has("subtitle")) sub = record.String("subtitle");
            if (record.Has("image") && !icon.Parse(record.Raw("image"), record.where + " image")) return false;
            if (!MessageJson.ReadCallback(record, "onTap", out var tap)) return false;
            // A read that succeeds but gives no callback keeps the earlier one.
            if (tap is not null) onTap = tap;
            if (!MessageJson.ReadCallback(record, "onDismiss", out var dismiss)) return false;
            if (dismiss is not null) onDismiss = dismiss;
            // Presence alone sets these, whatever the value.
            if (record.Has("autoCancel")) autoCancel = true;
            if (record.Has("persist")) persist = true;
            record.Skip("autoCancel", "persist");
            record.Done();
            return true;
        }
    }
}
