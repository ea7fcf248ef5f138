/*
 * Pins down when the download cache keeps an HTTP answer, for how long, and what it can serve
 * afterwards. Most storing tests seed an entry with the body "old", hand TryStoreCacheInfo a
 * made-up answer and then look at the record and the file on disk. Status decides what a refusal
 * does: a refused 200 removes the old entry, while a refused 304 or 206 leaves it. Other tests
 * cover the info files, Cache-Control parsing and entry names. No network is used, and time comes
 * from a manual clock.
 */
using System.Net;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class CachingRulesTests : OnlineTestBase
{
    private static readonly DateTimeOffset Now = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public CachingRulesTests()
    {
        // Expiry is reckoned from this clock when the answer has no Date, so the expected times in
        // the table depend on Now.
        WallClock.provider = new ManualClock(Now);
    }

    private DownloadCache NewCache() => new("rules", temp, -1, false);

    private static HttpResponseMessage Answer(int status, params (string name, string value)[] headers)
    {
        var response = new HttpResponseMessage((HttpStatusCode)status)
        {
            Content = new ByteArrayContent([]),
            RequestMessage = new HttpRequestMessage(HttpMethod.Get, "https://store.invalid/a"),
        };
        foreach ((string name, string value) in headers)
        {
            // Headers such as Expires and Content-Range belong to the content in .NET, so the
            // response collection refuses them and they are added there instead. Skipping
            // validation lets malformed values such as "soon" reach the cache.
            if (!response.Headers.TryAddWithoutValidation(name, value))
                response.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return response;
    }

    /// <summary>
    /// Leaves a record in the cache plus a body and an info file on disk, so a test can tell
    /// whether an entry was replaced, kept or removed. The folder is created first because the body
    /// is written directly and not through the cache.
    /// </summary>
    private static DownloadCache.CacheFileInfo Seed(DownloadCache cache, string body = "old")
    {
        DownloadCache.CacheFileInfo cfi = cache.SetFileUsed("e");
        Directory.CreateDirectory(cache.cachePath);
        File.WriteAllText(cache.GetPath("e"), body);
        cfi.SaveMeta(cache.cachePath, false);
        return cfi;
    }

    /// <summary>
    /// Builds the callback that TryStoreCacheInfo calls with the path to write to; a 304 has no
    /// body, so its tests pass null instead.
    /// </summary>
    private static Func<string, bool> Body(string text) => path =>
    {
        File.WriteAllText(path, text);
        return true;
    };

    /// <summary>
    /// An age counts from Date if present: 11:00:00 plus 60 s gives 11:01:00; otherwise from the
    /// clock: 12:00:00 plus 30 s gives 12:00:30. A negative, overlarge or unreadable value is still
    /// stored, but with the earliest date, so it is stale at once. An immutable answer or an
    /// Expires ten years ahead never expires. The no-cache directive wins over max-age, and an
    /// answer with neither header is not stored.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, bool?, string?> headers => new()
    {
        // Cache-Control, Expires, Date, stored, bExpires, expiry (null: the earliest date; "never": the latest)
        { "max-age=60", null, "Wed, 01 May 2024 11:00:00 GMT", true, true, "2024-05-01T11:01:00Z" },
        { "public, max-age=600, immutable", null, null, true, false, "never" },
        { "private", null, null, true, true, null },
        { "no-store", null, null, false, null, null },
        { "no-cache, max-age=60", null, null, false, null, null },
        { "must-revalidate", null, null, false, null, null },
        { "max-stale=10", null, null, false, null, null },
        { null, null, null, false, null, null },
        { null, "Mon, 01 May 2034 12:00:00 GMT", null, true, false, "never" },
        { null, "Thu, 02 May 2024 12:00:00 GMT", null, true, true, "2024-05-02T12:00:00Z" },
        { null, "soon", null, true, true, null },
        { "MAX-AGE=\"30\"", null, null, true, true, "2024-05-01T12:00:30Z" },
        { "max-age=18446744073709551615", null, null, true, true, null },
        { "max-age=-5", null, null, true, true, null },
    };

    [Theory]
    [MemberData(nameof(headers))]
    public void Cache_headers_decide_whether_and_how_long_an_answer_is_kept(string? cacheControl, string? expires, string? date, bool stored, bool? bExpires, string? expiry)
    {
        DownloadCache cache = NewCache();
        Seed(cache);
        var headers = new List<(string, string)>();
        if (cacheControl != null)
            headers.Add(("Cache-Control", cacheControl));
        if (expires != null)
            headers.Add(("Expires", expires));
        if (date != null)
            headers.Add(("Date", date));

        bool result = cache.TryStoreCacheInfo(Answer(200, headers.ToArray()), "https://store.invalid/a", "e", Body("new"));

        Assert.Equal(stored, result);
        DownloadCache.CacheFileInfo? cfi = cache.GetFileInfo("e", false);
        if (!stored)
        {
            // Refusing a 200 also drops what was seeded: both the record and the file must be
            // gone.
            Assert.Null(cfi);
            Assert.False(File.Exists(cache.GetPath("e")));
            return;
        }
        Assert.NotNull(cfi);
        Assert.Equal("new", File.ReadAllText(cache.GetPath("e")));
        Assert.Equal(bExpires, cfi.bExpires);
        // Parse turns the "Z" time into local time, so it is converted back to UTC; DateTime
        // equality compares ticks and ignores the kind.
        DateTime expected = expiry switch
        {
            null => DateTime.MinValue,
            "never" => DateTime.MaxValue,
            _ => DateTime.Parse(expiry).ToUniversalTime(),
        };
        Assert.Equal(expected, cfi.expiry);
        // A second record filled only from the info file shows that the expiry reached the disk
        // and not just memory.
        var reloaded = new DownloadCache.CacheFileInfo("e");
        reloaded.LoadMeta(cache.cachePath, false);
        Assert.Equal(cfi.bExpires, reloaded.bExpires);
        // A restarted reader (the remote configuration) must see the same expiry as the one that stored it.
        Assert.Equal(cfi.expiry, reloaded.expiry);
        Assert.False(File.Exists(cache.GetPath("e") + ".tmp"));
    }

    [Fact]
    public void A_not_modified_answer_keeps_the_stored_range_and_dates_even_when_the_rules_reject_it()
    {
        DownloadCache cache = NewCache();
        DownloadCache.CacheFileInfo cfi = Seed(cache);
        cfi.length = 1000;
        cfi.partialStart = 100;
        cfi.partialEnd = 199;
        cfi.lastModified = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        cfi.etag = "\"a\"";

        // The 304 carries no range or Last-Modified, so those fields must survive, while the ETag
        // it does carry replaces the stored one.
        Assert.True(cache.TryStoreCacheInfo(Answer(304, ("Cache-Control", "max-age=60"), ("ETag", "\"b\"")), "https://store.invalid/a", "e", null));
        Assert.Equal((1000, 100, 199), (cfi.length, cfi.partialStart, cfi.partialEnd));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), cfi.lastModified);
        Assert.Equal("\"b\"", cfi.etag);

        // The no-cache directive makes the call return false, yet the same record and the old body
        // stay, unlike after a refused 200.
        Assert.False(cache.TryStoreCacheInfo(Answer(304, ("Cache-Control", "no-cache")), "https://store.invalid/a", "e", null));
        Assert.Same(cfi, cache.GetFileInfo("e", false));
        Assert.Equal("old", File.ReadAllText(cache.GetPath("e")));
    }

    /// <summary>
    /// Positions are inclusive and start at 0, so the last byte of 1000 is 999 and "0-1000/1000" is
    /// refused. A total of "*" is accepted and stored as length 0, meaning unknown. Also refused
    /// are an end before the start, a plus sign, a number too large for an int, a missing total and
    /// a unit other than bytes.
    /// </summary>
    [Theory]
    [InlineData("bytes 100-199/1000", true, 100, 199, 1000)]
    [InlineData("bytes 0-99/*", true, 0, 99, 0)]
    [InlineData("bytes 100-99/1000", false, 0, 0, 0)]
    [InlineData("bytes 0-1000/1000", false, 0, 0, 0)]
    [InlineData("bytes +5-10/20", false, 0, 0, 0)]
    [InlineData("bytes 0-99999999999/*", false, 0, 0, 0)]
    [InlineData("bytes 0-1", false, 0, 0, 0)]
    [InlineData("items 0-1/2", false, 0, 0, 0)]
    public void Partial_answers_need_a_plain_consistent_content_range(string range, bool stored, int start, int end, int total)
    {
        DownloadCache cache = NewCache();
        DownloadCache.CacheFileInfo cfi = Seed(cache);

        bool result = cache.TryStoreCacheInfo(Answer(206, ("Cache-Control", "max-age=60"), ("Content-Range", range)), "https://store.invalid/a", "e", Body("part"));

        Assert.Equal(stored, result);
        // The seeded record stays in use whether or not the part is accepted; a refused part must
        // also leave the old body untouched.
        Assert.Same(cfi, cache.GetFileInfo("e", false));
        if (stored)
            Assert.Equal((start, end, total), (cfi.partialStart, cfi.partialEnd, cfi.length));
        else
            Assert.Equal("old", File.ReadAllText(cache.GetPath("e")));
    }

    /// <summary>
    /// With all three stored values 0 the entry is not partial and serves the request. An end of 0
    /// asks for everything from the start onwards, which needs a known total: holding 0-99 of 100
    /// can serve 50 to the end, but with length 0 the cache can't tell that 99 is the last byte.
    /// Otherwise both ends must lie within the held part, so 99-150 and 150-200 fail against
    /// 100-199.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, true)]
    [InlineData(100, 199, 1000, 150, 199, true)]
    [InlineData(100, 199, 1000, 0, 0, false)]
    [InlineData(100, 199, 1000, 99, 150, false)]
    [InlineData(100, 199, 1000, 150, 200, false)]
    [InlineData(0, 99, 100, 50, 0, true)]
    [InlineData(0, 99, 0, 50, 0, false)]
    [InlineData(100, 199, 1000, -1, 150, false)]
    public void A_partial_entry_serves_only_the_bytes_it_holds(int partialStart, int partialEnd, int length, int start, int end, bool expected)
    {
        var cfi = new DownloadCache.CacheFileInfo("e") { partialStart = partialStart, partialEnd = partialEnd, length = length };

        Assert.Equal(expected, cfi.CanSatisfyRange(start, end));
    }

    [Fact]
    public void Info_files_round_trip_and_accept_a_file_time_expiry()
    {
        string folder = temp + "/";
        var written = new DownloadCache.CacheFileInfo("e")
        {
            uri = "https://store.invalid/a",
            responseUri = "https://store.invalid/b",
            contentType = "text/plain",
            bExpires = true,
            expiry = new DateTime(2024, 6, 1, 0, 0, 0, DateTimeKind.Utc),
            etag = "\"x\"",
            lastModified = new DateTime(2024, 4, 1, 0, 0, 0, DateTimeKind.Utc),
            length = 1000,
            partialStart = 10,
            partialEnd = 20,
        };
        written.SaveMeta(folder, false);
        var read = new DownloadCache.CacheFileInfo("e");
        read.LoadMeta(folder, false);
        // Comparing the JSON of both records checks each field that is written, including the two
        // dates.
        Assert.Equivalent(written.ToJson(), read.ToJson(), strict: true);

        long fileTime = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc();
        // The expiry is a number here, a Windows file time, instead of a date text. The bad length
        // comes before partialEnd, so the 5 is never taken over.
        File.WriteAllText(folder + "f.info", "{\"expires\":" + fileTime + ",\"etag\":\"e1\",\"length\":\"bad\",\"partialEnd\":5}");
        var fromFileTime = new DownloadCache.CacheFileInfo("f");
        // Collecting lets the test compare the exact messages, where the strict setting of the
        // test run would otherwise turn a bad key into a failure.
        using (DataReport.Collect(out var problems))
        {
            fromFileTime.LoadMeta(folder, false);
            Assert.Equal(["f.info: \"length\" should be integer, not the text \"bad\""], problems);
        }
        // Sizes it cannot read leave the record unable to say how much data it holds (the read stops, so the
        // entry would look complete): it is stale at once and has nothing to revalidate with.
        Assert.Equal(0, fromFileTime.partialEnd);
        Assert.True(fromFileTime.HasExpired());
        Assert.Null(fromFileTime.etag);

        File.WriteAllText(folder + "g.info", "{\"uri\":");
        var broken = new DownloadCache.CacheFileInfo("g");
        // JSON that breaks off in the middle must not throw out of LoadMeta; the record simply
        // counts as expired.
        broken.LoadMeta(folder, false);
        Assert.True(broken.HasExpired());
    }

    // Written by hand, without the digest the cache writes, so none of them can show that no key is missing: each is stale.
    [Theory]
    [InlineData("""{"uri": 5, "etag": "x"}""", "\"uri\" should be text, not the number 5", true)]
    [InlineData("""{"etag": "x", "age": 3}""", "unknown key \"age\"", true)]
    [InlineData("""{"etag": "x", "expires": true}""", "\"expires\" should be a date or a file time", true)]
    public void A_faulty_info_record_is_said_and_keeps_what_it_can(string json, string problem, bool stale)
    {
        string folder = temp + "/";
        File.WriteAllText(folder + "h.info", json);
        var info = new DownloadCache.CacheFileInfo("h");
        using (DataReport.Collect(out var problems))
        {
            info.LoadMeta(folder, false);
            Assert.Equal(["h.info: " + problem], problems);
        }
        // The etag survives the fault in each row, even when the bad key stands before it, while
        // the record as a whole is stale.
        Assert.Equal(("x", stale), (info.etag, info.HasExpired()));
    }

    /// <summary>
    /// The input covers spaces, a tab, capitals and quotes around a value. A directive without "="
    /// maps to null, and for a repeated one the last wins, so max-age is 40 and not 30.
    /// </summary>
    [Fact]
    public void Cache_control_directives_are_trimmed_lower_cased_and_unquoted()
    {
        Dictionary<string, string?> directives = DownloadCache.ParseCacheControl(" Public,\tMAX-AGE=\"30\", max-age=40 ,no-transform");

        Assert.Equal(new Dictionary<string, string?> { ["public"] = null, ["max-age"] = "40", ["no-transform"] = null }, directives);
    }

    /// <summary>
    /// The names with a trailing newline matter because "$" in a .NET pattern also matches just
    /// before a final newline, so a check built on it would let "master\n" through.
    /// </summary>
    [Theory]
    [InlineData("master\n", false)]
    [InlineData("a\n", false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("master", true)]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    public void Only_plain_entry_names_reach_a_path(string name, bool safe)
    {
        Assert.Equal(safe, DownloadCache.IsSafeName(name));
    }
}
