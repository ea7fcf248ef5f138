/*
 * Checks how GameObject.SendMessage chooses between methods of the same name by the argument
 * given. Overloads notes which method ran and with what value, and each case expects exactly one
 * call.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class MessageOverloadTests
{
    public MessageOverloadTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private sealed class Overloads : Behaviour
    {
        public readonly List<string> calls = new();

        public void Hit() => calls.Add("none");
        public void Hit(string text) => calls.Add("text:" + (text ?? "null"));
        public void Ping(object? value) => calls.Add("object:" + (value ?? "null"));
        public void Count(int amount) => calls.Add("int:" + amount);
        public void Count() => calls.Add("none");
    }

    /// <summary>
    /// An argument that no overload accepts falls back to the parameterless method, as Hit with 3
    /// does. A null also picks that method where there is one, even beside a string overload; Ping
    /// has none, so it receives the null.
    /// </summary>
    [Theory]
    [InlineData("Hit", null, "none")]
    [InlineData("Hit", "x", "text:x")]
    [InlineData("Hit", 3, "none")]
    [InlineData("Ping", null, "object:null")]
    [InlineData("Ping", 4, "object:4")]
    [InlineData("Count", 5, "int:5")]
    [InlineData("Count", null, "none")]
    public void SendMessage_picks_the_overload_that_fits_the_argument(string method, object? value, string expected)
    {
        var go = new GameObject("m");
        var target = go.AddComponent<Overloads>();
        go.SendMessage(method, value);
        Assert.Equal(new[] { expected }, target.calls);
    }
}
