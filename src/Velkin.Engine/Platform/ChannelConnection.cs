using System.Net.Sockets;

namespace Velkin.Engine.Platform;

/// <summary>One peer of the single-instance channel, from accept to close, and how far it has come.</summary>
internal sealed class ChannelConnection(Socket socket) : IDisposable
{
    public enum Stage
    {
        /// <summary>Nothing received yet.</summary>
        Silent,

        /// <summary>Part of a message received.</summary>
        Sending,

        /// <summary>Its message is with the main thread: it is never dropped from here on.</summary>
        Deciding,

        /// <summary>Cut off for a newer connection before its message was taken.</summary>
        Dropped,
    }

    private int stageValue;

    public Socket socket { get; } = socket;

    /// <summary>Ends the receiving at the connection's deadline, or earlier when it is dropped.</summary>
    public CancellationTokenSource deadline { get; } = new();

    public Stage stage => (Stage)Volatile.Read(ref stageValue);

    public void Spoke() => Interlocked.CompareExchange(ref stageValue, (int)Stage.Sending, (int)Stage.Silent);

    /// <summary>Hands the connection on to its decision; false when it was dropped first.</summary>
    public bool Decide() => Move(Stage.Deciding);

    /// <summary>Cuts the connection off unless its message is already being decided.</summary>
    public void Drop()
    {
        if (Move(Stage.Dropped)) deadline.Cancel();
    }

    /// <summary>From silent or sending to <paramref name="next"/>; a decided or dropped connection stays as it is.</summary>
    private bool Move(Stage next)
    {
        while (true)
        {
            int now = Volatile.Read(ref stageValue);
            if (now is (int)Stage.Deciding or (int)Stage.Dropped) return false;
            if (Interlocked.CompareExchange(ref stageValue, (int)next, now) == now) return true;
        }
    }

    public void Dispose()
    {
        deadline.Dispose();
        socket.Dispose();
    }
}
