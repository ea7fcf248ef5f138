/*
 * Pairs a parsed JSON object with the actions read from it, so they can be invoked or revoked
 * together, in array order. Both Parse overloads end in the map one, and input of the wrong shape
 * throws FormatException.
 */
namespace Velkin.Game.Online;

public static partial class TarvexMessages
{
    /// <summary>A JSON object read as a list of actions, one per entry.</summary>
    public sealed class Message
    {
        public Dictionary<string, object?>? data;
        public Action[] actions = System.Array.Empty<Action>();

        public static Message Parse(Dictionary<string, object?> map) => new() { data = map, actions = Action.ParseArray(map) };

        public static Message Parse(string text) =>
            Json.Parse(text) is Dictionary<string, object?> map ? Parse(map) : throw new FormatException("TarvexMessages.Message.Parse: the text is not a JSON object");

        /// <summary>
        /// A null list gives null. One element that is not an object throws, so no partial array
        /// comes back.
        /// </summary>
        public static Message[]? ParseArray(List<object?>? list) =>
            list?.Select(e => e is Dictionary<string, object?> m ? Parse(m) : throw new FormatException("TarvexMessages.Message.ParseArray: an element is not an object")).ToArray();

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
