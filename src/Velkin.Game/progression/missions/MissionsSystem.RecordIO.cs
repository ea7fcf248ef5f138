using System.Text;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>Encodings shared by the user record's nested records.</summary>
    internal static class RecordIO
    {
        /// <summary>Malformed UTF-8 fails the read instead of turning into replacement characters.</summary>
        public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        public static void WriteTicks(BinaryWriter w, DateTime t) => w.Write(t.Ticks);

        public static DateTime ReadTicks(BinaryReader r) => new(r.ReadInt64(), DateTimeKind.Utc);

        // A file time cannot hold a date before 1601; such a date is written as the earliest file time.
        public static void WriteFileTime(BinaryWriter w, DateTime t) =>
            w.Write(t < FileTimeEpoch ? 0L : t.ToUniversalTime().ToFileTimeUtc());

        public static DateTime ReadFileTime(BinaryReader r) => DateTime.FromFileTimeUtc(r.ReadInt64());

        public static int ReadCount(BinaryReader r)
        {
            int n = r.ReadInt32();
            if (n < 0) throw new InvalidDataException("negative count");
            return n;
        }

        public static InvalidDataException UnknownVersion(string record, byte version) =>
            new($"{record} record version {version} is not known");

        private static readonly DateTime FileTimeEpoch = new(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }
}
