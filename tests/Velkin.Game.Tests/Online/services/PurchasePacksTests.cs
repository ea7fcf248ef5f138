/*
 * Checks sale packs: their validity window, loading signed files from the download cache, lookup
 * by pack or by bundled item, and price conversion. The constructor gives PurchasePacks a cache
 * inside the base class's temporary folder. The loading test writes files there with Put, opens
 * the folder through a fresh cache and calls LoadAllFromCache, after which the static lookups
 * answer from what was accepted.
 */
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

public sealed class PurchasePacksTests : OnlineTestBase
{
    private static readonly DateTime From = new(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime To = new(2024, 6, 1, 0, 0, 0, DateTimeKind.Utc);
    // Made after the base's reset, which forgets the verification key.
    private readonly TestSigner signer;
    private readonly DownloadCache cache;

    public PurchasePacksTests()
    {
        signer = new TestSigner();
        cache = new DownloadCache(PurchasePacks.DOWNLOAD_CACHE_NAME, temp, -1, false);
        PurchasePacks.UseCache(cache);
    }

    public override void Dispose()
    {
        signer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes straight to disk, so a cache object that is already open is not told of the file; the
    /// loading test therefore opens a new one.
    /// </summary>
    private void Put(string file, string text)
    {
        Directory.CreateDirectory(cache.cachePath);
        File.WriteAllText(cache.GetPath(file), text);
    }

    /// <summary>
    /// The offsets are seconds after the start. 31 * 24 * 3600 = 2,678,400 s is the whole of May
    /// and lands on the end itself, which is already outside, while one second less is inside.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(31 * 24 * 3600 - 1, true)]
    [InlineData(31 * 24 * 3600, false)]
    public void The_sale_window_excludes_both_bounds(int secondsAfterStart, bool valid)
    {
        var pack = new PurchasePacks.Pack("p");
        // A pack that was given no period is valid on any date.
        Assert.True(pack.isValidOn(From));
        pack.SetValidPeriod(From, To);

        Assert.Equal(valid, pack.isValidOn(From.AddSeconds(secondsAfterStart)));
    }

    [Fact]
    public void Signed_pack_files_load_and_bad_ones_are_skipped()
    {
        // Pack files hold their window as Windows file times, which count 100 ns steps from the
        // year 1601 in UTC.
        long from = From.ToFileTimeUtc(), to = To.ToFileTimeUtc();
        // The 7 is no text, so its slot becomes null and the items after it keep their positions.
        Put("a", TestSigner.Sign($$"""{"productID":"pack.a","title":"t.a","items":["car.1", 7, "car.2"],"availableFrom":{{from}},"availableTo":{{to}}}"""));
        // A start without an end makes no window: the pack loads with usingDate false.
        Put("b", TestSigner.Sign("""{"productID":"pack.b","items":["car.2"],"availableFrom":5}"""));
        Put("dup", TestSigner.Sign("""{"productID":"pack.b","items":["car.9"]}"""));
        // This file and the three after it are each dropped whole: signed with another key, not
        // signed, a window start that is no number, and no product id.
        Put("forged", TestSigner.Sign("""{"productID":"pack.c"}""", withOtherKey: true));
        Put("unsigned", """{"productID":"pack.d"}""");
        Put("window", TestSigner.Sign("""{"productID":"pack.e","availableFrom":"soon","availableTo":1}"""));
        Put("noid", TestSigner.Sign("""{"title":"x"}"""));
        var reopened = new DownloadCache(PurchasePacks.DOWNLOAD_CACHE_NAME, temp, -1, false);
        PurchasePacks.UseCache(reopened);

        PurchasePacks.LoadAllFromCache();

        Assert.Equal(["pack.a", "pack.b"], PurchasePacks.GetPackIDs().Order());
        PurchasePacks.Pack a = PurchasePacks.GetPackFromPackProductID("pack.a")!;
        Assert.Equal(new string?[] { "car.1", null, "car.2" }, a.productIDs);
        Assert.True(a.usingDate);
        Assert.False(PurchasePacks.GetPackFromPackProductID("pack.b")!.usingDate);
        Assert.Same(a, Assert.Single(PurchasePacks.GetPacksFromBundledItemProductID("car.1")!));
        // Of the two files claiming "pack.b" only the one registered first is indexed.
        bool dupWon = PurchasePacks.GetPacksFromBundledItemProductID("car.9") != null;
        // car.2 is in pack.a and in the file "b". If "dup" was registered first, "b" is left out
        // and only pack.a remains, so the count is 1 instead of 2.
        Assert.Equal(dupWon ? 1 : 2, PurchasePacks.GetPacksFromBundledItemProductID("car.2")!.Length);
        Assert.Null(PurchasePacks.GetPackFromPackProductID("pack.c"));
        Assert.Contains(PurchasePacks.GetAllValidPacks(), p => p.productID == "pack.b");
    }

    [Fact]
    public void An_empty_pack_folder_has_no_packs_on_sale()
    {
        PurchasePacks.LoadAllFromCache();

        Assert.Empty(PurchasePacks.GetAllValidPacks());
    }

    /// <summary>
    /// The product id becomes part of a file name, so ids with path separators are refused;
    /// "../outside" would otherwise name a file above the cache folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    public void Packs_are_cached_only_under_safe_product_ids(string productID)
    {
        var pack = new PurchasePacks.Pack(productID) { raw = "x" };

        Assert.False(PurchasePacks.CachePack(pack));
        Assert.False(File.Exists(Path.Combine(temp, "outside.data")));
    }

    [Fact]
    public void Prices_in_micros_read_as_exact_decimals()
    {
        var product = new StoreProduct { priceAmountMicros = 990000 };

        // 990,000 / 1,000,000 is 0.99, compared as a decimal so that no binary rounding can creep
        // in.
        Assert.Equal(0.99m, product.localizedPrice);
    }
}
