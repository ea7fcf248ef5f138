using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Velkin.Engine;

/// <summary>
/// One running copy of the game per user: it listens on a Unix domain socket in the user's runtime folder, and a
/// later start hands its text (a link) over to it instead of running. Both ends check that the other belongs to
/// the same user (peer credentials where the system gives them, and a folder only the user may enter).
/// </summary>
public sealed class SingleInstanceChannel : IDisposable
{
    public const string SocketName = "velkin.sock";

    /// <summary>More than any link needs; a longer message is dropped unread.</summary>
    public const int MaxMessageBytes = 4096;

    private const int ReplyTimeoutMs = 2000;
    private static readonly byte[] Accepted = "ok\n"u8.ToArray();

    private readonly Socket listener;
    private readonly Action<string> onMessage;
    private readonly Thread acceptor;
    private volatile bool closed;

    private SingleInstanceChannel(Socket listener, string path, Action<string> onMessage)
    {
        this.listener = listener;
        this.path = path;
        this.onMessage = onMessage;
        acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "SingleInstanceChannel" };
        acceptor.Start();
    }

    public string path { get; }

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
        const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, UserOnly);
            var info = new DirectoryInfo(folder);
            // A link could point anywhere; a folder with wider rights may hold another user's socket.
            return !info.Attributes.HasFlag(FileAttributes.ReparsePoint) && File.GetUnixFileMode(folder) == UserOnly;
        }
        catch (Exception e) when (FileOps.IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Starts listening when no other copy listens on <paramref name="socketPath"/>; messages are handed to
    /// <paramref name="onMessage"/> on the main thread. Null when another copy is there or the socket cannot be made.
    /// </summary>
    public static SingleInstanceChannel? Listen(string socketPath, Action<string> onMessage)
    {
        if (!Socket.OSSupportsUnixDomainSockets) return null;
        if (File.Exists(socketPath))
        {
            if (Alive(socketPath)) return null;
            // Left by a copy that did not close: nobody answers on it.
            try
            {
                File.Delete(socketPath);
            }
            catch (Exception e) when (FileOps.IsFileError(e))
            {
                return null;
            }
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            socket.Listen(4);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
        return new SingleInstanceChannel(socket, socketPath, onMessage);
    }

    /// <summary>Hands <paramref name="message"/> to the copy listening on <paramref name="socketPath"/>; true once it took it.</summary>
    public static bool TryHandOver(string socketPath, string message)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(message + "\n");
        if (bytes.Length > MaxMessageBytes || !Socket.OSSupportsUnixDomainSockets || !File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = ReplyTimeoutMs;
            socket.SendTimeout = ReplyTimeoutMs;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            // The link goes only to a copy run by this same user.
            if (!SameUser(socket)) return false;
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[Accepted.Length];
            int got = 0;
            while (got < reply.Length)
            {
                int n = socket.Receive(reply, got, reply.Length - got, SocketFlags.None);
                if (n == 0) break;
                got += n;
            }
            return got == reply.Length && reply.AsSpan().SequenceEqual(Accepted);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (FileOps.IsFileError(e))
        {
        }
    }

    private static bool Alive(string socketPath)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void AcceptLoop()
    {
        while (!closed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    Serve(client);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            }
        }
    }

    private void Serve(Socket client)
    {
        // Another user's process never gets to say anything to this one.
        if (!SameUser(client)) return;
        client.ReceiveTimeout = ReplyTimeoutMs;
        var buffer = new byte[MaxMessageBytes + 1];
        int got = 0;
        while (got < buffer.Length)
        {
            int n = client.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
            if (n == 0) break;
            got += n;
        }
        if (got > MaxMessageBytes) return;
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(buffer, 0, got).TrimEnd('\n');
        }
        catch (ArgumentException)
        {
            return;
        }
        if (text.Length == 0 || text.Contains('\n') || text.Any(char.IsControl)) return;
        MainThread.Post(() => onMessage(text));
        client.Send(Accepted);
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

    private static string UserId() => OperatingSystem.IsWindows() ? Environment.UserName : Native.geteuid().ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    private static class Native
    {
        [DllImport("libc")]
        public static extern uint geteuid();
    }
}
