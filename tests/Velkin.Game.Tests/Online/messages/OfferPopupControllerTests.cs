/*
 * Exercises how OfferPopupController decides which offer to show, by warm-up, cool-off, view
 * count, priority, group and tag. Each test adds offers, moves the `now` field forward and calls
 * ShowAnOffer. Without a callback the popup goes out through TarvexMessages.showPopup and lands in
 * registryShown; with one, the chosen offer is handed to the callback instead. The controller's
 * state is static, so the constructor resets it before each test.
 */
using Velkin.Game.Base;
using Offer = Velkin.Game.Online.Messages.OfferPopupController.Offer;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class OfferPopupControllerTests : IDisposable
{
    private DateTime now = new(2022, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly List<TarvexMessages.Popup> registryShown = [];

    public OfferPopupControllerTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // The lambda reads the field on each call, so a test moves time just by assigning `now`.
        TestClock.Use(() => now);
        TarvexMessages.showPopup += registryShown.Add;
        // A fixed seed makes the random picks repeat from run to run.
        Velkin.Game.Base.RandomStreams.Seed(7);
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    private static TarvexMessages.Popup Popup() => new() { head = "offer" };

    [Fact]
    public void Warm_up_keeps_an_offer_back_until_it_has_passed()
    {
        OfferPopupController.AddOffer("a", Popup(), () => true, 0, 60);
        now = now.AddSeconds(60);
        Assert.False(OfferPopupController.ShowAnOffer(0, 0));
        // The bound is strict: with a warm-up of 60 s the offer is still held back at exactly 60 s
        // and is released one tick later.
        now = now.AddTicks(1);
        Assert.True(OfferPopupController.ShowAnOffer(0, 0));
    }

    [Fact]
    public void Cool_off_of_minus_one_disables_only_on_the_callback_path()
    {
        var offer = OfferPopupController.AddOffer("a", Popup(), () => true, -1, 0);
        now = now.AddSeconds(1);
        Assert.True(OfferPopupController.ShowAnOffer(0, 0));
        Assert.Single(registryShown);
        Assert.True(offer.enabled);
        Assert.Equal(1, offer.views);

        var refreshed = new List<TarvexMessages.Popup>();
        offer.refreshPopup = refreshed.Add;
        Offer? shown = null;
        // The callback path calls the offer's own refreshPopup once, and here the cool-off of -1
        // does switch the offer off, so the last call below finds nothing to show.
        Assert.True(OfferPopupController.ShowAnOffer(o => shown = o, 0, 0));
        Assert.Same(offer, shown);
        Assert.Single(refreshed);
        Assert.False(offer.enabled);
        Assert.False(OfferPopupController.ShowAnOffer(_ => { }, 0, 0));
    }

    [Fact]
    public void Cool_off_delays_the_next_appearance()
    {
        var offer = OfferPopupController.AddOffer("a", Popup(), () => true, 30, 0);
        now = now.AddSeconds(1);
        Assert.True(OfferPopupController.ShowAnOffer(_ => { }, 0, 0));
        Assert.Equal(now.AddSeconds(30), offer.available);
        // Exactly 30 s after the showing equals `available`, which is still too early; the offer
        // returns only once the clock has passed it.
        now = now.AddSeconds(30);
        Assert.False(OfferPopupController.ShowAnOffer(_ => { }, 0, 0));
        now = now.AddSeconds(1);
        Assert.True(OfferPopupController.ShowAnOffer(_ => { }, 0, 0));
    }

    [Fact]
    public void Equal_views_pick_across_priorities_then_fewest_views_leads()
    {
        var high = OfferPopupController.AddOffer("high", 0, 0, 5, Popup(), () => true, 0, 0);
        var low = OfferPopupController.AddOffer("low", 0, 0, 3, Popup(), () => true, 0, 0);
        now = now.AddSeconds(1);
        var picked = new HashSet<Offer>();
        for (int i = 0; i < 40; i++)
        {
            // A showing raises the view count, so both counts are levelled before each draw. With
            // equal views the two offers share one run, and the draw can pick either in spite of
            // priorities 5 and 3.
            high.views = low.views = 0;
            now = now.AddSeconds(1);
            OfferPopupController.ShowAnOffer(o => picked.Add(o), 0, 0);
        }
        Assert.Equal(2, picked.Count);

        high.views = 1;
        low.views = 0;
        // Priority first: high leads the sort and is alone in its run of one view.
        for (int i = 0; i < 10; i++)
        {
            Offer? shown = null;
            now = now.AddSeconds(1);
            OfferPopupController.ShowAnOffer(o => shown = o, 0, 0);
            Assert.Same(high, shown);
            high.views = 1;
            low.views = 0;
        }
        now = now.AddSeconds(1);
        // The last argument is the lowest priority accepted: 6 is above both 5 and 3, so no offer
        // qualifies.
        Assert.False(OfferPopupController.ShowAnOffer(_ => { }, 0, 6));
    }

    [Fact]
    public void Missing_test_other_groups_and_tags_limit_the_candidates()
    {
        OfferPopupController.AddOffer("untested", Popup(), null, 0, 0);
        var first = OfferPopupController.AddOffer("twin", 1, Popup(), () => true, 0, 0);
        var second = OfferPopupController.AddOffer("twin", 1, Popup(), () => true, 0, 0);
        now = now.AddSeconds(1);
        // Group 0 holds only the offer whose test is null, which keeps it from being shown, and
        // group 2 holds no offer at all.
        Assert.False(OfferPopupController.ShowAnOffer(0, 0));
        Assert.False(OfferPopupController.ShowAnOffer(2, 0));
        Assert.Empty(registryShown);

        // Switching by tag stops at the first offer with that tag, so the second twin stays
        // enabled and is the one shown for group 1.
        OfferPopupController.SetDisabled("twin");
        Assert.False(first.enabled);
        Assert.True(second.enabled);
        Offer? shown = null;
        Assert.True(OfferPopupController.ShowAnOffer(o => shown = o, 1, 0));
        Assert.Same(second, shown);
        OfferPopupController.SetEnabled("twin");
        Assert.True(first.enabled);

        var tags = new List<string>();
        OfferPopupController.ForEachOffer(o => tags.Add(o.tag));
        Assert.Equal(["untested", "twin", "twin"], tags);
    }
}
