/*
 * Stores an achievement's date and base values, and turns them to and from a versioned binary
 * record. The reading constructor takes the version byte first and hands the rest to the matching
 * loader, while Save writes the newest layout, so a version 1 record is upgraded the next time it
 * is saved.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>An achievement's completion date (lowest while in progress) and the statistic values its measuring started from.</summary>
    public sealed class UserAch
    {
        private const byte VERSION = 2;

        private readonly Dictionary<string, long> bases = new(StringComparer.Ordinal);

        public UserAch()
        {
        }

        public UserAch(BinaryReader reader)
        {
            byte version = reader.ReadByte();
            switch (version)
            {
                case 1:
                    LoadV1(reader);
                    break;
                case 2:
                    LoadV2(reader);
                    break;
                default:
                    // The record carries no length, so a reader could not skip an unknown layout
                    // to reach what follows it.
                    throw RecordIO.UnknownVersion("achievement", version);
            }
        }

        public DateTime date_ { get; set; } = LowestDate;

        public IReadOnlyDictionary<string, long> statBases_ => bases;

        internal void SetBase(string stat, long value) => bases[stat] = value;

        /// <summary>
        /// Version 1 has no base values, so the dictionary stays empty.
        /// </summary>
        public void LoadV1(BinaryReader reader) => date_ = RecordIO.ReadTicks(reader);

        public void LoadV2(BinaryReader reader)
        {
            date_ = RecordIO.ReadTicks(reader);
            int count = RecordIO.ReadCount(reader);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                // Through the indexer a repeated name keeps its last value, where Add would throw.
                bases[name] = reader.ReadInt64();
            }
        }

        public void Save(BinaryWriter writer)
        {
            writer.Write(VERSION);
            RecordIO.WriteTicks(writer, date_);
            writer.Write(bases.Count);
            foreach ((string name, long value) in bases)
            {
                writer.Write(name);
                writer.Write(value);
            }
        }
    }
}
