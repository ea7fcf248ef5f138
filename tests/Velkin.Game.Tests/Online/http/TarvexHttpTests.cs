using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class TarvexHttpTests : OnlineTestBase
{
    public enum Body { Text, Bytes, None, TooShort }

    [Theory]
    [InlineData("text/plain", 5, false, Body.Text)]
    [InlineData("text/html", 5, true, Body.Text)]
    [InlineData("application/json", 5, false, Body.Text)]
    [InlineData("application/json; charset=utf-8", 5, false, Body.Bytes)]
    [InlineData("application/json; charset=utf-8", 5, true, Body.Bytes)]
    [InlineData("application/octet-stream", 5, false, Body.Bytes)]
    [InlineData("application/octet-stream", 0, false, Body.None)]
    [InlineData("image/png", -1, false, Body.TooShort)]
    public void Bodies_are_read_by_content_type_and_announced_length(string contentType, int length, bool omitLength, Body expected)
    {
        using var server = new TestHttpsServer();
        byte[] payload = Encoding.UTF8.GetBytes("hello"[..Math.Max(0, length)]);
        var reply = new Reply(200, length < 0 ? Encoding.UTF8.GetBytes("abcd") : payload, [new("Content-Type", contentType)])
        {
            omitLength = omitLength,
            announcedLength = length < 0 ? 10 : null,
        };
        server.Route("/body", reply);

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/body"), new Dictionary<string, string>()));

        switch (expected)
        {
            case Body.Text:
                Assert.Null(http.errorMessage);
                Assert.Equal("hello", http.text);
                Assert.Null(http.bytes);
                break;
            case Body.Bytes:
                Assert.Null(http.errorMessage);
                Assert.Equal(payload, http.bytes);
                Assert.Null(http.text);
                break;
            case Body.None:
                Assert.Null(http.errorMessage);
                Assert.Null(http.text);
                Assert.Null(http.bytes);
                break;
            case Body.TooShort:
                Assert.Equal(TarvexHttp.TOO_SHORT_MESSAGE, http.errorMessage);
                Assert.Equal(TarvexHttpFailure.TooShort, http.failure);
                Assert.Null(http.bytes);
                break;
        }
    }

    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 1000)]
    [InlineData(true, 40)]
    [InlineData(false, 40)]
    public void A_binary_body_without_a_length_is_read_to_its_end_within_the_cap(bool chunked, int cap)
    {
        int saved = OnlineSettings.maxBodyBytes;
        OnlineSettings.maxBodyBytes = cap;
        try
        {
            using var server = new TestHttpsServer();
            byte[] payload = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
            server.Route("/bin", new Reply(200, payload, [new("Content-Type", "application/octet-stream")]) { chunked = chunked, omitLength = true });

            TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/bin"), new Dictionary<string, string>()));

            if (cap >= payload.Length)
            {
                Assert.Null(http.errorMessage);
                Assert.Equal(payload, http.bytes);
            }
            else
            {
                Assert.Equal(TarvexHttpFailure.TooLarge, http.failure);
                Assert.Null(http.bytes);
            }
        }
        finally
        {
            OnlineSettings.maxBodyBytes = saved;
        }
    }

    [Fact]
    public void Standard_headers_and_a_body_without_content_type_are_sent()
    {
        Func<string> product = OnlineHost.productName, version = OnlineHost.version, platform = OnlineHost.platform, language = OnlineHost.language;
        OnlineHost.productName = () => "My Game";
        OnlineHost.version = () => "1.2";
        OnlineHost.platform = () => "Android";
        OnlineHost.language = () => "de";
        TarvexHttp.ResetClient();
        try
        {
            using var server = new TestHttpsServer();
            server.Route("/post", Reply.Text("done"));

            TarvexHttp http = Exchange(TarvexHttp.Request("POST", server.Uri("/post"), [1, 2, 3], contentType: ""));

            Assert.Equal("done", http.text);
            RecordedRequest sent = Assert.Single(server.requests);
            Assert.Equal("POST", sent.method);
            Assert.Equal("MyGame/1.2 (Android)", sent.Header("User-Agent"));
            Assert.Equal("de", sent.Header("Accept-Language"));
            Assert.Equal("application/binary", sent.Header("Content-Type"));
            Assert.Equal("3", sent.Header("Content-Length"));
            Assert.Equal(new byte[] { 1, 2, 3 }, sent.body);
            Assert.Null(http.data);
        }
        finally
        {
            (OnlineHost.productName, OnlineHost.version, OnlineHost.platform, OnlineHost.language) = (product, version, platform, language);
            TarvexHttp.ResetClient();
        }
    }

    [Theory]
    [InlineData(404)]
    [InlineData(304)]
    public void An_error_status_keeps_the_response_readable_and_has_no_body(int status)
    {
        using var server = new TestHttpsServer();
        server.Route("/status", new Reply(status, status == 404 ? Encoding.UTF8.GetBytes("missing") : [], [new("ETag", "\"v1\""), new("Content-Type", "text/plain")]));
        int? seenStatus = null;
        string? seenTag = null;

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/status"), new Dictionary<string, string>()), done =>
        {
            seenStatus = (int?)done.response?.StatusCode;
            seenTag = done.response?.Headers.ETag?.Tag;
        });

        Assert.NotNull(http.errorMessage);
        Assert.Equal(TarvexHttpFailure.Status, http.failure);
        Assert.Equal(status, seenStatus);
        Assert.Equal("\"v1\"", seenTag);
        Assert.Null(http.text);
        Assert.Null(http.bytes);
    }

    [Fact]
    public void A_throwing_handler_is_dispatched_once_and_its_response_is_closed()
    {
        using var server = new TestHttpsServer();
        server.Route("/x", Reply.Text("x"));
        TarvexHttp? http = TarvexHttp.Request("GET", server.Uri("/x"), new Dictionary<string, string>());
        Assert.NotNull(http);
        int calls = 0;
        http.onResponse = _ =>
        {
            calls++;
            throw new InvalidOperationException("handler fault");
        };

        Assert.True(Frames.Until(() => calls > 0));
        Frames.Run(5);

        Assert.Equal(1, calls);
        Assert.True(http.isDispatched);
        Assert.Equal(0, OnlineRoutines.Count);
        Assert.Throws<ObjectDisposedException>(() => http.response!.Content.ReadAsStream());
    }

    [Fact]
    public void A_redirect_is_followed_and_the_final_address_reported()
    {
        using var server = new TestHttpsServer();
        server.Route("/old", Reply.Status(302, ("Location", "/new")));
        server.Route("/new", Reply.Text("moved"));
        Uri? final = null;

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/old"), new Dictionary<string, string>()), done => final = done.responseUri);

        Assert.Equal("moved", http.text);
        Assert.Equal(server.Uri("/new"), final?.ToString());
    }

    [Theory]
    [InlineData(TarvexHttp.DEFAULT_TIMEOUT)]
    [InlineData(5)]
    public void A_silent_server_is_aborted_after_the_time_out_in_real_time(int timeout)
    {
        var clock = new ManualClock();
        WallClock.provider = clock;
        using var server = new TestHttpsServer();
        server.Route("/silent", Reply.Silent());
        TarvexHttp? http = TarvexHttp.Request("GET", server.Uri("/silent"), new Dictionary<string, string>());
        Assert.NotNull(http);
        http.timeout = timeout;
        bool called = false;
        http.onResponse = _ => called = true;
        Assert.True(Frames.Until(() => server.Count("/silent") == 1));

        clock.Advance(TimeSpan.FromSeconds(timeout - 0.5));
        Frames.Run(20);
        Assert.False(called);

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Frames.Until(() => called));
        Assert.Equal(TarvexHttpFailure.TimedOut, http.failure);
        Assert.NotNull(http.errorMessage);
        Assert.Null(http.response);
    }

    [Fact]
    public void Only_absolute_https_addresses_are_requested()
    {
        Assert.Null(TarvexHttp.Request("GET", "not a uri", new Dictionary<string, string>()));

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", "http://127.0.0.1:9/plain", new Dictionary<string, string>()));

        Assert.Equal(TarvexHttpFailure.InvalidAddress, http.failure);
        Assert.NotNull(http.errorMessage);
    }

    [Theory]
    [InlineData("config.velkin.invalid", true)]
    [InlineData("A.INVALID.", true)]
    [InlineData("invalid", true)]
    [InlineData("notinvalid", false)]
    [InlineData("invalid.example", false)]
    [InlineData("127.0.0.1", false)]
    public void A_name_under_the_reserved_invalid_domain_fails_as_unresolved_in_a_later_frame(string host, bool reserved)
    {
        Assert.Equal(reserved, TarvexHttp.IsReservedInvalidHost(host));
        if (!reserved) return;
        TarvexHttp? started = TarvexHttp.Request("GET", $"https://{host}/master.json", new Dictionary<string, string>());
        Assert.False(started!.isDispatched);

        TarvexHttp http = Exchange(started);

        Assert.Equal(TarvexHttpFailure.Transport, http.failure);
        Assert.Contains("Name or service not known", http.errorMessage);
        Assert.Null(http.response);
    }

    [Fact]
    public void A_description_sets_method_headers_range_and_a_json_body()
    {
        using var server = new TestHttpsServer();
        server.Route("/desc", Reply.Text("ok"));
        var description = new Dictionary<string, object?>
        {
            ["uri"] = server.Uri("/desc"),
            ["method"] = "PUT",
            ["headers"] = new Dictionary<string, object?> { ["X-Count"] = 7L },
            ["referer"] = "https://example.invalid/from",
            ["range"] = 10L,
            ["rangeEnd"] = 19L,
            ["body"] = new Dictionary<string, object?> { ["a"] = 1L },
            ["timeout"] = 9L,
        };

        TarvexHttp? started = TarvexHttp.Request(description);
        Assert.Equal(9, started?.timeout);
        Exchange(started);

        RecordedRequest sent = Assert.Single(server.requests);
        Assert.Equal("PUT", sent.method);
        Assert.Equal("7", sent.Header("X-Count"));
        Assert.Equal("https://example.invalid/from", sent.Header("Referer"));
        Assert.Equal("bytes=10-19", sent.Header("Range"));
        Assert.Equal("application/json", sent.Header("Content-Type"));
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(sent.body));
        Assert.Throws<InvalidOperationException>(() => TarvexHttp.Request(42));
    }

    [Theory]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT", true)]
    [InlineData("Sunday, 06-Nov-94 08:49:37 GMT", false)]
    [InlineData("1994-11-06T08:49:37Z", false)]
    public void Dates_parse_only_in_the_rfc_1123_form(string text, bool parses)
    {
        Assert.Equal(parses, TarvexHttp.TryParseDate(text, out DateTime result));
        if (parses)
        {
            Assert.Equal(new DateTime(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc), result);
            Assert.Equal(DateTimeKind.Utc, result.Kind);
            Assert.Equal(text, TarvexHttp.DateString(result));
        }
        else
        {
            Assert.Equal(DateTime.MinValue, result);
        }
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("no", false)]
    public void The_connectivity_test_wants_the_fixed_body(string body, bool expected)
    {
        using var server = new TestHttpsServer();
        server.Route(TarvexConnectivity.PING_PATH, Reply.Text(body));
        OnlineSettings.configEndpoint = server.baseUri;
        bool? result = null;

        TarvexConnectivity.PingTest(ok => result = ok);

        Assert.True(Frames.Until(() => result != null));
        Assert.Equal(expected, result);
    }
}
