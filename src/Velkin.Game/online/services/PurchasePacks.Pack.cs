using Velkin.Game.Base;
using Velkin.Game.Online.Http;
namespace Velkin.Game.Online.Services;

public static partial class PurchasePacks
{
    /// <summary>One store offer grouping several products, optionally for a limited time.</summary>
    public sealed class Pack
    {
        private string?[] productIDList = [];

        public Pack(string productID)
        {
            this.productID = productID;
        }

        public string productID { get; }

        public int priceTier { get; set; } = 1;

        /// <summary>The contained product ids (a copy); ids that were not texts are null.</summary>
        public string?[] productIDs
        {
            get => (string?[])productIDList.Clone();
            set => productIDList = (string?[])value.Clone();
        }

        public DateTime validFrom { get; private set; }

        public DateTime validTo { get; private set; }

        public bool forceInvalid { get; set; }

        public bool usingDate { get; private set; }

        public string title_ { get; private set; } = "";

        /// <summary>Reads the translated title; writing stores the translation key.</summary>
        public string title
        {
            get => OnlineHost.translate(title_);
            set => title_ = value;
        }

        public string? description { get; set; }

        /// <summary>The whole signed text the pack was parsed from.</summary>
        public string? raw { get; set; }

        public void SetValidPeriod(DateTime start, DateTime end)
        {
            validFrom = start;
            validTo = end;
            usingDate = true;
        }

        public bool isValid() => !forceInvalid && isValidOn(WallClock.utcNow);

        /// <summary>Both bounds are excluded.</summary>
        public bool isValidOn(DateTime utcDateTime) => !usingDate || (validFrom < utcDateTime && utcDateTime < validTo);
    }
}
