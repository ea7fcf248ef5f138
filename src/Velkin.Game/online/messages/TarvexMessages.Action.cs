/*
 * Turns a named action with its data into a call on a registered handler. AddActionDelegate fills
 * the shared lookup, and the constructors search it once, so a handler has to be registered before
 * the actions that name it are built. Invoke calls the handler with activate true and Revoke with
 * false; without a handler both do nothing. The built-in handlers read their values from the
 * action's data and pass them to DeepLinks, the application or the enclosing TarvexMessages.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

public static partial class TarvexMessages
{
    /// <summary>A data-driven message action: a handler looked up by type name, and its data.</summary>
    public sealed class Action
    {
        public delegate void Handler(Action action, bool activate);

        private static Dictionary<string, Handler>? lookup;

        static Action() => ProcessState.Register(typeof(Action), static () => lookup = null);

        public Handler? actionDelegate;
        public IReadOnlyDictionary<string, object?>? data;

        public static IReadOnlyDictionary<string, Handler> delegateLookup => lookup ??= new Dictionary<string, Handler>();

        public Action(string type, IReadOnlyDictionary<string, object?>? data)
        {
            this.data = data;
            actionDelegate = delegateLookup.TryGetValue(type, out var h) ? h : null;
        }

        /// <summary>The action-object form: each entry names a type with its data; the last entry decides.</summary>
        public Action(IReadOnlyDictionary<string, object?> map)
        {
            // Both fields are overwritten for each entry: if the last type has no handler, the
            // action does nothing even when an earlier one had. An empty map leaves both null.
            foreach (var (type, value) in map)
            {
                data = value as IReadOnlyDictionary<string, object?>;
                actionDelegate = delegateLookup.TryGetValue(type, out var h) ? h : null;
            }
        }

        public void Invoke() => actionDelegate?.Invoke(this, true);

        public void Revoke() => actionDelegate?.Invoke(this, false);

        /// <summary>Adds a handler; a type name already present is refused and keeps the first handler.</summary>
        public static bool AddActionDelegate(string type, Handler handler)
        {
            lookup ??= new Dictionary<string, Handler>();
            return lookup.TryAdd(type, handler);
        }

        public static Action[] ParseArray(IReadOnlyDictionary<string, object?> map) =>
            map.Select(e => new Action(e.Key, e.Value as IReadOnlyDictionary<string, object?>)).ToArray();

        // Built-in handlers, available for registration under names of the caller's choice.
        public static void OpenLink(Action a, bool activate)
        {
            if (!activate || a.data is null) return;
            // The key url-android wins by being present: if it holds something other than text,
            // nothing opens and url is not tried.
            object? url = a.data.TryGetValue("url-android", out var ua) ? ua : a.data.TryGetValue("url", out var u) ? u : null;
            // Message data may come from outside: only web pages are opened, never other schemes.
            if (url is string text && Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https")
                Application.OpenURL(text);
        }

        public static void Deeplink(Action a, bool activate)
        {
            if (!activate || a.data is null || !a.data.TryGetValue("command", out var c) || c is not string command) return;
            // A missing or non-text path reaches the handler as empty text.
            string? path = a.data.TryGetValue("path", out var p) ? p as string : "";
            // Handlers take text values, so the number 1.5 becomes "1.5" whatever the device's
            // culture, and null becomes empty text; without an args object they get null, as for a
            // link with no query.
            var args = a.data.TryGetValue("args", out var ar) && ar is IReadOnlyDictionary<string, object?> map
                ? map.ToDictionary(e => e.Key, e => Convert.ToString(e.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "", StringComparer.Ordinal)
                : null;
            // Goes straight to the command's handler, without the scheme and timestamp checks made
            // for the link the app was opened with.
            DeepLinks.ExecuteDeeplink(command, path ?? "", args);
        }

        public static void AddNotification(Action a, bool activate)
        {
            if (a.data is null) return;
            // Activation adds the notification if its data parses; revoking removes it by the id
            // in the same data.
            if (activate)
            {
                var n = new Notification();
                if (n.Parse(a.data)) TarvexMessages.AddNotification(n);
            }
            else if (a.data.TryGetValue("id", out var id) && id is string text && text.Length > 0)
            {
                TarvexMessages.RemoveNotification(text);
            }
        }

        public static void RemoveNotification(Action a, bool activate)
        {
            if (!activate || a.data is null || !a.data.TryGetValue("id", out var id)) return;
            // An id that is present but not text is passed on as empty text.
            TarvexMessages.RemoveNotification(id as string ?? "");
        }

        public static void ShowPopup(Action a, bool activate)
        {
            // While showPopup is null the data is not even parsed.
            if (!activate || showPopup is null) return;
            var popup = new Popup();
            if (popup.Parse(a.data)) TarvexMessages.ShowPopup(popup);
        }

        public static void AddBanner(Action a, bool activate)
        {
            if (!activate) return;
            var banner = new Banner();
            if (banner.Parse(a.data)) TarvexMessages.AddBanner(banner);
        }
    }
}
