/*
 * Turns a parsed missions document, made of nested dictionaries, lists, texts and numbers, into
 * ranks, rewards, reward sets, achievement sets and stat names. TryRead calls Read, which goes
 * through the sections and builds each element with its own method. Small helpers check the type
 * of each value and throw MalformedException, which TryRead turns into false, so a caller gets a
 * complete document or none. ParseVersion and ParseDate report bad text through their result
 * instead of throwing.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>Reads the missions document into new objects; any malformed element rejects the whole document.</summary>
    internal static class ConfigReader
    {
        internal sealed class Document
        {
            /// <summary>
            /// These three stay null when their section is absent or null; achSets and stats are
            /// then empty lists instead.
            /// </summary>
            public List<Rank>? ranks;
            public List<Reward>? rewards;
            public List<RewardSet>? rewardSets;
            public readonly List<AchievementSet> achSets = new();
            public readonly List<string> stats = new();
            public DateTime updated = LowestDate;
            public Version? minimumVersion;
            public Version? maximumVersion;
        }

        private sealed class MalformedException(string message) : Exception(message);

        public static bool TryRead(IReadOnlyDictionary<string, object?> root, [NotNullWhen(true)] out Document? document)
        {
            // OverflowException comes from the checked casts of "number-active". Other exception
            // types are not caught and reach the caller.
            try
            {
                document = Read(root);
                return true;
            }
            catch (Exception e) when (e is MalformedException or OverflowException)
            {
                document = null;
                return false;
            }
        }

        private static Document Read(IReadOnlyDictionary<string, object?> root)
        {
            var doc = new Document();
            // Ranks first: the single-reward form of achievements expands against them.
            if (TopList(root, "ranks") is { } ranks)
                doc.ranks = ranks.Select(e => ReadRank(Obj(e))).ToList();
            if (TopList(root, "rewards") is { } rewards)
                doc.rewards = rewards.Select(e => ReadReward(Obj(e))).ToList();
            if (TopList(root, "rewardSets") is { } sets)
                doc.rewardSets = sets.Select(e => ReadRewardSet(Obj(e))).ToList();
            if (TopList(root, "achSets") is { } achSets)
                doc.achSets.AddRange(achSets.Select(e => ReadAchievementSet(Obj(e), doc.ranks)));
            if (TopList(root, "stats") is { } stats)
                doc.stats.AddRange(stats.Select(e => e as string ?? throw new MalformedException("stat name")));
            // Unlike the sections, this key must hold text once it is present, so a null rejects
            // the document. Text that is no date is accepted as the lowest date.
            if (root.TryGetValue("updated", out object? updated))
                doc.updated = ParseDate(Text(updated, "updated"));
            doc.minimumVersion = ReadVersion(root, "minimum-version");
            doc.maximumVersion = ReadVersion(root, "maximum-version");
            return doc;
        }

        private static Rank ReadRank(IReadOnlyDictionary<string, object?> o)
        {
            string id = RequiredText(o, "id");
            // Missing texts become translation keys built from the id: a rank "r1" without a title
            // gets "t9n:rank.r1.title".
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
            // The number may arrive as a long or a double. Anything else, text included, leaves
            // the multiplier at the default of Rank and does not reject the document.
            switch (o.GetValueOrDefault("multiplier"))
            {
                case long l:
                    rank.multiplier = l;
                    break;
                case double d:
                    rank.multiplier = d;
                    break;
            }
            return rank;
        }

        private static Reward ReadReward(IReadOnlyDictionary<string, object?> o) =>
            new() { id_ = OptText(o, "id"), title_ = OptText(o, "title") };

        private static RewardSet ReadRewardSet(IReadOnlyDictionary<string, object?> o)
        {
            string id = RequiredText(o, "id");
            // The list is required here, but it may be empty.
            if (!o.TryGetValue("rewards", out object? list) || list is not List<object?> entries)
                throw new MalformedException("reward set without rewards");
            return new RewardSet(id, entries.Select(e => ReadAchReward(Obj(e))).ToList());
        }

        /// <summary>
        /// Absent ids stay null and an absent quantity is 0; a value of the wrong type still
        /// rejects the document.
        /// </summary>
        private static AchReward ReadAchReward(IReadOnlyDictionary<string, object?> o) =>
            new(OptText(o, "rankId"), OptText(o, "rewardId"), OptLong(o, "qty") ?? 0);

        private static AchievementSet ReadAchievementSet(IReadOnlyDictionary<string, object?> o, List<Rank>? ranks)
        {
            var set = new AchievementSet
            {
                id_ = RequiredText(o, "id"),
                name_ = OptText(o, "name"),
            };
            // Dates that are left out keep the defaults of the set, the lowest and the highest
            // date, so it stays open on that side.
            if (OptText(o, "starts") is { } starts) set.starts_ = ParseDate(starts);
            if (OptText(o, "ends") is { } ends) set.ends_ = ParseDate(ends);
            if (o.TryGetValue("recurs", out object? recurs)) set.recurs_ = ParseEnum<Recurs>(recurs, "recurs");
            // A double is cut towards zero, so 3.9 gives 3. A value outside the range of int
            // throws and rejects the document, while an absent value or another type leaves -1,
            // which means no limit.
            switch (o.GetValueOrDefault("number-active"))
            {
                case long l:
                    set.activeCount_ = checked((int)l);
                    break;
                case double d:
                    set.activeCount_ = checked((int)Math.Truncate(d));
                    break;
            }
            if (OptList(o, "achievements") is { } list)
                set.SetAchievements(list.Select(e => ReadAchievement(Obj(e), ranks)).ToList());
            return set;
        }

        private static Achievement ReadAchievement(IReadOnlyDictionary<string, object?> o, List<Rank>? ranks)
        {
            string id = RequiredText(o, "id");
            var ach = new Achievement
            {
                id_ = id,
                title_ = OptText(o, "title") ?? $"t9n:ach.{id}.title",
                desc_ = OptText(o, "desc") ?? $"t9n:ach.{id}.desc",
                image_ = OptText(o, "image") ?? "",
            };
            // Each condition receives its achievement as parent, so the object has to exist before
            // the conditions are read.
            if (OptList(o, "conditions") is { } conditions)
                ach.SetConditions(conditions.Select(e => ReadCondition(Obj(e), ach)).ToList());
            // The "rewards" list wins: the single "reward" is looked at only when the list's key
            // is absent.
            if (OptList(o, "rewards") is { } rewards)
                ach.SetRewards(rewards.Select(e => ReadAchReward(Obj(e))).ToList());
            else if (o.TryGetValue("reward", out object? single))
                ach.SetRewards(ExpandPerRank(Obj(single), ranks));
            return ach;
        }

        /// <summary>
        /// Makes one reward per rank, with the quantity scaled by the rank's multiplier and cut
        /// towards zero: 5 with a multiplier of 1.5 gives 7. Without ranks the list is empty, so
        /// the achievement ends up with no rewards.
        /// </summary>
        private static List<AchReward> ExpandPerRank(IReadOnlyDictionary<string, object?> o, List<Rank>? ranks)
        {
            string rewardId = OptText(o, "rewardId") ?? "";
            long qty = OptLong(o, "qty") ?? 0;
            var list = new List<AchReward>();
            if (ranks == null) return list;
            foreach (Rank rank in ranks)
                list.Add(new AchReward(rank.id_, rewardId, (long)Math.Truncate(qty * rank.multiplier)));
            return list;
        }

        private static Condition ReadCondition(IReadOnlyDictionary<string, object?> o, Achievement parent)
        {
            string stat = RequiredText(o, "stat");
            // Only a missing key means Equal; a present value that names no member rejects the
            // document.
            Comparison comparison = o.TryGetValue("comparison", out object? c) ? ParseEnum<Comparison>(c, "comparison") : Comparison.Equal;
            // A single number becomes an array of one, so a condition has at least one value: 10
            // gives [10], and [10, 20] keeps both in order. A double is rejected even when it is
            // whole.
            long[] values = o.GetValueOrDefault("value") switch
            {
                long single => [single],
                // An empty list has no goal for any tier.
                List<object?> { Count: > 0 } many => many.Select(v => v is long l ? l : throw new MalformedException("condition value")).ToArray(),
                _ => throw new MalformedException("condition value"),
            };
            return new Condition(parent, stat, comparison, values);
        }

        /// <summary>
        /// For the top-level sections a null counts as absent; a value that is no list rejects the
        /// document.
        /// </summary>
        private static List<object?>? TopList(IReadOnlyDictionary<string, object?> o, string key)
        {
            if (!o.TryGetValue(key, out object? v) || v == null) return null;
            return v as List<object?> ?? throw new MalformedException(key);
        }

        /// <summary>
        /// Stricter than TopList: a key that is present with null is malformed, and only a missing
        /// key gives null.
        /// </summary>
        private static List<object?>? OptList(IReadOnlyDictionary<string, object?> o, string key)
        {
            if (!o.TryGetValue(key, out object? v)) return null;
            return v as List<object?> ?? throw new MalformedException(key);
        }

        /// <summary>
        /// The element must be this exact dictionary type or derive from it; another read-only
        /// dictionary is rejected.
        /// </summary>
        private static IReadOnlyDictionary<string, object?> Obj(object? element) =>
            element as Dictionary<string, object?> ?? throw new MalformedException("list element is not an object");

        private static string Text(object? v, string key) => v as string ?? throw new MalformedException(key);

        /// <summary>
        /// Null means the key is missing. A present null or a number throws, so callers can fall
        /// back with ?? without hiding a wrong type.
        /// </summary>
        private static string? OptText(IReadOnlyDictionary<string, object?> o, string key) =>
            o.TryGetValue(key, out object? v) ? Text(v, key) : null;

        /// <summary>
        /// Only presence and type are checked, so an empty text passes.
        /// </summary>
        private static string RequiredText(IReadOnlyDictionary<string, object?> o, string key) =>
            OptText(o, key) ?? throw new MalformedException("missing " + key);

        /// <summary>
        /// Accepts only a long; a double is malformed and is not rounded.
        /// </summary>
        private static long? OptLong(IReadOnlyDictionary<string, object?> o, string key)
        {
            if (!o.TryGetValue(key, out object? v)) return null;
            return v is long l ? l : throw new MalformedException(key);
        }

        /// <summary>
        /// Matches the exact member name, case included, or the member's number written as text; a
        /// bare number is refused by Text. Comparing with the members keeps out numbers that none
        /// of them has, which Enum.TryParse would let through.
        /// </summary>
        private static TEnum ParseEnum<TEnum>(object? v, string key) where TEnum : struct, Enum
        {
            string text = Text(v, key);
            foreach (TEnum member in Enum.GetValues<TEnum>())
            {
                if (text == member.ToString() || text == Convert.ToInt32(member, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))
                    return member;
            }
            throw new MalformedException(key);
        }

        /// <summary>
        /// An absent or null version gives null, but text that ParseVersion cannot read rejects the
        /// document.
        /// </summary>
        private static Version? ReadVersion(IReadOnlyDictionary<string, object?> o, string key)
        {
            if (!o.TryGetValue(key, out object? v) || v == null) return null;
            return ParseVersion(Text(v, key)) ?? throw new MalformedException(key);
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
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)) return null;
            // Digits alone can still exceed the range of int: "1.3000000000" gives null.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return null;
        }
        // Version keeps parts that were not given as -1, not 0, so "1.2" compares lower than
        // "1.2.0". The constructor therefore has to match the number of parts.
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
