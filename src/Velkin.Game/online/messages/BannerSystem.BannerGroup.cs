using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

public sealed partial class BannerSystem
{
    /// <summary>One type's banners and the shuffled order they are visited in, kept from fill to fill.</summary>
    public sealed class BannerGroup
    {
        public Banner[] banners = [];

        /// <summary>Positions into <see cref="banners"/>: the visiting order.</summary>
        public int[]? indices;

        /// <summary>Position in <see cref="indices"/> where the next visit starts.</summary>
        public int lastBannerIndex;

        /// <summary>A new list of banners keeps the order when it is as long as the last one.</summary>
        public void Setup(IReadOnlyList<Banner> list)
        {
            banners = [.. list];
            if (indices is not null && indices.Length == banners.Length) return;
            indices = [.. Enumerable.Range(0, banners.Length)];
            // A shorter list would leave the next visit past its end.
            if (lastBannerIndex >= banners.Length) lastBannerIndex = 0;
            Shuffle();
        }

        /// <summary>Groups of one or two keep their order: a reshuffle could only repeat the last banner.</summary>
        public void Shuffle()
        {
            if (indices is null || indices.Length < 3) return;
            var random = RandomStreams.Fresh(RandomStream.Cosmetic);
            for (int i = 0; i < indices.Length; i++)
            {
                int j = random.Next(indices.Length);
                (indices[i], indices[j]) = (indices[j], indices[i]);
            }
        }

        /// <summary>
        /// Visits positions from where the last visit stopped, adding each eligible banner while fewer than
        /// <see cref="NUM_BANNER_SLOTS"/> are placed. Every visited position advances the rotation, a wrap
        /// reshuffles, and the visit ends once <paramref name="requestedAmount"/> banners were added (never
        /// for a negative request) or after one full turn.
        /// </summary>
        public int Evaluate(int tally, Action<Banner> addBanner, int requestedAmount)
        {
            if (banners.Length == 0 || indices is null) return tally;
            int start = lastBannerIndex;
            while (tally < NUM_BANNER_SLOTS)
            {
                var banner = banners[indices[lastBannerIndex]];
                if (banner.eligible)
                {
                    addBanner(banner);
                    tally++;
                    requestedAmount--;
                }
                lastBannerIndex++;
                if (lastBannerIndex >= indices.Length)
                {
                    lastBannerIndex = 0;
                    Shuffle();
                }
                if (requestedAmount == 0 || lastBannerIndex == start) break;
            }
            return tally;
        }
    }
}
