using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Authentication;
using System.Text;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

/// <summary>
/// One asynchronous HTTP exchange. It is started on the main thread, runs on the client's worker
/// threads and is handed back by a routine that polls its completion once per frame, so
/// <see cref="onResponse"/> always runs on the main thread, exactly once, in a later frame.
/// Every failure ends with <see cref="errorMessage"/> set; none escapes as an exception.
/// </summary>
public sealed class TarvexHttp
{
    public const int DEFAULT_TIMEOUT = 20;
    public const string TOO_SHORT_MESSAGE = "stream too short";
    private const string ReservedDomain = "invalid";

    private static readonly object ClientGate = new();
    private static HttpClient? cachedClient;
    private static int clientAnchors;
    private static string? userAgent_;

    private readonly CancellationTokenSource cancel = new();
    private ManualResetEventSlim? completeEvent;
    private volatile bool timedOut;

    private TarvexHttp(HttpRequestMessage request)
    {
        this.request = request;
        completeEvent = new ManualResetEventSlim(false);
    }

    public HttpRequestMessage request { get; }

    /// <summary>Body still to be sent; cleared once written.</summary>
    public byte[]? data { get; private set; }

    /// <summary>The final answer, also for an error status; null after a transport failure.</summary>
    public HttpResponseMessage? response { get; private set; }

    public string? errorMessage { get; private set; }

    public TarvexHttpFailure failure { get; private set; }

    /// <summary>Body of a non-text response.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>Body of a text response.</summary>
    public string? text { get; private set; }

    /// <summary>Called once on the main thread after completion; read status and headers during the call.</summary>
    public Action<TarvexHttp>? onResponse { get; set; }

    /// <summary>Seconds of real time before the request is aborted; may be changed after <see cref="Request(HttpRequestMessage, byte[], string)"/>.</summary>
    public int timeout { get; set; } = DEFAULT_TIMEOUT;

    /// <summary>The address the final answer came from, after redirects.</summary>
    public Uri? responseUri => response?.RequestMessage?.RequestUri;

    /// <summary>True once the handler has been called.</summary>
    public bool isDispatched { get; private set; }

    public static string userAgent => userAgent_ ??= GenerateUserAgentString();

    /// <summary>Starts a prepared request; the exchange is under way when this returns.</summary>
    public static TarvexHttp Request(HttpRequestMessage request, byte[]? data, string? contentType = null)
    {
        TarvexHttpCert.Init();
        AttachHeaders(request);
        var http = new TarvexHttp(request);
        Uri? address = request.RequestUri;
        if (address == null || !address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps)
        {
            // Only https is fetched: the data behind these addresses is not signed.
            http.Fail(TarvexHttpFailure.InvalidAddress, "only https addresses are fetched");
        }
        else if (IsReservedInvalidHost(address.IdnHost))
        {
            // A name under "invalid" never resolves (RFC 6761, 6.4), so the answer is known without the socket stack,
            // whose first request costs a start a fifth of a second of workers' time; the default store is such a name.
            http.Fail(TarvexHttpFailure.Transport, $"Name or service not known ({address.IdnHost}:{address.Port}): \"invalid\" names never resolve");
        }
        else
        {
            if (data != null)
            {
                http.data = data;
                var content = new ByteArrayContent(data);
                content.Headers.ContentLength = data.Length;
                content.Headers.TryAddWithoutValidation("Content-Type", string.IsNullOrEmpty(contentType) ? "application/binary" : contentType);
                request.Content = content;
            }
            _ = Task.Run(http.RunAsync);
        }
        OnlineRoutines.Start(http.WaitForCompletion());
        return http;
    }

    /// <summary>A request with a text body sent as UTF-8; null for a malformed address or method.</summary>
    public static TarvexHttp? Request(string method, string uri, string content, string contentType = "text/plain") =>
        Request(method, uri, Encoding.UTF8.GetBytes(content), contentType);

