using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Velkin.Engine.Platform;

/// <summary>
/// One running copy of the game per user. The copy holds a lock file and listens on a Unix domain socket beside it
/// in the user's runtime folder; a later start hands its text (a link) over and ends, whether the copy takes the
/// link or refuses it. Both ends check that the other belongs to the same user (peer credentials where the system
/// gives them, and a folder only the user may enter).
/// </summary>
public sealed class SingleInstanceChannel : IDisposable
{
    public const string SocketName = "velkin.sock";

    /// <summary>The largest message, its closing newline included: more than any link needs.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>One deadline for a whole connection, however the peer spreads its bytes.</summary>
    public static readonly TimeSpan ConnectionDeadline = TimeSpan.FromSeconds(2);

    /// <summary>How long a later start keeps trying a copy that is busy or still starting before it gives up.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(15);

    /// <summary>Connections served at once; a further one waits in the backlog.</summary>
    private const int MaxConnections = 16;

    private const int Backlog = 128;
    private const int MaxReplyBytes = 512;
    private static readonly byte[] Accepted = "ok\n"u8.ToArray();
    private const string RefusedPrefix = "refused ";

    private readonly Socket? listener;
    private readonly FileStream held;
    private readonly Action<string> onMessage;
    private readonly SemaphoreSlim slots = new(MaxConnections, MaxConnections);
    private volatile bool closed;

    private SingleInstanceChannel(FileStream held, Socket? listener, string path, Action<string> onMessage)
    {
        this.held = held;
        this.listener = listener;
        this.path = path;
        this.onMessage = onMessage;
        if (listener is not null) _ = Task.Run(AcceptLoop);
    }

    public string path { get; }

    /// <summary>False when this copy holds the lock but no socket could be made: later starts then find it silent.</summary>
    public bool listening => listener is not null;

