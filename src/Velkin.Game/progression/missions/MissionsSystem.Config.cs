using Velkin.Game.Core;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>
    /// One missions configuration, built once from its text and never changed afterwards. A document that
    /// cannot be read completely leaves the configuration empty: there is no partly read configuration.
    /// </summary>
    public sealed class Config
    {
        private IReadOnlyList<AchievementSet> achSets = Array.Empty<AchievementSet>();
        private IReadOnlyList<string> stats = Array.Empty<string>();

        public IReadOnlyList<Rank>? ranks_ { get; private set; }

        public IReadOnlyList<Reward>? rewards_ { get; private set; }

        public IReadOnlyList<RewardSet>? rewardSets { get; private set; }

        public IReadOnlyList<AchievementSet> achSets_ => achSets;

        public IReadOnlyList<string> stats_ => stats;

        public string? rawJson { get; private set; }

        public DateTime lastUpdated_ { get; private set; } = LowestDate;

        public Version? minimumVersion { get; private set; }

        public Version? maximumVersion { get; private set; }

        public bool usingRanks => ranks_ is { Count: > 0 };

        public bool usingRewards => rewards_ is { Count: > 0 };

        public bool usingRewardSets => rewardSets != null;

        public bool hasAchievementSets => true;

        /// <summary>Reads a JSON text; false when it is not a JSON object or cannot be read completely.</summary>
        public bool Setup(string? jsonstring)
        {
            if (Json.Parse(jsonstring) is not IReadOnlyDictionary<string, object?> root)
                return false;
            if (!Setup(root))
                return false;
            rawJson = jsonstring;
            return true;
        }

        /// <summary>Reads an already parsed root object; false (and nothing read) when any element is malformed.</summary>
        public bool Setup(IReadOnlyDictionary<string, object?> dict)
        {
            if (!ConfigReader.TryRead(dict, out ConfigReader.Document? doc))
                return false;
            ranks_ = doc.ranks;
            rewards_ = doc.rewards;
            rewardSets = doc.rewardSets;
            achSets = doc.achSets;
            stats = doc.stats;
            lastUpdated_ = doc.updated;
            minimumVersion = doc.minimumVersion;
            maximumVersion = doc.maximumVersion;
            return true;
        }

        public bool JsonStringMatches(string? str) => rawJson != null && str != null && TarvexString.Compare(str, rawJson);

        internal int RankIndex(string? rankId)
        {
            if (ranks_ == null || rankId == null) return -1;
            for (int i = ranks_.Count - 1; i >= 0; i--)
                if (ranks_[i].id_ == rankId) return i;
            return -1;
        }

        internal RewardSet? FindRewardSet(string? id)
        {
            if (rewardSets == null || string.IsNullOrEmpty(id)) return null;
            foreach (RewardSet set in rewardSets)
                if (set.id == id) return set;
            return null;
        }
    }
}
