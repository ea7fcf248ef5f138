/*
 * Keeps one set's achievements in two maps keyed by id, completed and in progress, beside the
 * mission ids and hand-out counters, and saves them as one binary record. The reading constructor
 * picks a loader by the leading version byte; each loader reads its fields in the order of its
 * layout, and Save writes the version 5 order. Achievements are nested records with a version byte
 * of their own, so the two layouts can change separately.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>The player's record of one achievement set: completions, measuring, assigned missions and the hand-out window.</summary>
    public sealed class UserAchSet
    {
        private const byte VERSION = 5;

        internal readonly Dictionary<string, UserAch> completed = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, UserAch> inProgress = new(StringComparer.Ordinal);
        internal readonly List<string> missions = new();

        /// <summary>
        /// A new record opens its window at the current time, with nothing counted yet.
        /// </summary>
        public UserAchSet() => missionsCompletedDate = MissionsHost.utcNow;

        public UserAchSet(BinaryReader reader)
        {
            byte version = reader.ReadByte();
            switch (version)
            {
                case 1: LoadV1(reader); break;
                case 2: LoadV2(reader); break;
                case 3: LoadV3(reader); break;
                case 4: LoadV4(reader); break;
                case 5: LoadV5(reader); break;
                default: throw RecordIO.UnknownVersion("set", version);
            }
        }

        public IReadOnlyDictionary<string, UserAch> completedAchs_ => completed;

        public IReadOnlyDictionary<string, UserAch> inProgressAchs_ => inProgress;

        public long dayWeekMonth_ { get; set; }

        public IReadOnlyList<string> missions_ => missions;

        public int missionsCompletedToday { get; set; }

        public DateTime missionsCompletedDate { get; set; }

        public void LoadV1(BinaryReader reader)
        {
            ReadMap(reader, completed);
            // Version 1 holds this number in four bytes and later versions in eight; reading the
            // wrong width would shift everything after it in the stream.
            dayWeekMonth_ = reader.ReadInt32();
            StartWindowAtLoad();
        }

        public void LoadV2(BinaryReader reader)
        {
            ReadMap(reader, completed);
            dayWeekMonth_ = reader.ReadInt64();
            StartWindowAtLoad();
        }

        /// <summary>
        /// Version 3 adds the in-progress map, placed between the completed map and the number.
        /// </summary>
        public void LoadV3(BinaryReader reader)
        {
            ReadMap(reader, completed);
            ReadMap(reader, inProgress);
            dayWeekMonth_ = reader.ReadInt64();
            StartWindowAtLoad();
        }

        public void LoadV4(BinaryReader reader)
        {
            ReadMap(reader, completed);
            ReadMap(reader, inProgress);
            ReadMissions(reader);
            dayWeekMonth_ = reader.ReadInt64();
            StartWindowAtLoad();
        }

        /// <summary>
        /// Version 5 stores the window's date and count, so they are read back here instead of
        /// being restarted by StartWindowAtLoad.
        /// </summary>
        public void LoadV5(BinaryReader reader)
        {
            ReadMap(reader, completed);
            ReadMap(reader, inProgress);
            ReadMissions(reader);
            missionsCompletedDate = RecordIO.ReadFileTime(reader);
            missionsCompletedToday = reader.ReadInt32();
            dayWeekMonth_ = reader.ReadInt64();
        }

        /// <summary>
        /// The order must match LoadV5 field for field; a different order or width needs a new
        /// version number and its own loader.
        /// </summary>
        public void Save(BinaryWriter writer)
        {
            writer.Write(VERSION);
            WriteMap(writer, completed);
            WriteMap(writer, inProgress);
            writer.Write(missions.Count);
            foreach (string id in missions)
                writer.Write(id);
            RecordIO.WriteFileTime(writer, missionsCompletedDate);
            writer.Write(missionsCompletedToday);
            writer.Write(dayWeekMonth_);
        }

        /// <summary>
        /// A miss stores a fresh achievement, so merely asking for an id adds it to the map and to
        /// the next save.
        /// </summary>
        internal UserAch InProgress(string achId)
        {
            if (!inProgress.TryGetValue(achId, out UserAch? ach))
                inProgress[achId] = ach = new UserAch();
            return ach;
        }

        /// <summary>
        /// Versions 1 to 4 carry no window, so one opens at load time with a count of zero.
        /// </summary>
        private void StartWindowAtLoad()
        {
            missionsCompletedDate = MissionsHost.utcNow;
            missionsCompletedToday = 0;
        }

        private void ReadMissions(BinaryReader reader)
        {
            int count = RecordIO.ReadCount(reader);
            for (int i = 0; i < count; i++)
                missions.Add(reader.ReadString());
        }

        private static void ReadMap(BinaryReader reader, Dictionary<string, UserAch> map)
        {
            int count = RecordIO.ReadCount(reader);
            for (int i = 0; i < count; i++)
            {
                string id = reader.ReadString();
                // The constructor consumes exactly one nested record and leaves the reader at the
                // next id. A repeated id keeps the later record.
                map[id] = new UserAch(reader);
            }
        }

        private static void WriteMap(BinaryWriter writer, Dictionary<string, UserAch> map)
        {
            writer.Write(map.Count);
            foreach ((string id, UserAch ach) in map)
            {
                writer.Write(id);
                ach.Save(writer);
            }
        }
    }
}