    /// <summary>
    /// The socket path: under XDG_RUNTIME_DIR when that is an absolute folder, else under a per-user folder in
    /// the temporary folder, created with rights for the user alone. Null when no private folder can be had.
    /// </summary>
    public static string? DefaultPath()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && Directory.Exists(runtime))
            return Path.Combine(runtime, SocketName);
        string folder = Path.Combine(Path.GetTempPath(), "velkin-" + UserId());
        return PrivateFolder(folder) ? Path.Combine(folder, SocketName) : null;
    }

    /// <summary>A folder only this user may enter: made so, or already so. Anything else is refused, never widened.</summary>
    internal static bool PrivateFolder(string folder)
    {
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, userOnly);
            var info = new DirectoryInfo(folder);
            // A link could point anywhere; a folder with wider rights may hold another user's socket.
            return !info.Attributes.HasFlag(FileAttributes.ReparsePoint) && File.GetUnixFileMode(folder) == userOnly;
        }
        catch (Exception e) when (FileOps.IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Becomes the one copy when no other holds <paramref name="socketPath"/>'s lock; messages are then handed to
    /// <paramref name="onMessage"/> on the main thread. Null when another copy holds it or no lock can be had.
    /// </summary>
    public static SingleInstanceChannel? Listen(string socketPath, Action<string> onMessage) =>
        TryLock(socketPath, out _) is { } lockFile ? Bind(lockFile, socketPath, onMessage) : null;

    /// <summary>
    /// A start: becomes the one copy when none runs, else gives the running copy <paramref name="link"/> (none: only
    /// asks whether it runs) and says what came of it. A copy that is busy or still starting is tried again for up
    /// to <paramref name="patience"/>; only a channel that nobody holds makes this start the first.
    /// </summary>
    public static ChannelAnswer Start(string socketPath, string? link, Action<string> onMessage, TimeSpan patience) =>
        Exchange(socketPath, link, patience, onMessage);

    /// <summary>Gives <paramref name="message"/> to the copy on <paramref name="socketPath"/>; <see cref="ChannelOutcome.First"/> when none runs.</summary>
    public static ChannelAnswer HandOver(string socketPath, string? message, TimeSpan patience) =>
        Exchange(socketPath, message, patience, null);

    /// <summary>Why the channel refuses a message (its closing newline included), or null when it takes it as <paramref name="text"/>.</summary>
    public static string? Refusal(ReadOnlySpan<byte> message, out string text)
    {
        text = "";
        if (message.Length > MaxMessageBytes) return $"the link is longer than {MaxMessageBytes - 1} bytes";
        string decoded;
        try
        {
            decoded = new UTF8Encoding(false, true).GetString(message);
        }
        catch (ArgumentException)
        {
            return "the link is not UTF-8 text";
        }
        if (decoded.EndsWith('\n')) decoded = decoded[..^1];
        if (decoded.Length == 0) return "the link is empty";
        if (decoded.Contains('\n')) return "the link holds more than one line";
        foreach (char c in decoded)
        {
            if (!char.IsControl(c)) continue;
            return c == '\t' ? "the link holds a tab" : $"the link holds the control character U+{(int)c:X4}";
        }
        text = decoded;
        return null;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (listener is not null)
        {
            listener.Dispose();
            FileOps.Delete(path);
        }
        // Released last, so the next holder never meets this copy's socket still live.
        held.Dispose();
    }

    /// <summary>Null when, locks being off, a copy still answers on the socket: this start then speaks to it.</summary>
    private static SingleInstanceChannel? Bind(FileStream lockFile, string socketPath, Action<string> onMessage)
    {
        // Whoever holds the lock is the copy; without a socket it still keeps later starts from running.
        if (!Socket.OSSupportsUnixDomainSockets) return new SingleInstanceChannel(lockFile, null, socketPath, onMessage);
        // A socket file under a free lock was left by a copy that died.
        if (File.Exists(socketPath))
        {
            if (Answers(socketPath))
            {
                lockFile.Dispose();
                return null;
            }
            if (!FileOps.Delete(socketPath)) return new SingleInstanceChannel(lockFile, null, socketPath, onMessage);
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            socket.Listen(Backlog);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return new SingleInstanceChannel(lockFile, null, socketPath, onMessage);
        }
        return new SingleInstanceChannel(lockFile, socket, socketPath, onMessage);
    }

    /// <summary>With <paramref name="onMessage"/>, a start that may become the copy; without it, only a hand-over.</summary>
    private static ChannelAnswer Exchange(string socketPath, string? message, TimeSpan patience, Action<string>? onMessage)
    {
        long until = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        byte[]? bytes = message is null ? null : Encoding.UTF8.GetBytes(message + "\n");
        // Too long to send: the running copy is still asked whether it runs, and the refusal said here.
        string? tooLong = bytes is { Length: > MaxMessageBytes } ? Refusal(bytes, out _) : null;
        while (true)
        {
            LockState state;
            if (onMessage is not null)
            {
                if (TryLock(socketPath, out state) is { } lockFile)
                {
                    if (Bind(lockFile, socketPath, onMessage) is { } channel) return new ChannelAnswer(ChannelOutcome.First, null, channel);
                    state = LockState.Unusable;
                }
            }
            else
            {
                state = LockHeld(socketPath);
            }
            var remaining = TimeSpan.FromSeconds(Math.Max(0, until - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency);
            if (File.Exists(socketPath) && AskOnce(socketPath, bytes, tooLong, remaining) is { } answer) return answer;
            // Without locks, a copy that does not answer is taken for none, as before locks.
            if (state == LockState.Unusable) return new ChannelAnswer(ChannelOutcome.First);
            // Free here: nobody holds the channel; for a start it was freed meanwhile, so try to take it again.
            if (state == LockState.Free && onMessage is null) return new ChannelAnswer(ChannelOutcome.First);
            if (Stopwatch.GetTimestamp() >= until)
                return new ChannelAnswer(ChannelOutcome.NoAnswer, string.Create(CultureInfo.InvariantCulture,
                    $"a copy holds {socketPath} but gave no answer within {patience.TotalSeconds:0} s"));
            // Busy with others, or between taking the lock and listening.
            Thread.Sleep(20);
        }
    }

    /// <summary>One connection: the copy's answer, or null when no copy could be reached or it did not answer.</summary>
    private static ChannelAnswer? AskOnce(string socketPath, byte[]? message, string? tooLong, TimeSpan wait)
    {
        int ms = (int)Math.Clamp(wait.TotalMilliseconds, 1, int.MaxValue);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // A full backlog makes the connect wait; it is tried again, not waited out in one go.
            socket.SendTimeout = Math.Min(ms, 1000);
            socket.ReceiveTimeout = ms;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            // The link goes only to a copy run by this same user.
            if (!SameUser(socket)) return new ChannelAnswer(ChannelOutcome.OtherUser, $"{socketPath} belongs to another user");
            if (message is null) return new ChannelAnswer(ChannelOutcome.AlreadyRunning);
            if (tooLong is not null) return new ChannelAnswer(ChannelOutcome.LinkRefused, tooLong);
            socket.SendTimeout = ms;
            socket.Send(message);
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[MaxReplyBytes];
            int got = 0;
            while (got < reply.Length && Array.IndexOf(reply, (byte)'\n', 0, got) < 0)
            {
                int n = socket.Receive(reply, got, reply.Length - got, SocketFlags.None);
                if (n == 0) break;
                got += n;
            }
            int end = Array.IndexOf(reply, (byte)'\n', 0, got);
            if (end < 0) return null;
            string line = Encoding.UTF8.GetString(reply, 0, end);
            if (line == "ok") return new ChannelAnswer(ChannelOutcome.LinkTaken);
            if (line.StartsWith(RefusedPrefix, StringComparison.Ordinal))
                return new ChannelAnswer(ChannelOutcome.LinkRefused, line[RefusedPrefix.Length..]);
            return null;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    private enum LockState
    {
        Free,
        Held,
        Unusable,
    }

    private static string LockPath(string socketPath) => socketPath + ".lock";

    /// <summary>The lock, held for as long as the stream is open; the system drops it when the process dies.</summary>
    private static FileStream? TryLock(string socketPath, out LockState state)
    {
        try
        {
            var stream = new FileStream(LockPath(socketPath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            state = LockState.Free;
            return stream;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            state = LockState.Held;
            return null;
        }
        catch (Exception e) when (FileOps.IsFileError(e))
        {
            state = LockState.Unusable;
            return null;
        }
    }

    private static LockState LockHeld(string socketPath)
    {
        using var probe = TryLock(socketPath, out var state);
        return state;
    }

    // EWOULDBLOCK from the lock on Unix; a sharing or lock violation on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static bool Answers(string socketPath)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { SendTimeout = 200 };
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException e)
        {
            // A full backlog is a live copy too.
            return e.SocketErrorCode is not (SocketError.ConnectionRefused or SocketError.AddressNotAvailable);
        }
    }

    private async Task AcceptLoop()
    {
        while (!closed)
        {
            await slots.WaitAsync().ConfigureAwait(false);
            Socket client;
            try
            {
                client = await listener!.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                slots.Release();
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await Serve(client).ConfigureAwait(false);
                }
                finally
                {
                    client.Dispose();
                    slots.Release();
                }
            });
        }
    }

    private async Task Serve(Socket client)
    {
        try
        {
            // Another user's process never gets to say anything to this one.
            if (!SameUser(client)) return;
            using var deadline = new CancellationTokenSource(ConnectionDeadline);
            var buffer = new byte[MaxMessageBytes + 1];
            int got = 0;
            string? refusal = null;
            try
            {
                while (got < buffer.Length)
                {
                    int n = await client.ReceiveAsync(buffer.AsMemory(got), SocketFlags.None, deadline.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    got += n;
                }
            }
            catch (OperationCanceledException)
            {
                refusal = string.Create(CultureInfo.InvariantCulture, $"the link did not arrive within {ConnectionDeadline.TotalSeconds:0} s");
            }
            if (refusal is null)
            {
                // A start without a link only asks whether a copy runs.
                if (got == 0) return;
                refusal = Refusal(buffer.AsSpan(0, got), out string text);
                if (refusal is null)
                {
                    MainThread.Post(() => onMessage(text));
                    await Reply(client, Accepted).ConfigureAwait(false);
                    return;
                }
            }
            await Reply(client, Encoding.UTF8.GetBytes(RefusedPrefix + refusal + "\n")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    private static async Task Reply(Socket client, byte[] reply)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
        await client.SendAsync(reply, SocketFlags.None, limit.Token).ConfigureAwait(false);
    }

    /// <summary>The peer's user id where the system tells it (Linux); elsewhere the private folder stands guard.</summary>
    private static bool SameUser(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return true;
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
        var credentials = new byte[12];
        int length = socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials);
        return length == credentials.Length && BitConverter.ToUInt32(credentials, 4) == Native.geteuid();
    }

    private static string UserId() => OperatingSystem.IsWindows() ? Environment.UserName : Native.geteuid().ToString(CultureInfo.InvariantCulture);

    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    private static class Native
    {
        [DllImport("libc")]
        public static extern uint geteuid();
    }
}
