/*
 * Holds one process-wide list of offers and decides which of them may appear. The shorter AddOffer
 * overloads fill in defaults and end in the longest one, which stores the offer with its first
 * available time. ShowAnOffer filters and sorts that list, picks an offer, hands it to the
 * caller's callback or its popup to TarvexMessages.ShowPopup, and then updates the offer itself,
 * so views, available and enabled carry over to the next call. ResetState drops the whole
 * controller, and the next use of instance starts with an empty list.
 */
using Velkin.Game.Base;
namespace Velkin.Game.Online.Messages;

/// <summary>
/// Keeps the offers of the process and shows one of a group: highest priority, then fewest views, picked at
/// random within the leading run of equal views (which may cross priorities).
/// </summary>
public sealed partial class OfferPopupController
{
    private static OfferPopupController? _instance;
    private readonly List<Offer> storedOffers = [];

    /// <summary>UTC wall-clock time; tests put a fake one here.</summary>
    private static DateTime utcNow() => WallClock.utcNow;

    public static OfferPopupController instance => _instance ??= new OfferPopupController();

    public IReadOnlyList<Offer> offers => storedOffers;

    public static Offer AddOffer(string tag, TarvexMessages.Popup popup, Func<bool>? isEligible, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, 0, 0, 0, popup, isEligible, null, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, TarvexMessages.Popup popup, Func<bool>? isEligible, Action<TarvexMessages.Popup>? refreshPopup, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, 0, 0, 0, popup, isEligible, refreshPopup, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, TarvexMessages.Popup popup, Func<bool>? isEligible, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, group, 0, 0, popup, isEligible, null, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, TarvexMessages.Popup popup, Func<bool>? isEligible, Action<TarvexMessages.Popup>? refreshPopup, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, group, 0, 0, popup, isEligible, refreshPopup, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, int template, TarvexMessages.Popup popup, Func<bool>? isEligible, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, group, template, 0, popup, isEligible, null, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, int template, int priority, TarvexMessages.Popup popup, Func<bool>? isEligible, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, group, template, priority, popup, isEligible, null, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, int template, TarvexMessages.Popup popup, Func<bool>? isEligible, Action<TarvexMessages.Popup>? refreshPopup, float cooloffInSeconds, float warmupInSeconds) =>
        AddOffer(tag, group, template, 0, popup, isEligible, refreshPopup, cooloffInSeconds, warmupInSeconds);

    public static Offer AddOffer(string tag, int group, int template, int priority, TarvexMessages.Popup popup, Func<bool>? isEligible, Action<TarvexMessages.Popup>? refreshPopup, float cooloffInSeconds, float warmupInSeconds)
    {
        // The warm-up sets the first available time: added at 12:00:00 with 30 seconds, the offer
        // can be picked just after 12:00:30.
        var offer = new Offer
        {
            tag = tag,
            groupIdx = group,
            template = template,
            priority = priority,
            popup = popup,
            isEligible = isEligible,
            refreshPopup = refreshPopup,
            cooloffPeriod = cooloffInSeconds,
            warmupPeriod = warmupInSeconds,
            available = utcNow().AddSeconds(warmupInSeconds),
        };
        instance.storedOffers.Add(offer);
        return offer;
    }

    public static void SetEnabled(string id) => SetEnabled(id, true);

    public static void SetDisabled(string id) => SetEnabled(id, false);

    private static void SetEnabled(string id, bool enabled)
    {
        // AddOffer does not check tags for duplicates; only the first offer with this tag changes,
        // and an unknown tag does nothing.
        var offer = instance.storedOffers.Find(o => string.Equals(o.tag, id, StringComparison.Ordinal));
        if (offer is not null) offer.enabled = enabled;
    }

    public static bool ShowAnOffer(int group, int minimumPriority) => ShowAnOffer(null, group, minimumPriority);

    public static bool ShowAnOffer(Action<Offer>? ShowOffer, int group, int minimumPriority)
    {
        DateTime now = utcNow();
        // isEligible runs last, so only for offers that passed the other tests; an offer without
        // one is never a candidate.
        var candidates = instance.storedOffers.Where(o => o.groupIdx == group && o.priority >= minimumPriority && now > o.available
                                                     && o.enabled && o.isEligible is { } test && test())
            .OrderByDescending(o => o.priority).ThenBy(o => o.views).ToList();
        if (candidates.Count == 0) return false;

        // Sorted views of 1, 1, 3 give a run of 2, so the pick is between the first two; views of
        // 0, 2, 0 give a run of 1 and leave no choice.
        int run = 1;
        while (run < candidates.Count && candidates[run].views == candidates[0].views) run++;
        var offer = candidates[RandomStreams.Of(RandomStream.Cosmetic).Range(0, run)];

        if (ShowOffer is not null)
        {
            // The popup is refreshed before the callback, so that the callback receives its
            // updated content.
            if (offer.popup is not null) offer.refreshPopup?.Invoke(offer.popup);
            ShowOffer(offer);
            // The clock is read again, so the cool-off counts from the callback's return; a
            // negative value disables the offer until SetEnabled turns it on again.
            if (offer.cooloffPeriod >= 0) offer.available = utcNow().AddSeconds(offer.cooloffPeriod);
            else offer.enabled = false;
        }
        else if (offer.popup is not null)
        {
            // Without a callback neither the refresh nor the cool-off applies.
            TarvexMessages.ShowPopup(offer.popup);
        }
        // Counted on both routes, even when the offer has no popup; it moves the offer behind less
        // viewed ones of the same priority.
        offer.views++;
        return true;
    }

    public static void ForEachOffer(Action<Offer> onEach)
    {
        // The loop runs over a copy, so onEach may add offers; those are not visited in this pass.
        foreach (var offer in instance.storedOffers.ToArray()) onEach(offer);
    }

    static OfferPopupController() => ProcessState.Register(typeof(OfferPopupController), ResetState);

    internal static void ResetState()
    {
        _instance = null;
    }
}
