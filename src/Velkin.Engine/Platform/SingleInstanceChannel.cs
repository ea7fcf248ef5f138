using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Velkin.Engine.Platform;

/// <summary>
/// One running copy of the game per data folder. The copy holds a lock file and listens on a Unix domain socket
/// beside it in the user's runtime folder, both named after the folder; a later start on the same folder hands its
/// text (a link) over and ends, whether the copy takes the link or refuses it. Both ends check that the other
/// belongs to the same user (peer credentials where the system gives them, and a folder only the user may enter).
/// </summary>
public sealed class SingleInstanceChannel : IDisposable
{
    /// <summary>The largest message, its closing newline included: more than any link needs.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>One deadline for a whole connection, however the peer spreads its bytes.</summary>
    public static readonly TimeSpan ConnectionDeadline = TimeSpan.FromSeconds(2);

    /// <summary>How long a later start keeps trying a copy that is busy or still starting before it gives up.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How long the main thread may take to decide on a link before the start is told the copy is busy; the link
    /// is then not taken.
    /// </summary>
    public static readonly TimeSpan DecisionDeadline = TimeSpan.FromSeconds(10);

    /// <summary>Connections held at once; a further one pushes out the oldest that has not yet spoken.</summary>
    private const int MaxConnections = 64;

    private const int Backlog = 128;
    private const int MaxReplyBytes = 512;
    private static readonly byte[] Accepted = "ok\n"u8.ToArray();
    private const string RefusedPrefix = "refused ";

    private readonly Socket? listener;
    private readonly FileStream held;
    private readonly Func<string, string?> onMessage;
    private readonly TimeSpan decisionDeadline;
    private readonly LinkedList<ChannelConnection> connections = new();
    private volatile bool closed;

    private SingleInstanceChannel(FileStream held, Socket? listener, string path, Func<string, string?> onMessage, TimeSpan decisionDeadline)
    {
        this.decisionDeadline = decisionDeadline;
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
    /// The socket path of the copy that owns <paramref name="dataFolder"/>: under XDG_RUNTIME_DIR when that is an
    /// absolute folder, else under a per-user folder in the temporary folder, created with rights for the user
    /// alone. Null when no private folder can be had.
    /// </summary>
    public static string? DefaultPath(string dataFolder)
    {
        string name = SocketName(dataFolder);
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && Directory.Exists(runtime))
            return Path.Combine(runtime, name);
        string folder = Path.Combine(Path.GetTempPath(), "velkin-" + UserId());
        return PrivateFolder(folder) ? Path.Combine(folder, name) : null;
    }

