/*
 * Holds one notification's content, flags and callbacks, filled from JSON. The text overload of
 * Parse reaches the map overload through MessageJson.ParseObject, and the bool result says whether
 * the data was accepted. Listeners hear of changes and removal only when OnUpdate and OnRemove are
 * called; Parse raises neither event.
 */
namespace Velkin.Game.Online;

public static partial class TarvexMessages
{
    /// <summary>A notification shown as a stub in the notification area.</summary>
    public sealed class Notification
    {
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

        public string GetTitle() => Str(title);

        public string GetSubTitle() => Str(sub);

        public void OnRemove() => onRemove?.Invoke();

        public void OnUpdate() => onUpdate?.Invoke();

        public bool Parse(string text) => MessageJson.ParseObject(text, Parse);

        /// <summary>
        /// Fields are written as they are read, so a refused image returns false with id, title and
        /// sub already replaced. Keys missing from the map leave their fields as they were.
        /// </summary>
        public bool Parse(Dictionary<string, object?>? map)
        {
            if (map is null || !map.TryGetValue("id", out var idValue)) return false;
            if (idValue is not string idText || idText.Length == 0) return false;
            id = idText;
            // A title that is present but not a string becomes null, unlike a missing one.
            if (map.TryGetValue("title", out var t)) title = t as string;
            if (map.TryGetValue("subtitle", out var s)) sub = s as string;
            if (map.TryGetValue("image", out var image) && !icon.Parse(image)) return false;
            if (!MessageJson.ReadCallback(map, "onTap", out var tap)) return false;
            // A successful read without a callback keeps the one already set.
            if (tap is not null) onTap = tap;
            if (!MessageJson.ReadCallback(map, "onDismiss", out var dismiss)) return false;
            if (dismiss is not null) onDismiss = dismiss;
            // Presence alone sets these, whatever the value.
            if (map.ContainsKey("autoCancel")) autoCancel = true;
            if (map.ContainsKey("persist")) persist = true;
            return true;
        }
    }
}