    /// <summary>A request with a byte body; null for a malformed address or method.</summary>
    public static TarvexHttp? Request(string method, string uri, byte[]? content, string contentType = "application/binary")
    {
        HttpRequestMessage? request = CreateRequest(method, uri);
        return request == null ? null : Request(request, content, contentType);
    }

    /// <summary>A request without a body, with extra headers; null for a malformed address or method.</summary>
    public static TarvexHttp? Request(string method, string uri, IReadOnlyDictionary<string, string> headers)
    {
        HttpRequestMessage? request = CreateRequest(method, uri);
        if (request == null)
            return null;
        foreach (KeyValuePair<string, string> header in headers)
            AddHeader(request, header.Key, header.Value);
        return Request(request, null);
    }

    /// <summary>
    /// A request described by an address text or by a map of "uri", "headers", "referer", "range",
    /// "rangeEnd", "contentType", "body", "method" and "timeout"; null for a malformed address.
    /// </summary>
    public static TarvexHttp? Request(object json, byte[]? content = null, string? contentType = null)
    {
        string? method;
        string? uri;
        int timeoutSeconds = DEFAULT_TIMEOUT;
        var headers = new List<KeyValuePair<string, string>>();
        string? referer = null;
        long? rangeStart = null;
        long? rangeEnd = null;
        if (json is string address)
        {
            uri = address;
            method = content != null ? "POST" : "GET";
        }
        else if (json is IReadOnlyDictionary<string, object?> map)
        {
            uri = map.GetValueOrDefault("uri") as string;
            if (map.GetValueOrDefault("headers") is IReadOnlyDictionary<string, object?> extra)
            {
                foreach (KeyValuePair<string, object?> header in extra)
                    headers.Add(new(header.Key, Convert.ToString(header.Value, CultureInfo.InvariantCulture) ?? ""));
            }
            referer = map.GetValueOrDefault("referer") as string;
            if (map.GetValueOrDefault("range") is long start)
            {
                rangeStart = start;
                if (map.GetValueOrDefault("rangeEnd") is long end)
                    rangeEnd = end;
            }
            if (map.GetValueOrDefault("contentType") is string type)
                contentType = type;
            if (map.TryGetValue("body", out object? body) && body != null)
            {
                if (body is string bodyText)
                {
                    content = Encoding.UTF8.GetBytes(bodyText);
                    contentType ??= "text/plain";
                }
                else
                {
                    content = Encoding.UTF8.GetBytes(Json.Serialize(body) ?? "null");
                    contentType ??= "application/json";
                }
            }
            method = map.GetValueOrDefault("method") as string ?? (content != null ? "POST" : "GET");
            if (method == "GET")
                content = null;
            if (map.GetValueOrDefault("timeout") is long seconds)
                timeoutSeconds = (int)Math.Clamp(seconds, 0, int.MaxValue);
        }
        else
        {
            throw new InvalidOperationException($"{nameof(TarvexHttp)}.{nameof(Request)}: a description must be an address text or a map, not {json?.GetType().Name ?? "null"}");
        }

        HttpRequestMessage? request = CreateRequest(method, uri);
        if (request == null)
            return null;
        foreach (KeyValuePair<string, string> header in headers)
            AddHeader(request, header.Key, header.Value);
        if (referer != null && Uri.TryCreate(referer, UriKind.Absolute, out Uri? refererUri))
            request.Headers.Referrer = refererUri;
        if (rangeStart != null)
            request.Headers.Range = new RangeHeaderValue(rangeStart, rangeEnd);
        TarvexHttp http = Request(request, content, contentType);
        http.timeout = timeoutSeconds;
        return http;
    }

    /// <summary>Aborts the exchange; it then completes with an error.</summary>
    public void Abort()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The RFC 1123 form of HTTP date headers; a local time is converted to UTC first.</summary>
    public static string DateString(DateTime dateTime)
    {
        if (dateTime.Kind == DateTimeKind.Local)
            dateTime = dateTime.ToUniversalTime();
        return dateTime.ToString("r", CultureInfo.InvariantCulture);
    }

