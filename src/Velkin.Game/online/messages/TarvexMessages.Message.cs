/*
 * Turns a JSON object into an array of actions that are invoked or revoked together, in array
 * order. The text and list overloads both end in the map overload, which keeps the map and lets
 * Action.ParseArray build the actions. Input of the wrong shape throws FormatException.
 */
namespace Velkin.Game.Online.Messages;

public static partial class TarvexMessages
{
    /// <summary>A JSON object read as a list of actions, one per entry.</summary>
    public sealed class Message
    {
        public IReadOnlyDictionary<string, object?>? data;
        public Action[] actions = System.Array.Empty<Action>();

        public static Message Parse(IReadOnlyDictionary<string, object?> map) => new() { data = map, actions = Action.ParseArray(map) };

        public static Message Parse(string text) =>
            Json.Parse(text) is IReadOnlyDictionary<string, object?> map ? Parse(map) : throw new FormatException("TarvexMessages.Message.Parse: the text is not a JSON object");

        /// <summary>
        /// A null list gives null and an empty list an empty array.
        /// </summary>
        public static Message[]? ParseArray(IReadOnlyList<object?>? list) =>
            list?.Select(e => e is IReadOnlyDictionary<string, object?> m ? Parse(m) : throw new FormatException("TarvexMessages.Message.ParseArray: an element is not an object")).ToArray();

        public void InvokeActions()
        {
            foreach (var a in actions) a.Invoke();
        }

        public void RevokeActions()
        {
            foreach (var a in actions) a.Revoke();
        }
    }
}
