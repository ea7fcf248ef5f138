using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

public sealed partial class DownloadCache
{
    /// <summary>What the cache knows of one entry: where it came from, when it goes stale, which bytes it holds.</summary>
    public sealed class CacheFileInfo
    {
        public const string FILE_EXT = ".info";

        public CacheFileInfo(string filename)
        {
            this.filename = filename;
        }

        public string filename { get; }

        public string? uri { get; set; }

        /// <summary>Final address of the stored answer, set only when it differed from <see cref="uri"/>.</summary>
        public string? responseUri { get; set; }

        public string? contentType { get; set; }

        /// <summary>The latest date: the expiry of an entry that never goes stale.</summary>
        public static readonly DateTime NEVER = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

        private DateTime expiryDate = WallClock.Earliest;

        /// <summary>
        /// When the entry goes stale; <see cref="NEVER"/> while <see cref="bExpires"/> is false, so the record
        /// reads the same in memory and after a reload (the file keeps no date for such an entry).
        /// </summary>
        public DateTime expiry
        {
            get => bExpires ? expiryDate : NEVER;
            set => expiryDate = value;
        }

        /// <summary>False: the entry never goes stale.</summary>
        public bool bExpires { get; set; }

        public string? etag { get; set; }

        public DateTime lastModified { get; set; } = WallClock.Earliest;

        public int partialStart { get; set; }

        /// <summary>Last stored byte, inclusive.</summary>
        public int partialEnd { get; set; }

        /// <summary>Full remote length; -1 when none was announced, 0 for a "*" total.</summary>
        public int length { get; set; }

        internal LinkedListNode<CacheFileInfo>? lruNode { get; set; }

        public bool isComplete => partialStart == 0 && partialEnd == 0;

        /// <summary>
        /// Writes the info file through a temporary file flushed to the disk before its rename, so neither a crash
        /// nor a power loss leaves half a record; false when the record on disk did not change.
        /// </summary>
        public bool SaveMeta(string path, bool encrypted)
        {
            string target = path + filename + FILE_EXT;
            string temporary = target + ".tmp";
            var map = ToJson();
            if (Json.Serialize(map) is not string fields)
                return false;
            map[DigestKey] = Digest(fields);
            if (Json.Serialize(map) is not string json)
                return false;
            if (Core.Persist.WriteAllText(temporary, json, encrypted, durable: true) && FileOps.Move(temporary, target, overwrite: true))
                return true;
            FileOps.Delete(temporary);
            return false;
        }

        /// <summary>Puts the record back to what its info file says (as constructed when there is none).</summary>
        internal void Reload(string path, bool encrypted)
        {
            (uri, responseUri, contentType, etag) = (null, null, null, null);
            (expiryDate, bExpires, lastModified) = (WallClock.Earliest, false, WallClock.Earliest);
            (partialStart, partialEnd, length) = (0, 0, 0);
            LoadMeta(path, encrypted);
        }

        /// <summary>Reads the info file; a missing one leaves the record as constructed.</summary>
        public void LoadMeta(string path, bool encrypted)
        {
            string file = path + filename + FILE_EXT;
            if (!File.Exists(file))
                return;
            if (Json.Parse(Core.Persist.ReadAllText(file, encrypted)) is not IReadOnlyDictionary<string, object?> map)
            {
                // A record that exists but cannot be read must not make its data count as fresh forever.
                bExpires = true;
                expiry = WallClock.Earliest;
                return;
            }
            var record = new DataRecord(map, filename + FILE_EXT);
            string? digest = record.Has(DigestKey) ? record.String(DigestKey) : null;
            Read(record);
            // Keys after a field that stopped the read are not unknown.
            record.Skip(Keys);
            record.Done();
            Verify(digest);
        }

        private const string DigestKey = "digest";

        private static readonly string[] Keys = ["uri", "responseUri", "contentType", "expires", "etag", "lastModified", "length", "partialStart", "partialEnd", DigestKey];