    /// <summary>Parses exactly the RFC 1123 form as UTC; false and the earliest date otherwise.</summary>
    public static bool TryParseDate(string? dateString, out DateTime result)
    {
        if (dateString != null && DateTime.TryParseExact(dateString, "r", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out result))
            return true;
        result = WallClock.Earliest;
        return false;
    }

    static TarvexHttp() => ProcessState.Register(typeof(TarvexHttp), ResetClient);

    /// <summary>Drops the shared client so the next request builds one with the current settings.</summary>
    internal static void ResetClient()
    {
        lock (ClientGate)
        {
            cachedClient?.Dispose();
            cachedClient = null;
        }
        userAgent_ = null;
        clientAnchors = 0;
    }

    private static HttpClient client
    {
        get
        {
            lock (ClientGate)
            {
                // Pooled connections were checked against the anchors of their handshake: after a change the
                // client is replaced, so the next request makes a new connection. The old one is left to finish
                // its requests in flight and close its idle connections.
                int anchors = TarvexHttpCert.anchorsGeneration;
                if (cachedClient != null && clientAnchors != anchors)
                    cachedClient = null;
                clientAnchors = anchors;
                return cachedClient ??= new HttpClient(new SocketsHttpHandler
                {
                    AllowAutoRedirect = true,
                    UseCookies = false,
                    AutomaticDecompression = DecompressionMethods.None,
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    SslOptions = new SslClientAuthenticationOptions
                    {
                        EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                        RemoteCertificateValidationCallback = TarvexHttpCert.Validate,
                        CertificateChainPolicy = TarvexHttpCert.ClientChainPolicy(),
                    },
                })
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                };
            }
        }
    }

    /// <summary>Whether <paramref name="host"/> is the reserved top-level domain "invalid" or a name under it.</summary>
    internal static bool IsReservedInvalidHost(string host)
    {
        ReadOnlySpan<char> name = host.AsSpan().TrimEnd('.');
        if (!name.EndsWith(ReservedDomain, StringComparison.OrdinalIgnoreCase)) return false;
        return name.Length == ReservedDomain.Length || name[name.Length - ReservedDomain.Length - 1] == '.';
    }

    private static HttpRequestMessage? CreateRequest(string? method, string? uri)
    {
        if (string.IsNullOrEmpty(method) || !Uri.TryCreate(uri, UriKind.Absolute, out Uri? address))
            return null;
        try
        {
            return new HttpRequestMessage(new HttpMethod(method), address);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static void AddHeader(HttpRequestMessage request, string name, string value)
    {
        try
        {
            request.Headers.Remove(name);
            request.Headers.TryAddWithoutValidation(name, value);
        }
        catch (InvalidOperationException)
        {
            // A content header or a malformed name: not a request header, so it is left out.
        }
    }

    private static void AttachHeaders(HttpRequestMessage request)
    {
        AddHeader(request, "User-Agent", userAgent);
        request.Headers.TryAddWithoutValidation("Accept-Language", OnlineHost.language());
    }

    private static string GenerateUserAgentString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2})",
            OnlineHost.productName().Replace(" ", "", StringComparison.Ordinal), OnlineHost.version(), OnlineHost.platform());

    private void Fail(TarvexHttpFailure kind, string message)
    {
        failure = kind;
        errorMessage = message;
        completeEvent?.Set();
    }

    private async Task RunAsync()
    {
        try
        {
            HttpResponseMessage answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            data = null;
            response = answer;
            int status = (int)answer.StatusCode;
            if (status < 200 || status > 299)
            {
                failure = TarvexHttpFailure.Status;
                errorMessage = string.Format(CultureInfo.InvariantCulture, "The remote server returned an error: ({0}) {1}.", status, answer.ReasonPhrase);
                return;
            }
            await ReadBodyAsync(answer).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            failure = timedOut ? TarvexHttpFailure.TimedOut : TarvexHttpFailure.Aborted;
            errorMessage = timedOut ? "The request timed out." : "The request was aborted: The request was canceled.";
        }
        catch (HttpRequestException e)
        {
            failure = e.HttpRequestError == HttpRequestError.SecureConnectionError ? TarvexHttpFailure.Tls : TarvexHttpFailure.Transport;
            errorMessage = e.InnerException == null ? e.Message : e.Message + " " + e.InnerException.Message;
        }
        catch (Exception e)
        {
            failure = TarvexHttpFailure.Transport;
            errorMessage = e.Message;
        }
        finally
        {
            completeEvent?.Set();
        }
    }

    private async Task ReadBodyAsync(HttpResponseMessage answer)
    {
        string? contentType = RawHeader(answer, "Content-Type");
        long? length = answer.Content.Headers.ContentLength;
        int limit = OnlineSettings.maxBodyBytes;
        Stream? stream = null;
        try
        {
            if (contentType != null && (contentType.StartsWith("text/", StringComparison.Ordinal) || contentType == "application/json"))
            {
                if (length > limit)
                {
                    TooLarge();
                    return;
                }
                stream = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                using MemoryStream? buffer = await ReadToEndAsync(stream, limit).ConfigureAwait(false);
                if (buffer == null)
                    return;
                using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                text = await reader.ReadToEndAsync(cancel.Token).ConfigureAwait(false);
            }
            else if (length == null)
            {
                // Chunked, or ended by closing the connection: the body is whatever arrives before the end.
                stream = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                using MemoryStream? buffer = await ReadToEndAsync(stream, limit).ConfigureAwait(false);
                if (buffer != null && buffer.Length > 0)
                    bytes = buffer.ToArray();
            }
            else if (length >= 1)
            {
                if (length > limit)
                {
                    TooLarge();
                    return;
                }
                stream = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                var body = new byte[(int)length.Value];
                int filled = 0;
                while (filled < body.Length)
                {
                    int read;
                    try
                    {
                        read = await stream.ReadAsync(body.AsMemory(filled), cancel.Token).ConfigureAwait(false);
                    }
                    catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
                    {
                        read = 0;
                    }
                    if (read <= 0)
                    {
                        failure = TarvexHttpFailure.TooShort;
                        errorMessage = TOO_SHORT_MESSAGE;
                        return;
                    }
                    filled += read;
                }
                bytes = body;
            }
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>The whole stream, rewound; null (with the failure set) when it passes <paramref name="limit"/>.</summary>
    private async Task<MemoryStream?> ReadToEndAsync(Stream stream, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                buffer.Dispose();
                TooLarge();
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        buffer.Position = 0;
        return buffer;
    }

    private void TooLarge()
    {
        failure = TarvexHttpFailure.TooLarge;
        errorMessage = "response body too large";
    }

    /// <summary>A response or content header as sent, several values joined by ", "; null when absent.</summary>
    internal static string? RawHeader(HttpResponseMessage answer, string name)
    {
        if (answer.Headers.NonValidated.TryGetValues(name, out HeaderStringValues values) ||
            answer.Content.Headers.NonValidated.TryGetValues(name, out values))
            return values.ToString();
        return null;
    }

    private IEnumerator WaitForCompletion()
    {
        double start = WallClock.realSeconds;
        yield return null;
        while (true)
        {
            ManualResetEventSlim? done = completeEvent;
            if (done != null && done.IsSet)
            {
                done.Dispose();
                completeEvent = null;
                isDispatched = true;
                try
                {
                    onResponse?.Invoke(this);
                }
                catch (Exception)
                {
                    // A failing handler must not stop the frame or a second dispatch.
                }
                response?.Dispose();
                yield break;
            }
            if (WallClock.realSeconds - start > timeout)
            {
                timedOut = true;
                Abort();
            }
            yield return null;
        }
    }
}
