using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Online.Messages;

/// <summary>
/// The in-memory registry of in-game notifications and banners, the events through which the
/// notification area learns of them and a popup asks to be shown, and the image cache of message icons.
/// Never saved: it starts empty at every launch.
/// </summary>
public static partial class TarvexMessages
{
    private static DownloadCache? imageCacheValue;
    private static Dictionary<string, Notification>? notifications;
    private static Dictionary<string, Banner>? banners;

    /// <summary>Message icons: persistent files folder, at most 100 entries, not encrypted.</summary>
    public static DownloadCache imageCache => imageCacheValue ??= new DownloadCache("images", false, 100, false);

    public static event System.Action<Notification>? notificationAdded;
    public static event System.Action? notificationRemoved;
    public static event System.Action<Popup>? showPopup;

    /// <summary>Text through the translation table: "t9n:" keys are looked up, other text is kept, none gives "".</summary>
    internal static string Str(string? text)
    {
        if (text is null) return "";
        return text.StartsWith("t9n:", StringComparison.Ordinal) ? OnlineHost.translate(text[4..]) : text;
    }

    public static void AddNotification(Notification notification)
    {
        notifications ??= new Dictionary<string, Notification>();
        bool isNew = !notifications.ContainsKey(notification.id);
        notifications[notification.id] = notification;
        if (isNew) notificationAdded?.Invoke(notification);
    }

    /// <summary>The record's own onRemove runs first, while it is still registered; then it goes; then notificationRemoved.</summary>
    public static void RemoveNotification(string id)
    {
        if (notifications is null || !notifications.TryGetValue(id, out var n)) return;
        n.OnRemove();
        notifications.Remove(id);
        notificationRemoved?.Invoke();
    }

    public static void RemoveNotification(Notification notification) => RemoveNotification(notification.id);

    public static Notification? GetNotification(string id) =>
        notifications is not null && notifications.TryGetValue(id, out var n) ? n : null;

    /// <summary>Null before the first add; with <paramref name="prioritize"/>, highest priority first.</summary>
    public static Notification[]? GetNotifications(bool prioritize)
    {
        if (notifications is null) return null;
        var all = notifications.Values.ToArray();
        if (prioritize) all = all.OrderByDescending(n => n.priority).ToArray();
        return all;
    }

    public static int GetNotificationsCount() => notifications?.Count ?? 0;

    public static void ShowPopup(Popup popup) => showPopup?.Invoke(popup);

    public static void AddBanner(Banner banner)
    {
        banners ??= new Dictionary<string, Banner>();
        banners[banner.id] = banner;
    }

    public static Banner[]? GetBanners() => banners?.Values.ToArray();

    /// <summary>Nothing supplies server messages in this build.</summary>
    public static void GetMessagesFromServer() { }

    /// <summary>Colour from "RRGGBB" or "RRGGBBAA" hex text, with an optional "0x"; anything unreadable is white.</summary>
    public static Color GetColorFromHex(string? text)
    {
        var white = new Color(1f, 1f, 1f, 1f);
        if (text is null) return white;
        string s = text.StartsWith("0x", StringComparison.Ordinal) ? text[2..] : text;
        // Surrounding space is allowed, so it must not count toward the eight digits of RRGGBBAA.
        s = s.Trim();
        if (!uint.TryParse(s, System.Globalization.NumberStyles.AllowHexSpecifier | System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite,
                System.Globalization.CultureInfo.InvariantCulture, out uint v))
            return white;
        if (s.Length == 8)
            return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return new Color((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    static TarvexMessages() => ProcessState.Register(typeof(TarvexMessages), ResetRegistry);

    internal static void ResetRegistry()
    {
        notifications = null;
        banners = null;
        notificationAdded = null;
        notificationRemoved = null;
        showPopup = null;
        imageCacheValue = null;
    }
}
