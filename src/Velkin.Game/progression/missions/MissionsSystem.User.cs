/*
 * Holds the player's saved state and defines its binary layout. The reading constructor checks the
 * tag, picks a loader by version and then converts the calendar stamps of older versions; Save
 * writes the newest version only, so an old record is upgraded by its next save. Conversion and
 * the reward properties look things up in config_, so the configuration must be in place before
 * they are used. The internal mutators replace or remove whole entries, while the read-only views
 * expose the same dictionaries.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>Everything the engine remembers about the player; written as the missions save file.</summary>
    public sealed class User
    {
        /// <summary>
        /// First four bytes of the payload; a different value makes the read fail before anything
        /// else is interpreted.
        /// </summary>
        public const uint TAG = 0x47D2A6C1;
        public const string FRESH_UUID = "00000000000000000000000000000000";

        // Version 3: the body of version 2 with days counted from 1 January 0001 and weeks carrying their year.
        private const byte VERSION = 3;

        internal readonly Dictionary<string, UserStat> stats = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, UserAchSet> achs = new(StringComparer.Ordinal);

        public User()
        {
        }

        public User(BinaryReader reader)
        {
            // ReadUser turns this exception into null, which lets the next candidate file be
            // tried.
            if (reader.ReadUInt32() != TAG) throw new InvalidDataException("not a missions user record");
            byte version = reader.ReadByte();
            switch (version)
            {
                case 1:
                    LoadV1(reader);
                    break;
                case 2:
                // Versions 2 and 3 share one layout and differ only in how stamps are numbered, so
                // one loader serves both.
                case 3:
                    LoadV2(reader);
                    break;
                default:
                    throw RecordIO.UnknownVersion("user", version);
            }
            // Must follow loading, since it needs the statistics, the sets and lastProcessed_.
            if (version < 3) ConvertOldCalendarStamps();
        }

        public string uuid_ { get; set; } = FRESH_UUID;

        public string rankId_ { get; set; } = "";

        public long round_ { get; set; }

        public bool roundActive_ { get; set; }

        public IReadOnlyDictionary<string, UserStat> stats_ => stats;

        public IReadOnlyDictionary<string, UserAchSet> achs_ => achs;

        public DateTime lastProcessed_ { get; set; } = LowestDate;

        public DateTime lastAssignedMissions_ { get; set; } = LowestDate;

        public string rewardOfferedStr { get; set; } = "";

        public string rewardOwedStr { get; set; } = "";

        /// <summary>
        /// LowestDate is the default and stands for no assignment so far.
        /// </summary>
        public bool hasHadMissionsAssignedBefore => lastAssignedMissions_ != LowestDate;

        public RewardSet? rewardOffered
        {
            // Only the id is stored. The set is looked up on each read, so it reflects the present
            // configuration.
            get => config_.FindRewardSet(rewardOfferedStr);
            set => rewardOfferedStr = value?.id ?? "";
        }

        public RewardSet? rewardOwed
        {
            get => rewardOwedStr.Length == 0 ? null : config_.FindRewardSet(rewardOwedStr);
            set => rewardOwedStr = value?.id ?? "";
        }

        public void LoadV1(BinaryReader reader)
        {
            // The order of reads is the file format and must match Save field by field after the
            // tag and version.
            uuid_ = reader.ReadString();
            rankId_ = reader.ReadString();
            round_ = reader.ReadInt64();
            roundActive_ = reader.ReadBoolean();
            int statCount = RecordIO.ReadCount(reader);
            for (int i = 0; i < statCount; i++)
            {
                string name = reader.ReadString();
                // A name that occurs twice keeps the last entry read.
                stats[name] = new UserStat(reader);
            }
            int setCount = RecordIO.ReadCount(reader);
            for (int i = 0; i < setCount; i++)
            {
                string id = reader.ReadString();
                achs[id] = new UserAchSet(reader);
            }
            lastProcessed_ = RecordIO.ReadTicks(reader);
        }

        public void LoadV2(BinaryReader reader)
        {
            // Version 2 only appends fields to version 1, so the older loader reads the first
            // part. The owed id comes before the offered one.
            LoadV1(reader);
            lastAssignedMissions_ = RecordIO.ReadTicks(reader);
            rewardOwedStr = reader.ReadString();
            rewardOfferedStr = reader.ReadString();
        }

        public void Save(BinaryWriter writer)
        {
            writer.Write(TAG);
            // A change to the fields below needs a new version number and a matching case in the
            // constructor, or existing files would be misread.
            writer.Write(VERSION);
            writer.Write(uuid_);
            writer.Write(rankId_);
            writer.Write(round_);
            writer.Write(roundActive_);
            // The count goes first because the loader uses it to know where the entries end.
            writer.Write(stats.Count);
            foreach ((string name, UserStat stat) in stats)
            {
                writer.Write(name);
                stat.Save(writer);
            }
            writer.Write(achs.Count);
            foreach ((string id, UserAchSet set) in achs)
            {
                writer.Write(id);
                set.Save(writer);
            }
            RecordIO.WriteTicks(writer, lastProcessed_);
            RecordIO.WriteTicks(writer, lastAssignedMissions_);
            writer.Write(rewardOwedStr);
            writer.Write(rewardOfferedStr);
        }

        /// <summary>
        /// Versions 1 and 2 stamp days as day of the year + 365 × year and weeks by their week of the year alone;
        /// left as they are, every streak would break and every daily and weekly set start again. Per-round
        /// statistics are stamped with the round, and monthly sets kept their numbering.
        /// </summary>
        private void ConvertOldCalendarStamps()
        {
            // Changes the stored objects but not the dictionary, so enumerating it stays valid.
            foreach ((string name, UserStat stat) in stats)
            {
                if (!TarvexString.EndsWith(name, UserStat.PER_ROUND_SUFFIX))
                    stat.roundDay_ = DayFromOldNumbering(stat.roundDay_);
            }
            // A weekly stamp was renewed by every processing pass, so it belongs to the year of the last one.
            int weekYear = lastProcessed_ > LowestDate ? lastProcessed_.Year : MissionsHost.utcNow.Year;
            foreach ((string id, UserAchSet set) in achs)
            {
                // Records do not store how they recur, so the configuration decides. A set no
                // longer configured yields null, matches no case and keeps its stamp.
                switch (config_.achSets_.FirstOrDefault(s => s.id_ == id)?.recurs_)
                {
                    case Recurs.Daily:
                        set.dayWeekMonth_ = DayFromOldNumbering(set.dayWeekMonth_);
                        break;
                    // Only a plausible week of the year is converted: week 12 is combined with
                    // weekYear, while a value outside 1 to 54 stays as it is.
                    case Recurs.Weekly when set.dayWeekMonth_ is >= 1 and <= 54:
                        set.dayWeekMonth_ = WeekNumber(weekYear, (int)set.dayWeekMonth_);
                        break;
                }
            }
        }

        /// <summary>
        /// A missing statistic reads as 0, so a base taken from it starts at 0 as well.
        /// </summary>
        internal long StatValue(string? name) => name != null && stats.TryGetValue(name, out UserStat? s) ? s.value_ : 0;

        internal void AddStat(string name, UserStat stat) => stats[name] = stat;

        internal void AddSet(string id, UserAchSet set) => achs[id] = set;

        internal void RemoveSet(string id) => achs.Remove(id);
    }
}
