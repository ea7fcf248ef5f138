using System.Globalization;
using System.Net;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

public sealed partial class DownloadCache
{
    /// <summary>Directive to value (null for a bare directive), lower-cased; a later directive replaces an earlier one.</summary>
    internal static Dictionary<string, string?> ParseCacheControl(string value)
    {
        var directives = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (string raw in value.Split(','))
        {
            string part = raw.Trim(' ', '\t').ToLowerInvariant();
            int equals = part.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                directives[part] = null;
                continue;
            }
            string argument = part[(equals + 1)..];
            if (argument.Length >= 2 && argument[0] == '"' && argument[^1] == '"')
                argument = argument[1..^1];
            directives[part[..equals]] = argument;
        }
        return directives;
    }

    /// <summary>A 206 answer whose Content-Range begins with "bytes ".</summary>
    internal static bool IsValidPartial(TarvexHttp http) =>
        http.response is { } response && (int)response.StatusCode == 206 &&
        TarvexHttp.RawHeader(response, "Content-Range") is string range && range.StartsWith("bytes ", StringComparison.Ordinal);

    /// <summary>Applies the caching rules to an answer; true when the entry's record was stored.</summary>
    internal bool TryStoreCacheInfo(TarvexHttp http, string uri, string filename) =>
        http.response != null && TryStoreCacheInfo(http.response, uri, filename, null);

    /// <summary>
    /// The caching rules. With <paramref name="writeBody"/> the body is written to the temporary path
    /// it is given first, and the entry changes only once that write succeeded. A partial answer whose
    /// <paramref name="bodyLength"/> (when known) differs from its range is not stored.
    /// </summary>
    internal bool TryStoreCacheInfo(HttpResponseMessage response, string uri, string filename, Func<string, bool>? writeBody, long bodyLength = -1)
    {
        DateTime now = WallClock.utcNow;
        int status = (int)response.StatusCode;
        DateTime baseDate = TarvexHttp.TryParseDate(TarvexHttp.RawHeader(response, "Date"), out DateTime date) ? date : now;
        DateTime expiry = WallClock.Earliest;
        bool expires = true;
        bool maxAge = false;
        string? cacheControl = TarvexHttp.RawHeader(response, "Cache-Control");
        if (cacheControl != null)
        {
            Dictionary<string, string?> directives = ParseCacheControl(cacheControl);
            bool cacheable = directives.ContainsKey("public") || directives.ContainsKey("private");
            if (directives.TryGetValue("max-age", out string? age))
            {
                // A max-age too large to add to the date counts as unreadable: stored, but stale.
                if (ulong.TryParse(age, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seconds) &&
                    seconds <= (ulong)((DateTime.MaxValue - baseDate).Ticks / TimeSpan.TicksPerSecond))
                    expiry = baseDate.AddTicks((long)seconds * TimeSpan.TicksPerSecond);
                cacheable = true;
                maxAge = true;
            }
            if (directives.ContainsKey("no-cache") || directives.ContainsKey("must-revalidate") || directives.ContainsKey("no-store"))
                return Reject(filename, status);
            expires = !directives.ContainsKey("immutable");
            if (!maxAge && !cacheable)
                return Reject(filename, status);
        }
        if (!maxAge)
        {
            string? expiresHeader = TarvexHttp.RawHeader(response, "Expires");
            if (expiresHeader == null)
            {
                if (cacheControl == null)
                    return Reject(filename, status);
            }
            else if (TarvexHttp.TryParseDate(expiresHeader, out DateTime until))
            {
                expiry = until;
                expires = until < now.AddDays(365);
            }
        }

        int rangeStart = 0, rangeEnd = 0, total = 0;
        if (status == 206 && !TryParseContentRange(TarvexHttp.RawHeader(response, "Content-Range"), out rangeStart, out rangeEnd, out total))
            return false;
        // A body cut short would be stored, and later served, as the whole range.
        if (status == 206 && bodyLength >= 0 && bodyLength != (long)rangeEnd - rangeStart + 1)
            return false;

        if (!EnsureDirectory())
            return false;
        string dataPath = GetPath(filename);
        string temporary = dataPath + ".tmp";
        if (writeBody != null && !writeBody(temporary))
        {
            FileOps.Delete(temporary);
            return false;
        }

        bool known = filesDict.ContainsKey(filename);
        CacheFileInfo cfi = SetFileUsed(filename);
        cfi.uri = uri;
        string? final = response.RequestMessage?.RequestUri?.ToString();
        if (final != null && final != uri)
            cfi.responseUri = final;
        string? type = TarvexHttp.RawHeader(response, "Content-Type");
        if (type != null)
            cfi.contentType = type;
        if (status != (int)HttpStatusCode.NotModified)
            cfi.lastModified = WallClock.Earliest;
        string? modified = TarvexHttp.RawHeader(response, "Last-Modified");
        if (!string.IsNullOrEmpty(modified))
        {
            TarvexHttp.TryParseDate(modified, out DateTime when);
            cfi.lastModified = when;
        }
        string? tag = TarvexHttp.RawHeader(response, "ETag");
        if (!string.IsNullOrEmpty(tag))
            cfi.etag = tag;
        cfi.bExpires = expires;
        cfi.expiry = expiry;
        if (status == 206)
        {
            cfi.partialStart = rangeStart;
            cfi.partialEnd = rangeEnd;
            cfi.length = total;
        }
        else if (status != (int)HttpStatusCode.NotModified)
        {
            cfi.partialStart = 0;
            cfi.partialEnd = 0;
            long? announced = response.Content.Headers.ContentLength;
            cfi.length = announced is long n && n <= int.MaxValue ? (int)n : -1;
        }

        if (writeBody != null && !SwapInData(cfi, temporary, dataPath))
        {
            // The old data is still in place: the record goes back to what the disk says of it.
            if (known)
                cfi.Reload(cachePath, encrypted);
            else
                RemoveFile(cfi);
            return false;
        }
        cfi.SaveMeta(cachePath, encrypted);
        return true;
    }

    /// <summary>
    /// Puts a new data file in place under a stale record first, so that a crash at any point leaves
    /// either the old entry or one that will be fetched again, never new validators over old data.
    /// </summary>
    private bool SwapInData(CacheFileInfo cfi, string temporary, string dataPath)
    {
        string? etag = cfi.etag;
        DateTime lastModified = cfi.lastModified, expiry = cfi.expiry;
        bool expires = cfi.bExpires;
        cfi.etag = null;
        cfi.lastModified = WallClock.Earliest;
        cfi.bExpires = true;
        cfi.expiry = WallClock.Earliest;
        // Without the stale record on disk, new data would sit under the old validators: no swap then.
        if (!cfi.SaveMeta(cachePath, encrypted) || !FileOps.Move(temporary, dataPath, overwrite: true))
        {
            FileOps.Delete(temporary);
            return false;
        }
        Touch(cfi);
        (cfi.etag, cfi.lastModified, cfi.bExpires, cfi.expiry) = (etag, lastModified, expires, expiry);
        return true;
    }

    /// <summary>A rejected answer removes the entry, except a 304, whose stored copy is still the right one.</summary>
    private bool Reject(string filename, int status)
    {
        if (status != (int)HttpStatusCode.NotModified)
            RemoveFile(filename);
        return false;
    }

    /// <summary>"bytes S-E/L" or "bytes S-E/*" with plain digits that fit 32 bits, E at least S and below L.</summary>
    internal static bool TryParseContentRange(string? header, out int start, out int end, out int total)
    {
        start = end = total = 0;
        if (header == null || !header.StartsWith("bytes ", StringComparison.Ordinal))
            return false;
        int dash = header.IndexOf('-', 6);
        if (dash < 0)
            return false;
        int slash = header.IndexOf('/', dash + 1);
        if (slash < 0)
            return false;
        if (!TryDigits(header[6..dash], out start) || !TryDigits(header[(dash + 1)..slash], out end))
            return false;
        string rest = header[(slash + 1)..];
        if (rest == "*")
            total = 0;
        else if (!TryDigits(rest, out total))
            return false;
        if (end < start)
            return false;
        if (total != 0 && end >= total)
            return false;
        return true;
    }

    private static bool TryDigits(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
