/*
 * Exercises DownloadCache through a local HTTPS server: sharing of requests, expiry and
 * revalidation, eviction, byte ranges, damaged records and a full disk. An entry is a body file
 * plus an info file that records its expiry and validators, both in a folder under the temporary
 * directory. Creating a second cache with the same name and folder stands for a restart, as it
 * must rebuild its state from those files. Expiry and order of use follow the manual clock, and
 * request counts on the server tell whether an answer came from the cache.
 */
using System.Text;
using System.Text.RegularExpressions;
using Velkin.Game.Base;
using Velkin.TestKit;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class DownloadCacheTests : OnlineTestBase
{
    private readonly ManualClock clock = new();

    public DownloadCacheTests()
    {
        // Entries expire only when a test advances this clock, so none turns stale because a test
        // runs slowly.
        WallClock.provider = clock;
    }

    /// <summary>
    /// Fetches and waits for the callback. The flag is kept apart from the text because null is the
    /// regular answer for a failed fetch.
    /// </summary>
    private static string? FetchText(DownloadCache cache, string uri)
    {
        bool done = false;
        string? result = null;
        cache.FetchText(uri, text =>
        {
            result = text;
            done = true;
        });
        Assert.True(Frames.Until(() => done), "the fetch never called back");
        return result;
    }

    [Fact]
    public void Two_fetches_of_one_entry_share_one_request()
    {
        using var server = new TestHttpsServer();
        server.Route("/a", Reply.Text("shared", "text/plain", ("Cache-Control", "max-age=60")));
        var cache = new DownloadCache("c", temp, -1, false);
        var results = new List<string?>();

        cache.FetchText(server.Uri("/a"), results.Add);
        // No frame passes between the two calls, so the second one finds the first request still
        // open and must join it.
        cache.FetchText(server.Uri("/a"), results.Add);

        Assert.True(Frames.Until(() => results.Count == 2));
        Assert.Equal(["shared", "shared"], results);
        Assert.Equal(1, server.Count("/a"));
    }

    [Fact]
    public void Fresh_entries_need_no_request_and_expired_ones_revalidate_with_their_validators()
    {
        using var server = new TestHttpsServer();
        // The server confirms the copy only when it gets its own ETag back; a refresh without
        // validators would receive the full body again.
        server.Route("/a", request => request.Header("If-None-Match") == "\"v1\""
            ? Reply.Status(304, ("Cache-Control", "max-age=60"))
            : Reply.Text("body", "text/plain", ("Cache-Control", "max-age=60"), ("ETag", "\"v1\""), ("Last-Modified", "Wed, 01 May 2024 10:00:00 GMT")));
        var cache = new DownloadCache("c", temp, -1, false);

        Assert.Equal("body", FetchText(cache, server.Uri("/a")));
        Assert.Equal("body", FetchText(cache, server.Uri("/a")));
        Assert.Equal(1, server.Count("/a"));

        // One second past max-age=60, so the third fetch has to ask the server.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("body", FetchText(cache, server.Uri("/a")));
        RecordedRequest revalidation = server.requests[^1];
        Assert.Equal("\"v1\"", revalidation.Header("If-None-Match"));
        Assert.Equal("Wed, 01 May 2024 10:00:00 GMT", revalidation.Header("If-Modified-Since"));
        // The 304 carries a new max-age, which must be applied to the stored record although no
        // body came with it.
        Assert.False(cache.GetFileInfo(server.Uri("/a"), true)!.HasExpired());
    }

    // How the info file of a stored entry was damaged before the restart; null leaves it whole.
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("lost its \"expires\"", true, null)]
    [InlineData("a later year", true, null)]
    [InlineData("lost its digest", true, "\"v1\"")]
    public void A_restarted_cache_fetches_again_an_entry_whose_record_lost_or_changed_a_key(string? damage, bool fetched, string? validator)
    {
        using var server = new TestHttpsServer();
        int calls = 0;
        // The body changes with the second call, so the text alone shows whether the restarted
        // cache asked again.
        server.Route("/a", _ => ++calls == 1
            ? Reply.Text("v1", "text/plain", ("Cache-Control", "max-age=600"), ("ETag", "\"v1\""))
            : Reply.Text("v2", "text/plain", ("Cache-Control", "max-age=600"), ("ETag", "\"v2\"")));
        var first = new DownloadCache("c", temp, -1, false);
        Assert.Equal("v1", FetchText(first, server.Uri("/a")));
        // The info file sits beside the body and is named after the hash of the address plus its
        // own extension.
        string info = first.cachePath + first.GetHashFromUri(server.Uri("/a")) + DownloadCache.CacheFileInfo.FILE_EXT;
        string json = File.ReadAllText(info);
        Assert.Contains("\"expires\":", json);
        // Each case edits the JSON text of the record. Adding ten years to its dates would keep
        // the entry fresh far too long, so the altered record must not be believed. Removing the
        // digest leaves expiry and validators intact, yet the entry is still fetched again.
        File.WriteAllText(info, damage switch
        {
            null => json,
            "a later year" => Regex.Replace(json, @"(\d{4}) (\d\d:\d\d:\d\d GMT)", m => $"{int.Parse(m.Groups[1].Value) + 10} {m.Groups[2].Value}"),
            "lost its digest" => Regex.Replace(json, @",""digest"":""[0-9a-f]+""", ""),
            _ => Regex.Replace(json, @"""expires"":""[^""]*"",", ""),
        });
        // Makes sure the pattern matched. If the record's format changed, the edit would do
        // nothing and the case would test an undamaged file.
        Assert.True(damage is null || File.ReadAllText(info) != json);

        var restarted = new DownloadCache("c", temp, -1, false);
        Assert.Equal(fetched ? "v2" : "v1", FetchText(restarted, server.Uri("/a")));
        Assert.Equal(fetched ? 2 : 1, server.Count("/a"));
        // A damaged record has nothing to revalidate with; one from before the digest keeps its validators.
        if (fetched) Assert.Equal(validator, server.requests[^1].Header("If-None-Match"));
    }

    [Fact]
    public void Without_the_network_a_stale_copy_is_still_served_and_an_unknown_address_gives_null()
    {
        string stored;
        using (var server = new TestHttpsServer())
        {
            // Without a max-age the entry counts as expired as soon as it is stored, so every
            // later fetch first tries the network.
            server.Route("/a", Reply.Text("kept", "text/plain", ("Cache-Control", "private")));
            stored = server.Uri("/a");
            var first = new DownloadCache("c", temp, -1, true);
            Assert.Equal("kept", FetchText(first, stored));
        }

        // The server is closed by now, and this cache knows the entry only from its files.
        var cache = new DownloadCache("c", temp, -1, true);
        Assert.True(cache.GetFileInfo(stored, true)!.HasExpired());
        Assert.Equal("kept", FetchText(cache, stored));
        // Same dead server but a path that was never stored, so there is nothing to fall back on.
        Assert.Null(FetchText(cache, stored.Replace("/a", "/never", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failed_and_rejected_answers_fall_back_to_the_stored_copy()
    {
        using var server = new TestHttpsServer();
        int calls = 0;
        // The first answer is stored for one second. Then come a body of 2 bytes that announces
        // 50, a 500, and a 304. None of them may replace or remove the first text.
        server.Route("/a", _ => ++calls switch
        {
            1 => Reply.Text("v1", "text/plain", ("Cache-Control", "max-age=1")),
            2 => new Reply(200, Encoding.UTF8.GetBytes("v2"), [new("Content-Type", "application/octet-stream")]) { announcedLength = 50 },
            3 => Reply.Status(500),
            _ => Reply.Status(304),
        });
        var cache = new DownloadCache("c", temp, -1, false);
        Assert.Equal("v1", FetchText(cache, server.Uri("/a")));

        for (int attempt = 2; attempt <= 4; attempt++)
        {
            // Two seconds exceed the max-age of 1, so each round really asks the server; the count
            // of 4 below confirms it.
            clock.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal("v1", FetchText(cache, server.Uri("/a")));
        }
        Assert.Equal(4, server.Count("/a"));
        Assert.NotNull(cache.GetFileInfo(server.Uri("/a"), true));
    }

    [Fact]
    public void A_body_that_arrived_as_bytes_is_text_only_on_later_reads()
    {
        using var server = new TestHttpsServer();
        server.Route("/b", new Reply(200, Encoding.UTF8.GetBytes("raw"), [new("Content-Type", "application/octet-stream"), new("Cache-Control", "max-age=60")]));
        var cache = new DownloadCache("c", temp, -1, false);

        // The content type makes the first answer arrive as bytes, so the text callback gets null
        // although the fetch worked. The body is stored all the same, and the second read decodes
        // it from the file without a request.
        Assert.Null(FetchText(cache, server.Uri("/b")));
        Assert.Equal("raw", FetchText(cache, server.Uri("/b")));
        Assert.Equal(1, server.Count("/b"));
    }

    [Fact]
    public void Eviction_follows_use_and_survives_a_restart()
    {
        using var server = new TestHttpsServer();
        for (int i = 0; i < 12; i++)
            server.Route("/f" + i, Reply.Text("file " + i, "text/plain", ("Cache-Control", "max-age=3600")));
        // The limit is 10 entries, while the server offers 12: ten fill the cache, and f10 and f11
        // each push one out.
        var cache = new DownloadCache("lru", temp, 10, false);
        for (int i = 0; i < 10; i++)
        {
            FetchText(cache, server.Uri("/f" + i));
            // Steps of a second give every entry its own time of use, without which the oldest
            // would not be defined.
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        string first = cache.GetHashFromUri(server.Uri("/f0"));

        // The eleventh entry pushes out f0, the one used longest ago. Its body and its info file
        // must both go.
        FetchText(cache, server.Uri("/f10"));

        Assert.Equal(10, cache.FileCount);
        Assert.Null(cache.GetFileInfo(first, false));
        Assert.False(File.Exists(cache.GetPath(first)));
        Assert.False(File.Exists(cache.cachePath + first + ".info"));

        clock.Advance(TimeSpan.FromSeconds(1));
        var restarted = new DownloadCache("lru", temp, 10, false);
        Assert.Equal(10, restarted.FileCount);
        // Reading f1 after the restart counts as a use, so f2 becomes the oldest and is the one
        // that f11 evicts. Eviction by time of storage would have removed f1.
        Assert.Equal("file 1", FetchText(restarted, server.Uri("/f1")));
        clock.Advance(TimeSpan.FromSeconds(1));
        FetchText(restarted, server.Uri("/f11"));

        Assert.NotNull(restarted.GetFileInfo(server.Uri("/f1"), true));
        Assert.Null(restarted.GetFileInfo(server.Uri("/f2"), true));
        // The one request is from the first filling, so the read after the restart came from disk.
        Assert.Equal(1, server.Count("/f1"));
    }

    [Fact]
    public void Named_entries_and_their_edge_cases()
    {
        var cache = new DownloadCache("c", temp, -1, false);
        string? cached = "unset";
        // A lookup limited to the cache calls back before it returns; the starting value shows
        // that the callback really ran.
        cache.FetchCachedText("missing", text => cached = text);
        Assert.Null(cached);

        Directory.CreateDirectory(cache.cachePath);
        // A body without an info file has no known expiry or validators. The reopened cache must
        // still offer it once the address turns out to be unreachable.
        File.WriteAllText(cache.GetPath("noinfo"), "bare");
        var reopened = new DownloadCache("c", temp, -1, false);
        bool done = false;
        string? text = null;
        reopened.FetchText("noinfo", "https://127.0.0.1:9/unreachable", t => (text, done) = (t, true));
        Assert.True(Frames.Until(() => done));
        Assert.Equal("bare", text);
    }

    /// <summary>
    /// Covers names that would leave the folder, contain a separator or be empty. None of them may
    /// become an entry.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void Entry_names_from_data_are_used_only_in_their_safe_form(string name)
    {
        var cache = new DownloadCache("c", temp, -1, false);
        bool called = false;
        string? result = "unset";

        cache.FetchText(name, "https://127.0.0.1:9/x", t => (result, called) = (t, true));

        // The refusal comes before FetchText returns, with null and without waiting for a frame.
        Assert.True(called);
        Assert.Null(result);
        Assert.Equal(0, cache.FileCount);
        // Searches the whole temporary tree and not just the cache folder, because ../escape would
        // write one level above it.
        Assert.Empty(Directory.GetFiles(temp, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Resource_addresses_never_touch_the_network()
    {
        Func<string, string?> original = OnlineHost.loadTextResource;
        // The loader gets the part after res: as its path, so res:Here asks for Here. The delegate
        // is static and is restored in the finally block.
        OnlineHost.loadTextResource = path => path == "Here" ? "built in" : null;
        try
        {
            var cache = new DownloadCache("c", temp, -1, false);
            Assert.Equal("built in", FetchText(cache, "res:Here"));
            Assert.Null(FetchText(cache, "res:Missing"));
            // Resource texts are handed through and do not become entries of the cache.
            Assert.Equal(0, cache.FileCount);
        }
        finally
        {
            OnlineHost.loadTextResource = original;
        }
    }

    [Fact]
    public void Ranged_fetches_store_valid_partial_answers_and_pass_malformed_ones_through()
    {
        using var server = new TestHttpsServer();
        // The reply is the same whatever range is asked for: ten bytes that stand for offsets 100
        // to 109, both ends included.
        server.Route("/r", request => new Reply(206, Encoding.ASCII.GetBytes("0123456789"),
            [new("Content-Type", "application/octet-stream"), new("Cache-Control", "max-age=60"), new("Content-Range", "bytes 100-109/1000")]));
        // The range ends at 99, before its start at 100, so the header cannot say which bytes
        // these are.
        server.Route("/bad", new Reply(206, Encoding.ASCII.GetBytes("0123456789"),
            [new("Content-Type", "application/octet-stream"), new("Cache-Control", "max-age=60"), new("Content-Range", "bytes 100-99/1000")]));
        var cache = new DownloadCache("c", temp, -1, false);

        // Fetches a range with both ends inclusive and waits for its bytes.
        byte[]? Fetch(string path, int start, int end)
        {
            bool done = false;
            byte[]? got = null;
            cache.FetchBytes(null, server.Uri(path), start, end, b => (got, done) = (b, true));
            Assert.True(Frames.Until(() => done));
            return got;
        }

        Assert.Equal("0123456789", Encoding.ASCII.GetString(Fetch("/r", 100, 109)!));
        Assert.Equal("bytes=100-109", server.requests[^1].Header("Range"));
        // Lies inside the stored range, so it is cut from the stored body: offsets 102 to 105 are
        // its positions 2 to 5, which gives 2345 without a new request.
        Assert.Equal("2345", Encoding.ASCII.GetString(Fetch("/r", 102, 105)!));
        Assert.Equal(1, server.Count("/r"));

        Assert.Equal("0123456789", Encoding.ASCII.GetString(Fetch("/bad", 100, 109)!));
        // The caller got the body, but no entry was made, as a wrong range would spoil later reads
        // cut from it.
        Assert.Null(cache.GetFileInfo(server.Uri("/bad"), true));

        // A body shorter than its range is passed through, never stored as the whole range.
        server.Route("/short", new Reply(206, Encoding.ASCII.GetBytes("01234"),
            [new("Content-Type", "application/octet-stream"), new("Cache-Control", "max-age=60"), new("Content-Range", "bytes 100-109/1000")]));
        Assert.Equal("01234", Encoding.ASCII.GetString(Fetch("/short", 100, 109)!));
        Assert.Null(cache.GetFileInfo(server.Uri("/short"), true));
        Assert.Equal("01234", Encoding.ASCII.GetString(Fetch("/short", 100, 109)!));
        // Five bytes came for a range of ten. As nothing was stored, the second fetch had to go to
        // the server again.
        Assert.Equal(2, server.Count("/short"));
    }

    /// <summary>
    /// Follows a refresh that runs out of space halfway. Body and record are separate files, so a
    /// new body beside the old ETag would later be confirmed by a 304 and served as the wrong
    /// version. The cache has to end with the old pair.
    /// </summary>
    [SmallDiskFact]
    public void A_full_disk_never_leaves_new_data_under_the_old_record()
    {
        using var disk = new SmallDisk(256);
        using var server = new TestHttpsServer();
        // An empty old body holds no page, so once the swap is done nothing is freed for the final record either.
        (string body, string tag) answer = ("", "\"v1\"");
        server.Route("/a", _ => Reply.Text(answer.body, "text/plain", ("Cache-Control", "max-age=60"), ("ETag", answer.tag)));
        var cache = new DownloadCache("c", disk.path, -1, false);
        string uri = server.Uri("/a");
        Assert.Equal("", FetchText(cache, uri));

        // The new body fits in the last free page; the stale record written before the swap does not.
        answer = (new string('n', 4000), "\"v2\"");
        clock.Advance(TimeSpan.FromSeconds(61));
        // Filled only after the first fetch, so the old body and record are already on the disk
        // and the refresh has a single page left.
        disk.Fill(freePages: 1);
        // The caller receives the new text even though it could not be stored.
        Assert.Equal(answer.body, FetchText(cache, uri));

        // Reads the state back from the disk alone: the v1 record has to sit beside the empty v1
        // body, not the 4000 new characters.
        var restarted = new DownloadCache("c", disk.path, -1, false);
        string entry = restarted.GetHashFromUri(uri);
        DownloadCache.CacheFileInfo? record = restarted.GetFileInfo(entry, false);
        Assert.NotNull(record);
        Assert.Equal("\"v1\"", record.etag);
        Assert.Equal("", File.ReadAllText(restarted.GetPath(entry)));
        // The running cache must agree with the disk, or its next revalidation would send the ETag
        // of a body it does not hold.
        Assert.Equal("\"v1\"", cache.GetFileInfo(entry, false)?.etag);
        // A leftover temporary file would go on holding the last free page.
        Assert.False(File.Exists(restarted.GetPath(entry) + ".tmp"));
    }
}
