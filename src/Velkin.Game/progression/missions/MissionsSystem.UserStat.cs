/*
 * Holds one statistic as two numbers and saves it as 17 bytes: one for the version, then eight
 * each for the value and the stamp. The reading constructor checks the version before LoadV1 takes
 * the rest.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>One statistic's value and the stamp of its last change (a day number, or a round for per-round ones).</summary>
    public sealed class UserStat
    {
        public const string PER_ROUND_SUFFIX = "_per_round";
        public const string FOR_DAYS_SUFFIX = "_days";
        public const string FOR_DAYS_STREAK_SUFFIX = "_day_streak";

        private const byte VERSION = 1;

        public UserStat()
        {
        }

        public UserStat(BinaryReader reader)
        {
            byte version = reader.ReadByte();
            // Refusing here keeps the bytes of another layout from being taken for a value.
            if (version != 1) throw RecordIO.UnknownVersion("statistic", version);
            LoadV1(reader);
        }

        public long value_ { get; set; }

        public long roundDay_ { get; set; }

        public void LoadV1(BinaryReader reader)
        {
            value_ = reader.ReadInt64();
            roundDay_ = reader.ReadInt64();
        }

        public void Save(BinaryWriter writer)
        {
            writer.Write(VERSION);
            writer.Write(value_);
            writer.Write(roundDay_);
        }
    }
}
