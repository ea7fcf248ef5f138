namespace Velkin.Game.Online.android;

/// <summary>
/// The desktop stand-in of the notification plug-in: it schedules nothing on the system and keeps a log of the
/// calls it received, which the debug views and tests read.
/// </summary>
public sealed class OrivovirStandIn : AndroidJavaObject.IJavaClass
{
    public const string CLASS_NAME = "zev.ezarorerure.reraduvuzarod.Orivovir";

    private readonly List<(string method, object?[] args)> calls = [];

    public static OrivovirStandIn instance { get; } = new();

    public IReadOnlyList<(string method, object?[] args)> callLog => calls;

    public void CallStatic(string methodName, object?[] args) => calls.Add((methodName, args));

    internal void Clear() => calls.Clear();
}
