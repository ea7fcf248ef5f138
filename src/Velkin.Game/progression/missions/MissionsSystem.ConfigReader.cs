/*
 * Turns the parsed JSON root of a missions configuration into typed ranks, rewards, reward sets
 * and achievement sets. TryRead is the entry: it runs Read, which hands each nested record to its
 * own Read method, and turns the exceptions that mean bad data into a plain false. The small
 * helpers near the end decide whether a key is optional, required or mistyped, and they throw
 * rather than return an error, so no caller has to check. ParseVersion and ParseDate stand outside
 * the reader; the update check uses ParseVersion for the application's version too.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velkin.Game.Base;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>
    /// Reads the missions document into new objects; any malformed element rejects the whole document. Keys the
    /// document does not know are reported, and so are malformed elements before they reject it.
    /// </summary>
    internal static class ConfigReader
    {
        /// <summary>
        /// Collects the result while reading, so that Config copies its fields only after
        /// everything has succeeded. The nullable lists stay null when their key is absent, which
        /// Config tells apart from an empty list: usingRewardSets is true for an empty "rewardSets"
        /// but false without one.
        /// </summary>
        internal sealed class Document
        {
            public List<Rank>? ranks;
            public List<Reward>? rewards;
            public List<RewardSet>? rewardSets;
            public readonly List<AchievementSet> achSets = new();
            public readonly List<string> stats = new();
            public DateTime updated = LowestDate;
            public Version? minimumVersion;
            public Version? maximumVersion;
        }

        private const string Where = "missions";

        /// <summary>
        /// Private to the reader, so that TryRead can tell a rejected document from an unrelated
        /// failure, which it lets through.
        /// </summary>
        private sealed class MalformedException(string message) : Exception(message);

        /// <summary>
        /// OverflowException is among the caught types because of the checked conversion of
        /// "number-active" in ReadAchievementSet.
        /// </summary>
        public static bool TryRead(IReadOnlyDictionary<string, object?> root, [NotNullWhen(true)] out Document? document)
        {
            try
            {
                document = Read(new DataRecord(root, Where));
                return true;
            }
            // Under strict reporting a report is raised as invalid data: it rejects the document the same way.
            catch (Exception e) when (e is MalformedException or OverflowException or InvalidDataException)
            {
                document = null;
                return false;
            }
        }

        /// <summary>
        /// Each list is built completely in here, so errors in nested elements surface inside
        /// TryRead's try block. Done comes last, after the known keys have been asked for; read a
        /// new key before it, or it would count as unknown.
        /// </summary>
        private static Document Read(DataRecord root)
        {
            var doc = new Document();
            // Ranks first: the single-reward form of achievements expands against them.
            if (TopList(root, "ranks") is { } ranks)
                doc.ranks = ranks.Select(ReadRank).ToList();
            if (TopList(root, "rewards") is { } rewards)
                doc.rewards = rewards.Select(ReadReward).ToList();
            if (TopList(root, "rewardSets") is { } sets)
                doc.rewardSets = sets.Select(ReadRewardSet).ToList();
            if (TopList(root, "achSets") is { } achSets)
                doc.achSets.AddRange(achSets.Select(e => ReadAchievementSet(e, doc.ranks)));
            if (root.Raw("stats") is not null)
                doc.stats.AddRange(Must(root, "stats", () => root.Strings("stats")));
            // An unreadable date does not reject the document. It becomes LowestDate, and a
            // downloaded document with that date does not count as newer than a dated one.
            if (OptText(root, "updated") is { } updated)
                doc.updated = ParseDate(updated);
            doc.minimumVersion = ReadVersion(root, "minimum-version");
            doc.maximumVersion = ReadVersion(root, "maximum-version");
            root.Done();
            return doc;
        }

        private static Rank ReadRank(DataRecord o)
        {
            string id = RequiredText(o, "id");
            // Texts left out fall back to translation keys made from the id: rank "gold" gets
            // "t9n:rank.gold.title". The multiplier falls back to the value a new Rank starts
            // with.
            var rank = new Rank
            {
                id_ = id,
                title_ = OptText(o, "title") ?? $"t9n:rank.{id}.title",
                desc_ = OptText(o, "desc") ?? $"t9n:rank.{id}.desc",
                stat_ = OptText(o, "stat"),
                value_ = OptLong(o, "value") ?? 0,
                rewardId_ = OptText(o, "rewardId"),
                qty_ = OptLong(o, "qty") ?? 0,
                image_ = OptText(o, "image"),
            };
            // A multiplier of another kind is reported and ignored.
            rank.multiplier = o.Double("multiplier", rank.multiplier);
            o.Done();
            return rank;
        }

        private static Reward ReadReward(DataRecord o)
        {
            var reward = new Reward { id_ = OptText(o, "id"), title_ = OptText(o, "title") };
            o.Done();
            return reward;
        }

        private static RewardSet ReadRewardSet(DataRecord o)
        {
            string id = RequiredText(o, "id");
            // Unlike the optional lists, a reward set without its list rejects the document, so
            // absence is tested and reported here first.
            if (!o.Has("rewards"))
                throw Malformed(o, "no \"rewards\"");
            var set = new RewardSet(id, Must(o, "rewards", () => o.Records("rewards").ToList()).Select(ReadAchReward).ToList());
            o.Done();
            return set;
        }

        private static AchReward ReadAchReward(DataRecord o)
        {
            // A missing rankId stays null. When rewards are granted it is compared with the user's
            // rank id, so such a reward goes to a user without a rank, not to every rank.
            var reward = new AchReward(OptText(o, "rankId"), OptText(o, "rewardId"), OptLong(o, "qty") ?? 0);
            o.Done();
            return reward;
        }

        private static AchievementSet ReadAchievementSet(DataRecord o, List<Rank>? ranks)
        {
            var set = new AchievementSet
            {
                id_ = RequiredText(o, "id"),
                name_ = OptText(o, "name"),
            };
            if (OptText(o, "starts") is { } starts) set.starts_ = ParseDate(starts);
            if (OptText(o, "ends") is { } ends) set.ends_ = ParseDate(ends);
            if (OptText(o, "recurs") is { } recurs) set.recurs_ = ParseEnum<Recurs>(o, recurs, "recurs");
            // A whole or floating count, cut toward zero; a count of another kind is reported and ignored.
            double active = o.Double("number-active", double.NaN);
            // NaN marks a count that is absent or of another kind, and then the set keeps its own
            // default. Otherwise 2.9 becomes 2, while 3000000000 does not fit an int and raises
            // OverflowException, which rejects the document.
            if (!double.IsNaN(active))
                set.activeCount_ = checked((int)Math.Truncate(active));
            if (OptList(o, "achievements") is { } list)
                set.SetAchievements(list.Select(e => ReadAchievement(e, ranks)).ToList());
            o.Done();
            return set;
        }

        private static Achievement ReadAchievement(DataRecord o, List<Rank>? ranks)
        {
            string id = RequiredText(o, "id");
            var ach = new Achievement
            {
                id_ = id,
                title_ = OptText(o, "title") ?? $"t9n:ach.{id}.title",
                desc_ = OptText(o, "desc") ?? $"t9n:ach.{id}.desc",
                image_ = OptText(o, "image") ?? "",
            };
            // The conditions get the achievement itself as parent, because each one looks up its
            // goal by the parent's current tier. The object must therefore exist before its
            // conditions are read.
            if (OptList(o, "conditions") is { } conditions)
                ach.SetConditions(conditions.Select(e => ReadCondition(e, ach)).ToList());
            // Either form ends as one AchReward list, so the code that grants rewards needs no
            // knowledge of the single form.
            if (OptList(o, "rewards") is { } rewards)
                ach.SetRewards(rewards.Select(ReadAchReward).ToList());
            else if (o.Has("reward"))
                ach.SetRewards(ExpandPerRank(Must(o, "reward", () => o.Record("reward"))!, ranks));
            // The older single-reward form is ignored beside a reward list.
            o.Skip("reward");
            o.Done();
            return ach;
        }

        /// <summary>
        /// Makes one reward per rank from the single form, scaled by the rank's multiplier and cut
        /// toward zero: a qty of 10 with a multiplier of 1.25 gives 12. The completion later picks
        /// the entry that matches the user's rank.
        /// </summary>
        private static List<AchReward> ExpandPerRank(DataRecord o, List<Rank>? ranks)
        {
            string rewardId = OptText(o, "rewardId") ?? "";
            long qty = OptLong(o, "qty") ?? 0;
            o.Done();
            var list = new List<AchReward>();
            // Without ranks there is nothing to expand against, and the achievement ends up with
            // no rewards. Done has already run, so unknown keys are reported in this case as well.
            if (ranks == null) return list;
            foreach (Rank rank in ranks)
                list.Add(new AchReward(rank.id_, rewardId, (long)Math.Truncate(qty * rank.multiplier)));
            return list;
        }

        private static Condition ReadCondition(DataRecord o, Achievement parent)
        {
            string stat = RequiredText(o, "stat");
            // A condition that names no comparison tests for equality.
            Comparison comparison = OptText(o, "comparison") is { } c ? ParseEnum<Comparison>(o, c, "comparison") : Comparison.Equal;
            // A single number becomes a list of one. The position is the tier: with [10, 50, 100],
            // tier 0 has the goal 10 and tier 2 the goal 100. Elements must be integers (long); a
            // floating number rejects the document.
            long[] values = o.Raw("value") switch
            {
                long single => [single],
                // An empty list has no goal for any tier.
                IReadOnlyList<object?> { Count: > 0 } many => many.Select(v => v is long l ? l : throw Malformed(o, "\"value\" should be an integer or a list of integers")).ToArray(),
                _ => throw Malformed(o, "\"value\" should be an integer or a list of integers"),
            };
            o.Done();
            return new Condition(parent, stat, comparison, values);
        }

        // Absent or null: no list.
        private static List<DataRecord>? TopList(DataRecord o, string key) =>
            o.Raw(key) is null ? null : Must(o, key, () => o.Records(key).ToList());

        // Absent: no list; null is malformed.
        private static List<DataRecord>? OptList(DataRecord o, string key) =>
            o.Has(key) ? Must(o, key, () => o.Records(key).ToList()) : null;

        /// <summary>
        /// Null means that the key is absent; a mistyped value throws in Must. The defaults that
        /// callers add with ?? therefore stand in for missing keys and do not hide wrong ones.
        /// </summary>
        private static string? OptText(DataRecord o, string key) =>
            o.Has(key) ? Must(o, key, () => o.String(key)) : null;

        private static string RequiredText(DataRecord o, string key) =>
            OptText(o, key) ?? throw Malformed(o, $"no \"{key}\"");

        /// <summary>
        /// The 0 passed to Long does not reach the caller for a mistyped value, because Must throws
        /// first.
        /// </summary>
        private static long? OptLong(DataRecord o, string key) =>
            o.Has(key) ? Must(o, key, () => o.Long(key, 0)) : null;

        /// <summary>The read's value; a mistyped value (already reported) rejects the document.</summary>
        private static T Must<T>(DataRecord o, string key, Func<T> read)
        {
            // The record counts its mistyped reads, so a higher count after the read means that
            // this read failed. The delegate has to finish its reading before it returns, which is
            // why the record lists are turned into lists inside it: errors met by a later
            // enumeration would escape the comparison.
            int before = o.mistyped;
            T value = read();
            // Thrown directly rather than through Malformed, which would report the same value a
            // second time.
            return o.mistyped == before ? value : throw new MalformedException($"{o.where}: {key}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that it fits in throw expressions after
        /// ?? and in switch arms. Under strict reporting the Report call itself throws, and TryRead
        /// catches that as well.
        /// </summary>
        private static MalformedException Malformed(DataRecord o, string what)
        {
            DataReport.Report(o.where, what);
            return new MalformedException($"{o.where}: {what}");
        }

        private static TEnum ParseEnum<TEnum>(DataRecord o, string text, string key) where TEnum : struct, Enum
        {
            foreach (TEnum member in Enum.GetValues<TEnum>())
            {
                // Accepts the exact member name or its number as text: "GreaterEqual" and "3" both
                // work for Comparison, while "greaterEqual" and "03" do not. Numbers without a
                // member are refused.
                if (text == member.ToString() || text == Convert.ToInt32(member, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))
                    return member;
            }
            throw Malformed(o, $"\"{key}\" should be one of {string.Join(", ", Enum.GetNames<TEnum>())}, not \"{text}\"");
        }

        private static Version? ReadVersion(DataRecord o, string key)
        {
            // Absent or null means no limit on this side; a text that is no version rejects the
            // document instead of being taken as no limit.
            if (o.Raw(key) is null) return null;
            string? text = OptText(o, key);
            return ParseVersion(text) ?? throw Malformed(o, $"\"{key}\" should be a version, not \"{text}\"");
        }
    }

    /// <summary>Two to four dot-separated non-negative integers; null otherwise.</summary>
    internal static Version? ParseVersion(string? text)
    {
        if (text == null) return null;
        string[] parts = text.Split('.');
        if (parts.Length is < 2 or > 4) return null;
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // Refuses empty parts, signs and spaces, as in "1..2" or "1.-2".
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)) return null;
            // With digits alone assured, this fails only for a number too large for an int.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return null;
        }
        // The number of parts is kept because Version compares a missing part as lower than zero:
        // 1.2 sorts before 1.2.0.
        return parts.Length switch
        {
            2 => new Version(numbers[0], numbers[1]),
            3 => new Version(numbers[0], numbers[1], numbers[2]),
            _ => new Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
    }

    /// <summary>
    /// Invariant-culture date text as UTC: a zone offset is converted to UTC and a text without a zone is taken as
    /// UTC, since every comparison is with the UTC clock. Unreadable text gives the lowest date.
    /// </summary>
    internal static DateTime ParseDate(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime d)
            ? DateTime.SpecifyKind(d, DateTimeKind.Utc)
            : LowestDate;
}