    /// <summary>
    /// The socket's file name for <paramref name="dataFolder"/>: one name for every spelling of one folder (relative,
    /// through links, with a trailing separator), short enough for a socket path. The folder need not exist yet.
    /// </summary>
    public static string SocketName(string dataFolder)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(CanonicalFolder(dataFolder)));
        return "velkin-" + Convert.ToHexStringLower(hash.AsSpan(0, 8)) + ".sock";
    }

    /// <summary>The absolute path with links resolved as far as the folder exists; the rest is kept as written.</summary>
    internal static string CanonicalFolder(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (OperatingSystem.IsWindows()) return full.ToUpperInvariant();
        string existing = full;
        var rest = new Stack<string>();
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            rest.Push(Path.GetFileName(existing));
            existing = parent;
        }
        string resolved = Native.RealPath(existing) ?? existing;
        while (rest.Count > 0) resolved = Path.Combine(resolved, rest.Pop());
        return resolved;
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
    /// <paramref name="onMessage"/> on the main thread, which takes each (null) or says why not, before the sender
    /// is answered. Null when another copy holds it or no lock can be had.
    /// </summary>
    public static SingleInstanceChannel? Listen(string socketPath, Func<string, string?> onMessage) => Listen(socketPath, onMessage, DecisionDeadline);

    internal static SingleInstanceChannel? Listen(string socketPath, Func<string, string?> onMessage, TimeSpan decisionDeadline) =>
        TryLock(socketPath, out _) is { } lockFile ? Bind(lockFile, socketPath, onMessage, decisionDeadline) : null;

    /// <summary>
    /// A start: becomes the one copy when none runs, else gives the running copy <paramref name="link"/> (none: only
    /// asks whether it runs) and says what came of it. A copy that is busy or still starting is tried again for up
    /// to <paramref name="patience"/>; only a channel that nobody holds makes this start the first. The copy hands
    /// each link to <paramref name="onMessage"/> on its main thread, which takes it (null) or says why not.
    /// </summary>
    public static ChannelAnswer Start(string socketPath, string? link, Func<string, string?> onMessage, TimeSpan patience) =>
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
    private static SingleInstanceChannel? Bind(FileStream lockFile, string socketPath, Func<string, string?> onMessage, TimeSpan decisionDeadline)
    {
        // Whoever holds the lock is the copy; without a socket it still keeps later starts from running.
        if (!Socket.OSSupportsUnixDomainSockets) return new SingleInstanceChannel(lockFile, null, socketPath, onMessage, decisionDeadline);
        // A socket file under a free lock was left by a copy that died.
        if (File.Exists(socketPath))
        {
            if (Answers(socketPath))
            {
                lockFile.Dispose();
                return null;
            }
            if (!FileOps.Delete(socketPath)) return new SingleInstanceChannel(lockFile, null, socketPath, onMessage, decisionDeadline);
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
            return new SingleInstanceChannel(lockFile, null, socketPath, onMessage, decisionDeadline);
        }
        return new SingleInstanceChannel(lockFile, socket, socketPath, onMessage, decisionDeadline);
    }

    /// <summary>With <paramref name="onMessage"/>, a start that may become the copy; without it, only a hand-over.</summary>
    private static ChannelAnswer Exchange(string socketPath, string? message, TimeSpan patience, Func<string, string?>? onMessage)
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
                    if (Bind(lockFile, socketPath, onMessage, DecisionDeadline) is { } channel) return new ChannelAnswer(ChannelOutcome.First, null, channel);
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

    /// <summary>
    /// Accepts at once, so idle peers cannot keep a real start waiting in the backlog; past the limit the oldest
    /// connection that has sent nothing is dropped, then the oldest still sending. One being decided stays.
    /// </summary>
    private async Task AcceptLoop()
    {
        while (!closed)
        {
            Socket client;
            try
            {
                client = await listener!.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var connection = new ChannelConnection(client);
            LinkedListNode<ChannelConnection> node;
            lock (connections)
            {
                if (connections.Count >= MaxConnections) (Oldest(ChannelConnection.Stage.Silent) ?? Oldest(ChannelConnection.Stage.Sending))?.Drop();
                node = connections.AddLast(connection);
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await Serve(connection).ConfigureAwait(false);
                }
                finally
                {
                    lock (connections) connections.Remove(node);
                    connection.Dispose();
                }
            });
        }
    }

    private ChannelConnection? Oldest(ChannelConnection.Stage stage)
    {
        for (var node = connections.First; node is not null; node = node.Next)
        {
            if (node.Value.stage == stage) return node.Value;
        }
        return null;
    }

    private async Task Serve(ChannelConnection connection)
    {
        var client = connection.socket;
        try
        {
            // Another user's process never gets to say anything to this one.
            if (!SameUser(client)) return;
            connection.deadline.CancelAfter(ConnectionDeadline);
            var buffer = new byte[MaxMessageBytes + 1];
            int got = 0;
            string? refusal = null;
            try
            {
                while (got < buffer.Length)
                {
                    int n = await client.ReceiveAsync(buffer.AsMemory(got), SocketFlags.None, connection.deadline.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    got += n;
                    connection.Spoke();
                }
            }
            catch (OperationCanceledException)
            {
                // Dropped for a newer connection: nothing was taken, so the peer may simply try again.
                if (connection.stage == ChannelConnection.Stage.Dropped) return;
                refusal = string.Create(CultureInfo.InvariantCulture, $"the link did not arrive within {ConnectionDeadline.TotalSeconds:0} s");
            }
            if (refusal is null)
            {
                // A start without a link only asks whether a copy runs.
                if (got == 0) return;
                refusal = Refusal(buffer.AsSpan(0, got), out string text);
                if (refusal is null && connection.Decide())
                {
                    refusal = await Decision(text).ConfigureAwait(false);
                    if (refusal is null)
                    {
                        await Reply(client, Accepted).ConfigureAwait(false);
                        return;
                    }
                }
            }
            if (refusal is not null) await Reply(client, RefusalReply(refusal)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// The main thread's word on a link: null when taken, else why not. A link the main thread has not reached within
    /// its deadline is withdrawn, so the start is never told "busy" for a link that is then taken.
    /// </summary>
    private async Task<string?> Decision(string text)
    {
        var verdict = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        int turn = 0;
        MainThread.Post(() =>
        {
            if (Interlocked.CompareExchange(ref turn, 1, 0) != 0) return;
            string? answer = "the running game could not take the link";
            try
            {
                answer = onMessage(text);
            }
            finally
            {
                verdict.SetResult(answer);
            }
        });
        if (await Task.WhenAny(verdict.Task, Task.Delay(decisionDeadline)).ConfigureAwait(false) == verdict.Task
            || Interlocked.CompareExchange(ref turn, 2, 0) != 0)
            return await verdict.Task.ConfigureAwait(false);
        return string.Create(CultureInfo.InvariantCulture, $"the running game was busy and did not take the link within {decisionDeadline.TotalSeconds:0} s");
    }

    // Longer than the start reads, an answer would reach it as none, and it would ask again.
    private static byte[] RefusalReply(string reason)
    {
        string line = RefusedPrefix + reason;
        while (Encoding.UTF8.GetByteCount(line) > MaxReplyBytes - 1) line = line[..^1];
        return Encoding.UTF8.GetBytes(line + "\n");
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

        [DllImport("libc", EntryPoint = "realpath")]
        private static extern IntPtr realpath(string path, IntPtr resolved);

        [DllImport("libc", EntryPoint = "free")]
        private static extern void free(IntPtr pointer);

        /// <summary>The path with every link resolved, or null when the system cannot say.</summary>
        public static string? RealPath(string path)
        {
            IntPtr resolved = realpath(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero) return null;
            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                free(resolved);
            }
        }
    }
}