        /// <summary>
        /// The fields must be the ones written: a key that went missing reads as its default, and a lost "expires"
        /// would make the entry fresh for ever. The digest covers the record as this reader gives it back, so a
        /// mismatch means the record lost or changed something: the entry is stale and has nothing to revalidate
        /// with, so the next fetch takes it whole. A record without a digest (from before it, or one that lost
        /// it) cannot show that nothing is missing: it is stale, and one revalidation writes it with a digest.
        /// </summary>
        private void Verify(string? digest)
        {
            if (digest is not null && Json.Serialize(ToJson()) is string fields && digest == Digest(fields))
                return;
            if (digest is not null)
            {
                Debug.LogWarning($"download cache: the record of '{filename}' does not match its digest; the entry is fetched again");
                (etag, lastModified) = (null, WallClock.Earliest);
            }
            bExpires = true;
            expiry = WallClock.Earliest;
        }

        private static string Digest(string fields) =>
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(fields)));

        private void Read(DataRecord record)
        {
            uri = record.String("uri");
            responseUri = record.String("responseUri");
            contentType = record.String("contentType");
            etag = record.String("etag");
            if (record.Has("expires"))
            {
                bExpires = true;
                object? expires = record.Raw("expires");
                if (expires is long fileTime)
                {
                    if (fileTime < 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc())
                    {
                        DataReport.Report(record.where, $"\"expires\" is no file time: {fileTime}");
                        return;
                    }
                    expiry = DateTime.FromFileTimeUtc(fileTime);
                }
                else
                {
                    if (expires is not string) DataReport.Report(record.where, "\"expires\" should be a date or a file time");
                    TarvexHttp.TryParseDate(expires as string, out DateTime date);
                    expiry = date;
                }
            }
            if (record.Has("lastModified"))
            {
                TarvexHttp.TryParseDate(record.String("lastModified"), out DateTime date);
                lastModified = date;
            }
            if (!ReadInt(record, "length", value => length = value) ||
                !ReadInt(record, "partialStart", value => partialStart = value) ||
                !ReadInt(record, "partialEnd", value => partialEnd = value))
            {
                // The record no longer says how much of the data it holds, so a partial download would pass for a
                // whole one: it goes stale at once and loses its validators, so the next fetch takes it in full.
                (etag, lastModified) = (null, WallClock.Earliest);
                bExpires = true;
                expiry = WallClock.Earliest;
            }
        }

        public bool HasExpired() => bExpires && WallClock.utcNow >= expiry;

        /// <summary>Whether the stored bytes cover <paramref name="start"/> to <paramref name="end"/>; 0 as end means to the end.</summary>
        public bool CanSatisfyRange(int start, int end)
        {
            if (isComplete)
                return true;
            if (start < 0 || end < 0)
                return false;
            int last = length - 1;
            if (end != 0 && (end < length || length <= 0))
                last = end;
            if (end == 0 && length == 0)
                return false;
            return start >= partialStart && last >= start && partialEnd >= last;
        }

        /// <summary>Resolves a requested range against the known length; <paramref name="end"/> becomes the last byte.</summary>
        public bool TryConvertRange(int start, ref int end)
        {
            if (start < 0 || end < 0)
                return false;
            if (end != 0 && (length <= 0 || end < length))
                return end >= start;
            if (end == 0 && length == 0)
                return false;
            end = length - 1;
            return end >= start;
        }

        internal Dictionary<string, object?> ToJson()
        {
            var map = new Dictionary<string, object?>();
            if (uri != null)
                map["uri"] = uri;
            if (responseUri != null)
                map["responseUri"] = responseUri;
            if (contentType != null)
                map["contentType"] = contentType;
            if (bExpires)
                map["expires"] = TarvexHttp.DateString(expiry);
            if (etag != null)
                map["etag"] = etag;
            if (lastModified > WallClock.Earliest)
                map["lastModified"] = TarvexHttp.DateString(lastModified);
            if (length != 0)
                map["length"] = (long)length;
            if (partialStart != 0)
                map["partialStart"] = (long)partialStart;
            if (partialEnd != 0)
                map["partialEnd"] = (long)partialEnd;
            return map;
        }

        // A field that is no 32-bit integer stops the read there.
        private static bool ReadInt(DataRecord record, string key, Action<int> store)
        {
            if (!record.Has(key))
                return true;
            long number = record.Long(key, long.MinValue);
            if (number == long.MinValue)
                return false;
            if (number is < int.MinValue or > int.MaxValue)
            {
                DataReport.Report(record.where, $"\"{key}\" is out of range: {number}");
                return false;
            }
            store((int)number);
            return true;
        }
    }
}
