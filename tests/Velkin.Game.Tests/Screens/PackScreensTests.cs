/*
 * Checks how purchase packs are listed, linked to, shown and paid for. Packs go into the static
 * PurchasePacks before the game scene loads, so that its AllPacksScreen lists them. Ownership
 * comes from GameData, so unlocking a vehicle or costume changes the registry's answers without a
 * reload. The dialog tests go on to the costume scene and collect what the dialog passes to its
 * callback, checking it once the dialog has closed.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>The pack registry's questions, the pack overview row and the purchase dialog, in the game scene.</summary>
[Collection("Runtime")]
public sealed class PackScreensTests : RunFixture
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with PurchasePacks on a cache
    /// in the fixture's own folder.
    /// </summary>
    public PackScreensTests()
    {
        PurchasePacks.UseCache(new DownloadCache(PurchasePacks.DOWNLOAD_CACHE_NAME, folder, -1, false));
    }

    public override void Dispose()
    {
        // PurchasePacks is static and outlives the test, so its cache is replaced again, before
        // the base class cleans up.
        PurchasePacks.UseCache(new DownloadCache(PurchasePacks.DOWNLOAD_CACHE_NAME, folder, -1, false));
        base.Dispose();
    }

    /// <summary>
    /// The title is built from the id, which is why GetPackName is later expected to answer
    /// "pack.cars.title".
    /// </summary>
    private static void Pack(string id, params string?[] items) => Assert.True(PurchasePacks.AddPack(new PurchasePacks.Pack(id) { productIDs = items, title = id + ".title" }));

    private static AllPacksScreen Registry() => GameObject.Find(StartScreen.AllPacksScreenName)!.GetComponent<AllPacksScreen>()!;

    [Fact]
    public void Pack_queries_skip_owned_packs_count_unknown_items_as_owned_and_answer_missing_packs_with_nothing()
    {
        Pack("pack.cars", "v.hatchback", "v.pickup");
        Pack("pack.mixed", "v.pickup", "qz.zeela.chef", "not.a.product", null);
        Pack("pack.unknown", "not.a.product");
        Pack("pack.expired", "v.jeep");
        // Marked before the scene loads, so the registry leaves this pack out: GetPack finds
        // nothing for it, and v.jeep, which is in no other pack, has no pack at all.
        PurchasePacks.GetPackFromPackProductID("pack.expired")!.forceInvalid = true;
        LoadGameScene();
        var packs = Registry();

        Assert.Equal(["pack.cars", "pack.mixed", "pack.unknown"], packs.packs.Select(p => p.productID));
        // The largest pack is pack.mixed with four entries; its unknown id and its null are
        // counted too.
        Assert.Equal(4, packs.largestPack);
        Assert.Same(packs.packs[1], packs.GetPack("pack.mixed"));
        Assert.Null(packs.GetPack("pack.expired"));
        Assert.Equal("", packs.GetPackName("pack.none"));
        Assert.Equal("pack.cars.title", packs.GetPackName("pack.cars"));

        // An id that names no product counts as owned, and so does null, so a list of nothing else
        // is owned as a whole. A single item still missing makes the answer false.
        Assert.True(AllPacksScreen.IsPackAlreadyOwned(["not.a.product", null]));
        Assert.False(AllPacksScreen.IsPackAlreadyOwned(["v.pickup"]));
        // The pickup is in both pack.cars and pack.mixed; the first pack in list order that is not
        // fully owned is the answer.
        Assert.Equal("pack.cars", packs.GetPackID("v.pickup"));
        Assert.Equal("", packs.GetPackID("v.jeep"));
        // A pack of unknown items alone counts as owned; the mixed pack still offers the same id.
        Assert.Equal("pack.mixed", packs.GetPackID("not.a.product"));

        // Owning both cars moves the pickup to the next pack that still offers something.
        GameData.SetVehicleUnlocked(VehicleInfoSet.GetIndex("v.hatchback"));
        GameData.SetVehicleUnlocked(VehicleInfoSet.GetIndex("v.pickup"));
        Assert.True(AllPacksScreen.IsPackAlreadyOwned(packs.packs[0].productIDs));
        Assert.Equal("pack.mixed", packs.GetPackID("v.pickup"));
        // The chef was the last item pack.mixed had to offer. With it unlocked, both packs holding
        // the pickup count as owned and no pack is named.
        GameData.SetCostumeUnlocked(CostumeInfoSet.GetIndex("qz.zeela.chef"));
        Assert.Equal("", packs.GetPackID("v.pickup"));

        // The contents screen opens, and the id shown last is kept.
        var contents = GameObject.Find("Canvas")!.transform.Find(AllPacksScreen.PackContentsScreenName)!.gameObject;
        Assert.False(contents.activeSelf);
        packs.GoToPack("pack.cars");
        Assert.True(contents.activeSelf);
        Assert.Equal("pack.cars", packs.lastIDShown);
    }

    [Fact]
    public void The_pack_link_raises_its_event_only_for_an_existing_pack()
    {
        Pack("pack.cars", "v.hatchback");
        var raised = new List<string>();
        // A named function, so that the same handler can be taken off the static event again in
        // the finally block.
        void Seen(string id) => raised.Add(id);
        AllPacksScreen.onPackDeeplink += Seen;
        try
        {
            AllPacksScreen.RegisterDeeplinkHandlers();
            // The path must match a pack id exactly: an unknown id, an empty path and an id with
            // "../" before it raise nothing.
            foreach (string path in new[] { "pack.none", "", "pack.cars", "../pack.cars" }) DeepLinks.ExecuteDeeplink("pack", path, null);
        }
        finally
        {
            AllPacksScreen.onPackDeeplink -= Seen;
        }
        Assert.Equal(["pack.cars"], raised);
    }

    [Fact]
    public void An_overview_row_shows_the_ability_icons_of_its_vehicles_and_leaves_out_ids_that_are_no_vehicles()
    {
        LoadGameScene();
        var row = GameObject.Find("Canvas")!.transform.Find("PackContentsScreen/Panel/Overview")!.GetComponent<PackOverviewItem>()!;
        int pressed = 0;
        row.Show(["v.piggybank", "v.jeep", "qz.zeela.chef", "v.rustbucket", "nothing", null], "Big pack", () => pressed++);
        // Three of the six ids are vehicles, kept in the order given; the costume, the unknown id
        // and the null are dropped. The last index is 0, so a lookup must not mistake 0 for "not
        // found".
        Assert.Equal([43, VehicleInfoSet.GetIndex("v.jeep"), 0], row.bundleVehicles.Select(v => v.index));
        Assert.Equal("Big pack", row.label!.text);
        var icons = row.specialAbilities!;
        // The icons are children switched on or off, so the active ones are listed in hierarchy
        // order. The query is lazy and runs in the assertion below, which must therefore come
        // before the next Show changes the icons.
        var shown = Enumerable.Range(0, icons.childCount).Select(icons.GetChild).Where(c => c.gameObject.activeSelf).Select(c => c.name);
        Assert.Equal(["Money", "Shield"], shown);
        row.Show(["v.pickup"], "Other", () => pressed += 10);
        Assert.Equal(["Armor"], Enumerable.Range(0, icons.childCount).Select(icons.GetChild).Where(c => c.gameObject.activeSelf).Select(c => c.name));
        // Showing the row again replaces its callback: the count is 10, where it would be 11 if
        // the first callback were still attached.
        row.button!.onClick.Invoke();
        Assert.Equal(10, pressed);
    }

    /// <summary>
    /// The price is 100, so the cases stand one below, at and one above it: having exactly the
    /// price is enough.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void The_coin_button_reacts_when_the_coins_cover_the_price(int coins, bool reacts)
    {
        var dialog = Dialog();
        // AddPresentCoins adds to what is there, so the difference is passed to land on the wanted
        // total: with 20 coins present, 99 would need 79 more.
        GameData.AddPresentCoins(coins - GameData.GetTotalCoinCount());
        dialog.Show(true, false, 100, "", "Chef", null);
        Assert.Equal(reacts, dialog.coinButton!.IsInteractable());
        Assert.Equal((coins.ToString(), "100"), (dialog.yourCoins!.text, dialog.coinPrice!.text));
        // The second argument of Show is false, so the money part is hidden, and with only one way
        // to pay the "or" goes too.
        Assert.False(dialog.cashPurchase!.activeSelf || dialog.or!.activeSelf);
    }

    [Fact]
    public void The_dialog_passes_on_a_coin_purchase_but_no_money_purchase_and_nothing_for_a_plain_close()
    {
        var dialog = Dialog();
        // Enough coins for the price of 100, so that the coin button can react further down.
        GameData.AddPresentCoins(500);
        var results = new List<int>();
        dialog.Show(true, true, 100, "2,99 €", "Chef", results.Add);
        Assert.True(dialog.gameObject.activeSelf && dialog.coinPurchase!.activeSelf && dialog.or!.activeSelf && dialog.cashPurchase!.activeSelf);
        Assert.Equal(string.Format(Translation.Get("coinsforcars.buy2"), "Chef"), dialog.headerText!.text);
        Assert.Equal("2,99 €", dialog.cashPrice!.text);
        // No store here: the money button shows its price beside the note and never reacts.
        Assert.False(dialog.cashButton!.IsInteractable());
        Assert.True(dialog.storeNote!.activeSelf);

        // The money button cannot be pressed here, so the money result is forced through the
        // popup. Even then the callback hears nothing, just as after the plain Dismiss below.
        dialog.popupDialog!.DismissWithResult(PurchaseDialog.ResultCash);
        // Closing takes some frames; the dialog must be gone before it is shown again.
        Assert.True(StepUntil(() => !dialog.gameObject.activeSelf, 60));
        dialog.Show(true, true, 100, "2,99 €", "Chef", results.Add);
        dialog.popupDialog.Dismiss();
        Assert.True(StepUntil(() => !dialog.gameObject.activeSelf, 60));
        Assert.Empty(results);

        dialog.Show(true, true, 100, "2,99 €", "Chef", results.Add);
        Runtime.Frame(Step);
        dialog.coinButton!.onClick.Invoke();
        Assert.True(StepUntil(() => !dialog.gameObject.activeSelf, 60));
        Assert.Equal([PurchaseDialog.ResultCoins], results);

        // Neither way allowed: the dialog shows without its popup, and closing it passes nothing on.
        dialog.Show(false, false, 100, "", "Chef", results.Add);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.False(dialog.coinPurchase.activeSelf || dialog.cashPurchase.activeSelf || dialog.or.activeSelf);
        dialog.popupDialog.DismissWithResult(PurchaseDialog.ResultCoins);
        Assert.True(StepUntil(() => !dialog.gameObject.activeSelf, 60));
        // The one entry is the coin purchase from before. The coin result forced here was not
        // passed on, because this showing allowed neither way to pay.
        Assert.Single(results);
    }

    /// <summary>
    /// Goes through the game scene first, then loads the costume scene and runs one frame before
    /// looking up the screen that owns the dialog.
    /// </summary>
    private static PurchaseDialog Dialog()
    {
        LoadGameScene();
        SceneManager.LoadSceneNow(Velkin.Game.Content.SceneCatalog.CostumeSelect);
        Runtime.Frame(Step);
        return EngineObject.FindObjectOfType<CostumeScreen>()!.purchaseDialog!;
    }
}
