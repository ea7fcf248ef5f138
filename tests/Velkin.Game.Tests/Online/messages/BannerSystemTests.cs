using Velkin.Game.Base;
using Type = Velkin.Game.Online.Messages.BannerSystem.BannerType;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

/// <summary>Filling three slots from the earn, spend and promotion groups, run after run, with remote switches.</summary>
[Collection("Runtime")]
public sealed class BannerSystemTests : IDisposable
{
    private static readonly (string id, Type type)[] Catalogue =
    [
        ("E1", Type.Earn), ("E2", Type.Earn), ("S1", Type.Spend),
        ("P1", Type.Promo), ("P2", Type.Promo), ("P3", Type.Promo), ("P4", Type.Promo),
    ];

    private readonly HashSet<string> switchedOff = [];
    private readonly List<string> asked = [];
    private int sounds;

    public BannerSystemTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        RandomStreams.Seed(11);
        BannerSystem.remoteSetting = (key, fallback) =>
        {
            asked.Add(key);
            return !switchedOff.Contains(key) && fallback;
        };
        BannerSystem.playEntrySound = () => sounds++;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        BannerSystem.remoteSetting = CloudSettings.GetBoolean;
        BannerSystem.playEntrySound = null;
    }

    /// <summary>A screen's worth of banners: a fresh system with three empty slots and one object per id, as each run builds.</summary>
    private static BannerSystem NewScreen(IEnumerable<(string id, Type type)> catalogue, Func<BannerSystem.Banner, bool>? test = null)
    {
        var root = new GameObject("Screen");
        root.SetActive(false);
        for (int i = 0; i < BannerSystem.NUM_BANNER_SLOTS; i++) new GameObject("Slot" + i, root.transform);
        var holder = new GameObject(BannerSystem.BannerRootName, root.transform);
        foreach (var (id, _) in catalogue)
        {
            var banner = new GameObject(id, holder.transform);
            banner.AddComponent<Button>();
            var appear = new GameObject(BannerSystem.Banner.OnAppearPath, banner.transform);
            new GameObject(BannerSystem.Banner.TextName, appear.transform).AddComponent<Text>();
            banner.SetActive(false);
        }
        var system = root.AddComponent<BannerSystem>();
        system.Setup();
        foreach (var (id, type) in catalogue) system.AddBanner(type, id, null, test);
        return system;
    }

    private static string[] Slots(BannerSystem system) =>
        [.. system.bannerSlots.Select(s => s!.childCount == 0 ? "-" : s.GetChild(0).name)];

    /// <summary>Fills <paramref name="runs"/> screens one after another and gives each one's slots.</summary>
    private List<string[]> Runs(int runs, IEnumerable<(string id, Type type)>? catalogue = null)
    {
        var fills = new List<string[]>();
        for (int i = 0; i < runs; i++)
        {
            var system = NewScreen(catalogue ?? Catalogue);
            var added = new List<string>();
            system.FillComplete(added.Add);
            Assert.Equal(Slots(system).Where(s => s != "-"), added);
            fills.Add(Slots(system));
        }
        return fills;
    }

    [Fact]
    public void Each_fill_places_one_earn_one_spend_then_a_promotion_and_the_next_fill_carries_on_the_rotation()
    {
        var fills = Runs(8);
        foreach (var slots in fills)
        {
            Assert.StartsWith("E", slots[0]);
            Assert.Equal("S1", slots[1]);
            Assert.StartsWith("P", slots[2]);
        }
        // A group of two keeps its order; a group of four shows each promotion once per turn, in a new order each turn.
        Assert.Equal(["E1", "E2", "E1", "E2", "E1", "E2", "E1", "E2"], fills.Select(f => f[0]));
        var firstTurn = fills.Take(4).Select(f => f[2]).ToArray();
        var secondTurn = fills.Skip(4).Select(f => f[2]).ToArray();
        Assert.Equal(["P1", "P2", "P3", "P4"], firstTurn.Order());
        Assert.Equal(["P1", "P2", "P3", "P4"], secondTurn.Order());
        Assert.Equal(4, BannerSystem.promoBannerGroup.indices!.Length);
    }

    [Fact]
    public void A_group_of_three_or_more_is_reshuffled_each_time_it_wraps_and_a_smaller_one_never()
    {
        var orders = new HashSet<string>();
        for (int turn = 0; turn < 12; turn++)
        {
            orders.Add(string.Join(",", BannerSystem.promoBannerGroup.indices ?? []));
            Runs(4);
            Assert.Equal([0, 1], BannerSystem.earnBannerGroup.indices!);
        }
        Assert.True(orders.Count > 3, "the promotions kept one order: " + string.Join(" | ", orders));
    }

    public static TheoryData<string[], string[][]> switches => new()
    {
        // Switched off: skipped, yet it still takes its turn in the rotation.
        { ["gameover-banner-e1"], [["E2", "S1", "P"], ["E2", "S1", "P"], ["E2", "S1", "P"]] },
        // No earn banner left: the promotions fill both spare slots.
        { ["gameover-banner-e1", "gameover-banner-e2"], [["S1", "P", "P"], ["S1", "P", "P"]] },
        // Only promotions are left on: three of them.
        { ["gameover-banner-e1", "gameover-banner-e2", "gameover-banner-s1"], [["P", "P", "P"]] },
        // Every banner off: the slots stay empty.
        { ["gameover-banner-e1", "gameover-banner-e2", "gameover-banner-s1", "gameover-banner-p1", "gameover-banner-p2", "gameover-banner-p3", "gameover-banner-p4"], [[], []] },
    };

    [Theory]
    [MemberData(nameof(switches))]
    public void The_remote_key_switches_a_banner_off(string[] keys, string[][] expected)
    {
        switchedOff.UnionWith(keys);
        var fills = Runs(expected.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var placed = fills[i].Where(s => s != "-").Select(s => s.StartsWith('P') ? "P" : s);
            Assert.Equal(expected[i], placed);
        }
        Assert.All(asked, key => Assert.StartsWith("gameover-banner-", key));
        Assert.Contains("gameover-banner-e1", asked);
    }

    [Fact]
    public void The_remote_key_is_the_lower_case_id_and_the_banner_test_still_applies()
    {
        var system = NewScreen([("CoinRun", Type.Earn), ("Garage", Type.Spend)], b => b.ID != "Garage");
        system.FillComplete(null);
        Assert.Equal(["gameover-banner-coinrun", "gameover-banner-garage"], asked);
        Assert.Equal(["CoinRun", "-", "-"], Slots(system));
    }

    [Fact]
    public void A_turn_without_an_eligible_banner_ends_where_it_began()
    {
        switchedOff.UnionWith(Catalogue.Select(c => "gameover-banner-" + c.id.ToLowerInvariant()));
        var system = NewScreen(Catalogue);
        system.FillComplete(null);
        // Each group was visited exactly once around.
        Assert.Equal(Catalogue.Length, asked.Count);
        Assert.Equal(0, BannerSystem.promoBannerGroup.lastBannerIndex);
    }

    [Fact]
    public void The_entry_hides_empty_slots_and_brings_the_banners_in_one_by_one_with_the_sound()
    {
        switchedOff.UnionWith(["gameover-banner-p1", "gameover-banner-p2", "gameover-banner-p3", "gameover-banner-p4"]);
        var system = NewScreen(Catalogue);
        system.gameObject.SetActive(true);
        system.FillComplete(null);
        var slots = system.bannerSlots.Select(s => s!.gameObject).ToArray();
        Assert.False(slots[2].activeSelf);
        Runtime.Frame(1f / 60f);
        Assert.Equal(1, sounds);
        Assert.True(slots[0].transform.GetChild(0).gameObject.activeSelf);
        Assert.False(slots[1].transform.GetChild(0).gameObject.activeSelf);
        Runtime.RunFrames(12, 1f / 60f);
        Assert.Equal(2, sounds);
        Assert.True(slots[1].transform.GetChild(0).gameObject.activeSelf);
        Runtime.RunFrames(12, 1f / 60f);
        Assert.True(system.entryAnimationComplete);
        Assert.Equal(2, sounds);
        Assert.False(slots[2].activeSelf);
    }

    private static Button Row(string name) => new GameObject(name).AddComponent<Button>();

    [Theory]
    [InlineData(3, 2, "T1", "B1")]
    [InlineData(2, 4, "T1", "B2")]
    [InlineData(1, 0, "T0", null)]
    [InlineData(0, 1, null, "B0")]
    public void Navigation_runs_from_the_top_row_through_the_banners_to_the_bottom_row(int topCount, int bottomCount, string? up, string? down)
    {
        switchedOff.Add("gameover-banner-s1");
        var system = NewScreen(Catalogue);
        system.FillComplete(null);
        var top = Enumerable.Range(0, topCount).Select(i => Row("T" + i)).ToArray();
        var bottom = Enumerable.Range(0, bottomCount).Select(i => Row("B" + i)).ToArray();
        var banners = system.bannerSlots.Select(s => s!.GetChild(0).GetComponent<Button>()!).ToArray();
        var before = banners[2].navigation.selectOnDown;

        system.RefreshControllerNavigation(top, bottom);

        Assert.All(banners, b => Assert.Equal(Navigation.Mode.Explicit, b.navigation.mode));
        Assert.Equal(up, banners[0].navigation.selectOnUp?.name);
        Assert.Same(banners[1], banners[0].navigation.selectOnDown);
        Assert.Same(banners[1], banners[2].navigation.selectOnUp);
        if (down is null) Assert.Same(before, banners[2].navigation.selectOnDown);
        else Assert.Equal(down, banners[2].navigation.selectOnDown?.name);
        Assert.All(top, b => Assert.Same(banners[0], b.navigation.selectOnDown));
        Assert.All(bottom, b => Assert.Same(banners[2], b.navigation.selectOnUp));
    }

    [Fact]
    public void Navigation_leaves_out_a_banner_that_takes_no_input()
    {
        switchedOff.UnionWith(["gameover-banner-s1", "gameover-banner-p1", "gameover-banner-p2", "gameover-banner-p3", "gameover-banner-p4"]);
        var system = NewScreen(Catalogue);
        system.FillComplete(null);
        var first = system.bannerSlots[0]!.GetChild(0).GetComponent<Button>()!;
        BannerSystem.banners["E1"].SetFillState(null, null);
        Assert.False(BannerSystem.banners["E1"].button!.interactable);
        var top = new[] { Row("T0") };
        system.RefreshControllerNavigation(top, null);
        Assert.Null(top[0].navigation.selectOnDown);
        Assert.NotEqual(Navigation.Mode.Explicit, first.navigation.mode);
    }
}
