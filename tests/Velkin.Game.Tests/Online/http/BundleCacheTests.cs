/*
 * Exercises BundleCache against a local HTTPS server and a temporary folder. The helpers derive
 * each item's body, size and md5 from its index, so a test can build a JSON list with List, route
 * matching replies with Serve and break one value on purpose. A test loads the list with SetConfig
 * first, then scans or downloads, and waits with Frames.Until for the callback. The folder root
 * set through AppFolders is static state, so the constructor points it at the temporary folder and
 * Dispose puts it back.
 */
using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class BundleCacheTests : OnlineTestBase
{
    private readonly TestHttpsServer server = new();

    /// <summary>
    /// The base constructor has finished by the time this body runs, while the server field was
    /// initialised before it.
    /// </summary>
    public BundleCacheTests() => AppFolders.Configure(temp);

    public override void Dispose()
    {
        // The server goes first and the base last, so whatever the base tears down is still there
        // while the server closes.
        server.Dispose();
        AppFolders.Configure(null);
        base.Dispose();
    }

    /// <summary>
    /// The length grows with the index, so items differ in size as well as in md5: item 0 has 13
    /// bytes, item 1 has 20 and item 2 has 27.
    /// </summary>
    private static byte[] Content(int i) => Encoding.UTF8.GetBytes("bundle item " + i + new string('.', i * 7));

    /// <summary>
    /// Lower case matters, because the digest is both the value in the list and the name of the
    /// stored file.
    /// </summary>
    private static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>
    /// Without overrides the list describes Content(i) truthfully. The md5 and size functions
    /// replace one value per index, which lets a test make the list disagree with what the server
    /// sends.
    /// </summary>
    private string List(int count, Func<int, string>? md5 = null, Func<int, int>? size = null) =>
        Json.Serialize(new Dictionary<string, object?>
        {
            ["src"] = server.baseUri + "/files/",
            ["items"] = Enumerable.Range(0, count).Select(i => (object?)new Dictionary<string, object?>
            {
                // Appended to the src value this gives /files/android/item0 and so on, the paths
                // that Serve routes.
                ["name"] = "android/item" + i,
                ["size"] = (long)(size?.Invoke(i) ?? Content(i).Length),
                ["md5"] = md5?.Invoke(i) ?? Md5(Content(i)),
                ["crc"] = 0L,
            }).ToList(),
        })!;

    private void Serve(int count)
    {
        for (int i = 0; i < count; i++) server.Route("/files/android/item" + i, new Reply(200, Content(i), []));
    }

    /// <summary>
    /// Runs one download to its end and returns what the callback said. It also checks that the
    /// callback came exactly once, so tests that use it need not.
    /// </summary>
    private static bool? Run(BundleCache cache, Action? whileRunning = null)
    {
        bool? result = null;
        int reports = 0;
        cache.DownloadAll(ok => { result = ok; reports++; });
        // Runs before any frame is waited for, so an action such as PauseDownload meets requests
        // that are still open.
        whileRunning?.Invoke();
        Assert.True(Frames.Until(() => result is not null && cache.requestsUnderWay == 0));
        // A few frames beyond the end give a wrong second report the chance to show up in the
        // count.
        Frames.Run(5);
        Assert.Equal(1, reports);
        return result;
    }

    [Fact]
    public void Downloads_what_is_missing_and_a_scan_finds_it_again()
    {
        Serve(3);
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(3), null);
        Directory.CreateDirectory(cache.cachePath);
        // Item 1 is stored in advance under its md5, so only items 0 and 2 are needed: 13 + 27 =
        // 40 bytes remain.
        File.WriteAllBytes(cache.cachePath + Md5(Content(1)), Content(1));
        File.WriteAllBytes(cache.cachePath + "stray", [1, 2]);
        cache.Scan();
        Assert.Equal(2, cache.neededItems);
        Assert.Equal(Content(0).Length + Content(2).Length, cache.GetRemainingDownloadSize());
        Assert.Equal(["stray"], cache.unusedFiles);

        bool? result = null;
        cache.DownloadAll(ok => result = ok);
        // Both requests are under way as soon as DownloadAll returns, with no frame in between.
        Assert.Equal(2, cache.requestsUnderWay);
        Assert.True(Frames.Until(() => result is not null));
        Assert.True(result);
        Assert.True(cache.IsReady());
        // The stored copy of item 1 was used, so the server was not asked for it.
        Assert.Equal(0, server.Count("/files/android/item1"));
        Assert.Equal(Content(2), cache.LoadDataSync("android/item2"));
        Assert.Null(cache.LoadDataSync("android/missing"));

        cache.Clean();
        Assert.False(File.Exists(cache.cachePath + "stray"));
        // A second cache of the same name works on the same folder and must find the downloads
        // from the files alone.
        var again = new BundleCache("bundles");
        again.SetConfig(List(3), null);
        again.Scan();
        Assert.True(again.IsReady());
    }

    [Fact]
    public void Twelve_missing_items_start_six_requests_spread_over_the_list()
    {
        // Silent replies keep the requests open, so the number under way cannot change before it
        // is checked.
        for (int i = 0; i < 12; i++) server.Route("/files/android/item" + i, Reply.Silent());
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(12), null);
        cache.DownloadAll(null);
        Assert.Equal(6, cache.requestsUnderWay);
        var started = cache.itemList.Select((item, index) => (item, index)).Where(p => p.item.downloading).Select(p => p.index);
        // Six starts over twelve items means every second index, not the first six.
        Assert.Equal([0, 2, 4, 6, 8, 10], started);
        // The requests would otherwise stay open, as the server does not answer them.
        cache.PauseDownload();
        Assert.True(Frames.Until(() => cache.requestsUnderWay == 0));
    }

    [Fact]
    public void Pausing_reports_false_once_after_the_last_request_ends()
    {
        // No item can finish by itself here, so the false result comes from the pause.
        for (int i = 0; i < 3; i++) server.Route("/files/android/item" + i, Reply.Silent());
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(3), null);
        Assert.False(Run(cache, cache.PauseDownload));
        Assert.Equal(3, cache.neededItems);
    }

    /// <summary>
    /// Each case breaks a different check. Flipping a bit in every byte keeps the 13 bytes, so only
    /// the md5 can tell. The short body is honest about its 5 bytes but disagrees with the list.
    /// The truncated one announces 13 bytes and sends 5. The last case is a 404.
    /// </summary>
    [Theory]
    [InlineData("other content of the same length")]
    [InlineData("short body")]
    [InlineData("truncated against its announced length")]
    [InlineData("http error")]
    public void Bad_download_fails_and_leaves_nothing_in_the_folder(string what)
    {
        byte[] body = Content(0);
        server.Route("/files/android/item0", what switch
        {
            "other content of the same length" => new Reply(200, body.Select(b => (byte)(b ^ 1)).ToArray(), []),
            "short body" => new Reply(200, body[..5], []),
            "truncated against its announced length" => new Reply(200, body[..5], []) { announcedLength = body.Length },
            _ => Reply.Status(404),
        });
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(1), null);
        Assert.False(Run(cache), what);
        Assert.Equal(1, cache.neededItems);
        // The folder may not have been created at all, which counts as empty. A leftover partial
        // file would fail this too.
        Assert.Empty(Directory.Exists(cache.cachePath) ? Directory.GetFiles(cache.cachePath) : []);
    }

    [Fact]
    public void A_faulty_list_is_said_and_keeps_every_place()
    {
        var cache = new BundleCache("faulty");
        using (DataReport.Collect(out var problems))
        {
            cache.SetConfig("""{"src": 3, "items": [5, {"name": "a", "size": "big", "md5": "x", "age": 1}]}""", "https://store.invalid/");
            Assert.Equal(
            [
                "bundle list: \"src\" should be text, not the number 3",
                "bundle list items[0]: an item that is no object",
                "bundle list items[1]: \"size\" should be integer, not the text \"big\"",
                "bundle list items[1]: unknown key \"age\"",
            ], problems);
        }
        // A src of the wrong type leaves the address null, even though a second address was passed
        // to SetConfig.
        Assert.Null(cache.sourceUri);
        // The entry that is no object still takes index 0 with an empty name, so later items keep
        // their positions.
        Assert.Equal(["", "a"], cache.itemList.Select(i => i.fullName));
        // Both places count as needed, but neither has a usable size, so they add 0 bytes.
        Assert.Equal((2, 0), (cache.neededItems, cache.neededSize));
    }

    [Fact]
    public void A_list_loaded_while_downloads_run_drops_their_requests_and_a_later_download_starts_and_reports()
    {
        for (int i = 0; i < 12; i++) server.Route("/files/android/item" + i, Reply.Silent());
        for (int i = 0; i < 3; i++) server.Route("/fresh/android/item" + i, new Reply(200, Content(i), []));
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(12), null);
        var first = new List<bool>();
        cache.DownloadAll(first.Add);
        Assert.Equal(6, cache.requestsUnderWay);

        // The new list points at other paths, because the old ones stay silent and would never
        // complete.
        cache.SetConfig(List(3).Replace("/files/", "/fresh/", StringComparison.Ordinal), null);
        // The old requests are dropped within SetConfig itself, without waiting for a frame.
        Assert.Equal(0, cache.requestsUnderWay);
        // The replaced list's run ends, and says so once.
        Assert.Equal([false], first);
        bool? result = Run(cache);
        Assert.True(result);
        Assert.True(cache.IsReady());
        // The second run reports to its own callback only; the first one is not called again.
        Assert.Equal([false], first);
    }

    [Fact]
    public void Absurd_item_sizes_never_wrap_the_size_still_needed()
    {
        var cache = new BundleCache("bundles");
        using (DataReport.Collect(out var problems))
        {
            // Three sizes of int.MaxValue add up to 6442450941, which does not fit an int. The sum
            // must stop at 2147483647 instead of wrapping, and the negative size is reported.
            cache.SetConfig(List(4, size: i => i == 3 ? -5 : int.MaxValue), null);
            Assert.Equal(["bundle list items[3]: a negative \"size\""], problems);
        }
        Assert.Equal(int.MaxValue, cache.neededSize);
        Assert.Equal(4, cache.neededItems);
    }

    [Fact]
    public void Nothing_missing_reports_success_at_once()
    {
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(0), null);
        bool? result = null;
        // The callback runs before DownloadAll returns, so no frame is waited for.
        cache.DownloadAll(ok => result = ok);
        Assert.True(result);
    }

    /// <summary>
    /// The second value has 32 hex digits but ends in an upper case F: only lower case is accepted.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("0123456789abcdef0123456789abcdeF")]
    [InlineData("")]
    public void Md5_that_is_not_32_hex_digits_never_becomes_a_file_name(string md5)
    {
        // The server would deliver the item, so the failure can only come from the md5 in the
        // list.
        Serve(1);
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(1, md5: _ => md5), null);
        Assert.Null(cache.GetFilePath("android/item0"));
        Assert.False(Run(cache));
        Assert.Empty(Directory.Exists(cache.cachePath) ? Directory.GetFiles(cache.cachePath) : []);
        // The whole temporary tree is searched, since a name such as ../../escape would land
        // outside the cache folder.
        Assert.Empty(Directory.GetFiles(temp, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Scan_deletes_a_stored_file_of_the_wrong_length()
    {
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(1), null);
        Directory.CreateDirectory(cache.cachePath);
        string path = cache.cachePath + Md5(Content(0));
        // One byte where the list says 13. Scan compares lengths, removes the file and counts the
        // item as needed again.
        File.WriteAllBytes(path, [1]);
        cache.Scan();
        Assert.False(File.Exists(path));
        Assert.Equal(1, cache.neededItems);
    }

    [Fact]
    public void Pack_resource_seeds_the_folder_in_list_order()
    {
        // The two bodies follow each other without separators, so the sizes and order in the list
        // have to mark the borders: 13 bytes for item 0, then 20 for item 1.
        var pack = Content(0).Concat(Content(1)).ToArray();
        Resources.Register("Test/bundle-pack", new TextAsset("bundle-pack", pack));
        var cache = new BundleCache("bundles");
        cache.SetConfig(List(2), null);
        var routine = cache.PopulateFromResources("Test/bundle-pack");
        // The routine is an enumerator and does its work only as MoveNext is called, here until it
        // returns false.
        Assert.True(Frames.Until(() => !routine.MoveNext()));
        cache.Scan();
        Assert.True(cache.IsReady());
        Assert.Equal(Content(1), cache.LoadDataSync("android/item1"));
        Assert.Null(cache.LoadBundleSync("item0"));
    }
}
