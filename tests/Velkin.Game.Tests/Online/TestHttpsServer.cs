/*
 * Plays the server side of HTTP over TLS with just enough of the protocol to script awkward
 * answers. A test registers a Reply or a function per path. AcceptLoop hands each connection to
 * its own Serve task, which completes the handshake, reads a request, records it, looks up the
 * route and writes the reply. Test threads and connection tasks share the routes, the received
 * requests and the handshake count, so these are concurrent collections or atomic. Reply's options
 * shape the framing in Write, including deliberately inconsistent lengths.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Velkin.Game.Tests.Online;

/// <summary>One answer of the scripted server.</summary>
internal sealed record Reply(int status, byte[] body, IReadOnlyList<KeyValuePair<string, string>> headers)
{
    /// <summary>Never answers; holds the connection open.</summary>
    public bool silent { get; init; }

    /// <summary>Leave out Content-Length; the body then ends with the connection.</summary>
    public bool omitLength { get; init; }

    /// <summary>Keep the connection open for the next request instead of closing it.</summary>
    public bool keepAlive { get; init; }

    /// <summary>Send the body in chunks, without a length.</summary>
    public bool chunked { get; init; }

    /// <summary>Announce this length instead of the body's own.</summary>
    public int? announcedLength { get; init; }

    /// <summary>
    /// Content-Type goes first, followed by the caller's headers in their given order; a repeated
    /// name is sent twice and not merged.
    /// </summary>
    public static Reply Text(string body, string contentType = "text/plain", params (string name, string value)[] headers) =>
        new(200, Encoding.UTF8.GetBytes(body), With(("Content-Type", contentType), headers));

    /// <summary>
    /// The body is empty, so unless an option says otherwise the reply announces a Content-Length
    /// of 0.
    /// </summary>
    public static Reply Status(int status, params (string name, string value)[] headers) =>
        new(status, [], headers.Select(h => new KeyValuePair<string, string>(h.name, h.value)).ToList());

    /// <summary>
    /// The 200 never reaches the wire, because Serve checks silent before it writes anything.
    /// </summary>
    public static Reply Silent() => new(200, [], []) { silent = true };

    private static List<KeyValuePair<string, string>> With((string, string) first, (string name, string value)[] rest)
    {
        var list = new List<KeyValuePair<string, string>> { new(first.Item1, first.Item2) };
        list.AddRange(rest.Select(h => new KeyValuePair<string, string>(h.name, h.value)));
        return list;
    }
}

/// <summary>A request as the server received it.</summary>
internal sealed record RecordedRequest(string method, string path, IReadOnlyDictionary<string, string> headers, byte[] body)
{
    /// <summary>
    /// Names match in any letter case, since ReadRequest builds the dictionary with a
    /// case-insensitive comparer. An absent header gives null.
    /// </summary>
    public string? Header(string name) => headers.TryGetValue(name, out string? value) ? value : null;
}

/// <summary>
/// A small HTTPS server on 127.0.0.1 with scripted answers per path, for the client's own tests.
/// Each answer closes its connection, so every request is a new handshake.
/// </summary>
internal sealed class TestHttpsServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly X509Certificate2 certificate;
    /// <summary>
    /// One token ends the accept loop, handshakes in progress and silent replies that are still
    /// waiting.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Func<RecordedRequest, Reply>> routes = new();
    private readonly ConcurrentQueue<RecordedRequest> received = new();

    public TestHttpsServer(X509Certificate2? certificate = null)
    {
        this.certificate = certificate ?? TestCertificates.local;
        // Port 0 lets the system choose a free port, so servers can run side by side. The number
        // is known only once the listener has started, hence the order of these lines.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Clients may connect before this task runs; the started listener already queues them.
        _ = Task.Run(AcceptLoop);
    }

    public int port { get; }

    public string baseUri => "https://127.0.0.1:" + port;

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow as further requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<RecordedRequest> requests => received.ToArray();

    public string Uri(string path) => baseUri + path;

    public void Route(string path, Reply reply) => routes[path] = _ => reply;

    /// <summary>
    /// The path is compared exactly with the request target, query included: a route for "/t" does
    /// not answer "/t?x=1". Registering a path again replaces its script, and the script runs on
    /// the connection's task.
    /// </summary>
    public void Route(string path, Func<RecordedRequest, Reply> script) => routes[path] = script;

    public int Count(string path) => received.Count(r => r.path == path);

    /// <summary>TLS handshakes completed, one per connection.</summary>
    public int handshakes => Volatile.Read(ref handshakeCount);

    /// <summary>
    /// Raised by connection tasks and read by the test thread, hence the interlocked increment and
    /// volatile read.
    /// </summary>
    private int handshakeCount;

    public void Dispose()
    {
        // Cancelled before the listener stops, so waiting tasks end by the token. Connection tasks
        // are not awaited and may finish shortly after this returns.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation on disposal arrives here as an exception and is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a silent or slow connection does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                {
                    // Offline: the server sends what it has and never fetches a missing issuer itself.
                    ServerCertificateContext = SslStreamCertificateContext.Create(certificate, null, offline: true),
                    EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                }, stop.Token);
                // Reached only when the handshake succeeds, so refused connections are not
                // counted.
                Interlocked.Increment(ref handshakeCount);
                while (true)
                {
                    RecordedRequest? request = await ReadRequest(tls);
                    // The client closed the connection before sending a complete request head.
                    if (request == null)
                        return;
                    // Recorded before the script runs, so a test that has its answer can already
                    // find the request, and paths without a route are recorded too.
                    received.Enqueue(request);
                    Reply reply = routes.TryGetValue(request.path, out Func<RecordedRequest, Reply>? script)
                        ? script(request)
                        : Reply.Status(404);
                    if (reply.silent)
                    {
                        // Ends by cancellation when the server is disposed; the outer catch
                        // absorbs the exception.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    await Write(tls, reply);
                    if (!reply.keepAlive)
                        return;
                }
            }
            catch (Exception)
            {
                // Refused handshakes and dropped connections are part of the tests.
            }
        }
    }

    private static async Task<RecordedRequest?> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time so as to stop exactly at the blank line. A larger read could
        // swallow the start of the body, which is read separately below.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0)
                return null;
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            string name = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            // Repeated headers are joined in order of arrival, so "a" and then "b" becomes "a, b".
            headers[name] = headers.TryGetValue(name, out string? earlier) ? earlier + ", " + value : value;
        }
        byte[] body = [];
        // A body is read only when a positive Content-Length announces it; otherwise it stays
        // empty.
        if (headers.TryGetValue("Content-Length", out string? length) && int.Parse(length) > 0)
        {
            body = new byte[int.Parse(length)];
            await stream.ReadExactlyAsync(body);
        }
        return new RecordedRequest(start[0], start[1], headers, body);
    }

    /// <summary>
    /// The count is checked first because indexing four from the end would throw on a shorter list.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static async Task Write(Stream stream, Reply reply)
    {
        var text = new StringBuilder();
        text.Append("HTTP/1.1 ").Append(reply.status).Append(' ').Append(Reason(reply.status)).Append("\r\n");
        foreach (KeyValuePair<string, string> header in reply.headers)
            text.Append(header.Key).Append(": ").Append(header.Value).Append("\r\n");
        // Chunked takes precedence over the length options. With omitLength neither header is
        // sent, and announcedLength may differ from the number of bytes that follow.
        if (reply.chunked)
            text.Append("Transfer-Encoding: chunked\r\n");
        else if (!reply.omitLength)
            text.Append("Content-Length: ").Append(reply.announcedLength ?? reply.body.Length).Append("\r\n");
        // Both forms end with the empty line that closes the head; without it the client would
        // read the body as headers.
        text.Append(reply.keepAlive ? "\r\n" : "Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()));
        if (reply.chunked)
        {
            // Small pieces make even short bodies span several chunks: 20 bytes go out as 7, 7 and
            // 6, each preceded by its size in hexadecimal.
            foreach (byte[] piece in reply.body.Chunk(7))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(piece.Length.ToString("x") + "\r\n"));
                await stream.WriteAsync(piece);
                await stream.WriteAsync("\r\n"u8.ToArray());
            }
            // A chunk of size zero marks the end; for an empty body it is all that is sent.
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        }
        else
        {
            await stream.WriteAsync(reply.body);
        }
        await stream.FlushAsync();
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        302 => "Found",
        304 => "Not Modified",
        404 => "Not Found",
        _ => "Status",
    };
}
