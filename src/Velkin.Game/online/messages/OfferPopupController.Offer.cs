namespace Velkin.Game.Online.Messages;

public sealed partial class OfferPopupController
{
    /// <summary>A popup offer with its eligibility test, group, priority, warm-up and cool-off.</summary>
    public sealed class Offer
    {
        public string tag = "";
        public TarvexMessages.Popup? popup;
        public Func<bool>? isEligible;
        public int views;

        /// <summary>Seconds before the offer may appear again after a shown callback; negative: shown once.</summary>
        public float cooloffPeriod;

        public float warmupPeriod;
        public DateTime available;
        public int groupIdx;

        /// <summary>For the caller's layout choice; never read here.</summary>
        public int template;

        public Action<TarvexMessages.Popup>? refreshPopup;
        public bool enabled = true;
        public int priority;
    }
}
