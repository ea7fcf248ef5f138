/*
 * Keeps downloaded files in one folder and answers fetches from there when it can, with an
 * in-memory index that must stay in step with the files. The constructor rebuilds the index from
 * the folder and evicts down to the capacity. The fetch methods check the entry name and go
 * through FetchToCache, which serves a fresh copy, joins a running request or sends a new one.
 * OnFetched then stores the answer and tells each waiter whether to take the body from the
 * exchange or read the stored file. The index, the use-order list and the table of running
 * requests are shared without locks.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Online.Http;

/// <summary>
/// A named on-disk cache of remote files. A fresh stored copy is served without a request; otherwise
/// a conditional request goes out and a failure or a 304 falls back to the stored copy. Fetches of
/// one entry while one is under way share its request. Everything runs on the main thread.
/// </summary>
public sealed partial class DownloadCache
{
    public const string DATA_FILE_EXT = ".data";
    public const string RESOURCE_URI_PROTOCOL = "res:";

    // Entry names come from data (digests, product ids): only this form ever reaches a path. "$" would let a trailing line feed through.
    private static readonly Regex SafeName = new(@"\A[A-Za-z0-9_-][A-Za-z0-9._-]{0,127}\z", RegexOptions.CultureInvariant);

    /// <summary>
    /// Entries by name. A record here may be stale or cover only part of the remote file, so being
    /// listed does not by itself mean the entry can be served.
    /// </summary>
    private readonly Dictionary<string, CacheFileInfo> filesDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Use order with the least recently used entry first; null when the cache is unlimited. Each
    /// record keeps its own node, so moving or removing it needs no search.
    /// </summary>
    private readonly LinkedList<CacheFileInfo>? filesLru;
    /// <summary>
    /// Requests under way by entry name. A name is listed from just before its request starts until
    /// OnFetched takes it out.
    /// </summary>
    private readonly Dictionary<string, PendingRequest> pendingFetches = new(StringComparer.Ordinal);

    /// <summary>A cache in the app's cache folder (<paramref name="useTemporaryCache"/>) or its files folder.</summary>
    public DownloadCache(string name, bool useTemporaryCache, int capacity, bool encrypt)
        : this(name, useTemporaryCache ? GetTemporaryCacheDirectory() : GetPersistantDataDirectory(), capacity, encrypt)
    {
    }

    /// <summary>A cache in the given parent folder.</summary>
    internal DownloadCache(string name, string folder, int capacity, bool encrypt)
    {
        this.name = name;
        this.capacity = capacity;
        encrypted = encrypt;
        cachePath = folder + "/" + name + "/";
        if (capacity > 0)
            filesLru = new LinkedList<CacheFileInfo>();
        // The list must exist before Init, which fills it in order of last use; Clean can then
        // trim a folder that holds more than the capacity. No onRemoveFile handler can be set yet,
        // so evictions made here are not announced.
        Init();
        Clean();
    }

    public string name { get; }

    /// <summary>Folder + "/" + name + "/".</summary>
    public string cachePath { get; set; }

    /// <summary>Most entries kept; 0 or less is unlimited.</summary>
    public int capacity { get; }

    public bool encrypted { get; }

    /// <summary>Told the data-file path of each entry before it is removed.</summary>
    public Action<string>? onRemoveFile { get; set; }

    public int FileCount => filesDict.Count;

    public IReadOnlyCollection<string> FileNames => filesDict.Keys;

    public string GetPath(string filename) => cachePath + filename + DATA_FILE_EXT;

    /// <summary>The entry name of an address: lower-case hex MD5 of its UTF-8 bytes.</summary>
    public string GetHashFromUri(string uri) => HashOf(uri);

    /// <summary>
    /// With getHash the name is taken as an address and hashed first. This is a plain lookup: it
    /// neither checks expiry nor counts as a use, and gives null for an unknown entry.
    /// </summary>
    public CacheFileInfo? GetFileInfo(string name, bool getHash)
    {
        if (getHash)
            name = HashOf(name);
        return filesDict.GetValueOrDefault(name);
    }

    /// <summary>Moves an entry to the most recently used end.</summary>
    public void SetFileUsed(CacheFileInfo cfi)
    {
        if (filesLru != null && cfi.lruNode != null)
        {
            // The node must leave the list before it is added again, since AddLast throws for a
            // node that still belongs to a list.
            filesLru.Remove(cfi.lruNode);
            filesLru.AddLast(cfi.lruNode);
            Touch(cfi);
        }
    }

    /// <summary>The entry, marked most recently used; a missing one is created (which may evict others).</summary>
    public CacheFileInfo SetFileUsed(string name)
    {
        if (filesDict.TryGetValue(name, out CacheFileInfo? existing))
        {
            SetFileUsed(existing);
            return existing;
        }
        // The new record exists only in memory until a caller writes its files. It joins the list
        // at the end and Clean evicts from the front, so it survives its own insertion: with
        // capacity 2 and entries A and B, adding C removes A.
        var cfi = new CacheFileInfo(name);
        filesDict[name] = cfi;
        if (filesLru != null)
            cfi.lruNode = filesLru.AddLast(cfi);
        Clean();
        return cfi;
    }

    public void RemoveFile(CacheFileInfo cfi)
    {
        string dataPath = GetPath(cfi.filename);
        try
        {
            // The handler runs while the data file is still in place, and its exceptions are
            // dropped so that the removal below still completes.
            onRemoveFile?.Invoke(dataPath);
        }
        catch (Exception)
        {
        }
        if (filesLru != null && cfi.lruNode != null)
        {
            filesLru.Remove(cfi.lruNode);
            // Clearing the node makes a later SetFileUsed on this record do nothing, where
            // removing a detached node would throw.
            cfi.lruNode = null;
        }
        filesDict.Remove(cfi.filename);
        // The data file goes before its info file. If the process stops in between, the leftover
        // info file is ignored by Init, whereas data left without a record would load as an entry
        // that never goes stale.
        FileOps.Delete(dataPath);
        FileOps.Delete(cachePath + cfi.filename + CacheFileInfo.FILE_EXT);
    }

    public void RemoveFile(string name)
    {
        if (filesDict.TryGetValue(name, out CacheFileInfo? cfi))
            RemoveFile(cfi);
    }

    /// <summary>Installs a local file as the entry's data.</summary>
    public void CopyFrom(string filename, string origin)
    {
        if (!IsSafeName(filename))
            return;
        // The old record goes first, so that a later load does not judge the new data by it; data
        // without an info file loads as never stale.
        FileOps.Delete(cachePath + filename + CacheFileInfo.FILE_EXT);
        if (!EnsureDirectory())
            return;
        try
        {
            // The bytes are copied as they are, while the fetch methods read them with the cache's
            // encrypted setting, so the origin must already be in that stored form. CopyTo
            // likewise hands out the stored form.
            File.Copy(origin, GetPath(filename), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        SetFileUsed(filename);
    }

    /// <summary>Copies the entry's data file out.</summary>
    public void CopyTo(string filename, string dest)
    {
        if (!IsSafeName(filename))
            return;
        try
        {
            File.Copy(GetPath(filename), dest, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // Reached only after a successful copy, so a missing data file does not create an entry.
        SetFileUsed(filename);
    }

    /// <summary>Text by address ("res:" addresses come from the built-in resources).</summary>
    public void FetchText(string? uri, Action<string?> onCompletion)
    {
        if (uri != null && IsResourceUri(uri))
            LoadFromResources(uri, () => OnlineHost.loadTextResource(uri[RESOURCE_URI_PROTOCOL.Length..]), onCompletion);
        else if (uri == null)
            onCompletion(null);
        else
            FetchText(HashOf(uri), uri, onCompletion);
    }

    /// <summary>Text from an address into a named entry.</summary>
    public void FetchText(string filename, string? uri, Action<string?> onCompletion)
    {
        if (!IsSafeName(filename))
        {
            onCompletion(null);
            return;
        }
        FetchToCache(filename, uri, 0, 0, (http, useCached) =>
        {
            // The stored copy is read asynchronously from disk. Otherwise the text comes from the
            // exchange, and a missing exchange, meaning that nothing could be had, gives null.
            if (useCached)
                Persist.ReadAllTextAsync(GetPath(filename), text => onCompletion(text), encrypted);
            else
                onCompletion(http?.text);
        });
    }

    public void FetchBytes(string? uri, Action<byte[]?> onCompletion)
    {
        if (uri != null && IsResourceUri(uri))
            LoadFromResources(uri, () => OnlineHost.loadBytesResource(uri[RESOURCE_URI_PROTOCOL.Length..]), onCompletion);
        else if (uri == null)
            onCompletion(null);
        else
            FetchBytes(HashOf(uri), uri, onCompletion);
    }

    public void FetchBytes(string filename, string? uri, Action<byte[]?> onCompletion)
    {
        if (!IsSafeName(filename))
        {
            onCompletion(null);
            return;
        }
        FetchToCache(filename, uri, 0, 0, (http, useCached) =>
        {
            if (useCached)
                Persist.ReadAllBytesAsync(GetPath(filename), bytes => onCompletion(bytes), encrypted);
            else
                onCompletion(http?.bytes);
        });
    }

    /// <summary>Bytes <paramref name="rangeStart"/> to <paramref name="rangeEnd"/> (0: to the end); the entry is named by the address when <paramref name="filename"/> is null.</summary>
    public void FetchBytes(string? filename, string uri, int rangeStart, int rangeEnd, Action<byte[]?> onCompletion)
    {
        // An address hash passes the name check, so the check matters for names given by the
        // caller. Negative bounds are refused here, before any lookup or request.
        filename ??= HashOf(uri);
        if (!IsSafeName(filename) || rangeStart < 0 || rangeEnd < 0)
        {
            onCompletion(null);
            return;
        }
        FetchToCache(filename, uri, rangeStart, rangeEnd, (http, useCached) =>
        {
            if (useCached)
                ReadStoredRange(filename, rangeStart, rangeEnd, onCompletion);
            else
                onCompletion(SliceAnswer(http, rangeStart, rangeEnd));
        });
    }

    /// <summary>The stored text of a named entry, without any request.</summary>
    public void FetchCachedText(string filename, Action<string?> onCompletion)
    {
        // Expiry is not checked, so a stale copy is served too, but it must cover the whole file:
        // a partial entry holding bytes 0 to 99 of 200 gives null. The index lookup stands in for
        // the name check, and the read does not count as a use.
        if (filesDict.TryGetValue(filename, out CacheFileInfo? cfi) && cfi.CanSatisfyRange(0, 0))
            Persist.ReadAllTextAsync(GetPath(filename), text => onCompletion(text), encrypted);
        else
            onCompletion(null);
    }

    /// <summary>
    /// Accepts 1 to 128 characters. The first cannot be a dot, which rules out "." and "..", and no
    /// path separator is allowed anywhere.
    /// </summary>
    internal static bool IsSafeName(string? name) => name != null && SafeName.IsMatch(name);

    /// <summary>
    /// Gives 32 hex digits. The address is hashed exactly as written, so two spellings of one
    /// address make two entries.
    /// </summary>
    private static string HashOf(string uri) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(uri)));

    private static bool IsResourceUri(string uri) => uri.StartsWith(RESOURCE_URI_PROTOCOL, StringComparison.Ordinal);

    private static string GetPersistantDataDirectory() => android.app.Activity.current.getFilesDir();

    private static string GetTemporaryCacheDirectory() => android.app.Activity.current.getCacheDir();

    private void Init()
    {
        string folder = cachePath.TrimEnd('/');
        var found = new List<(CacheFileInfo info, DateTime used)>();
        try
        {
            if (!Directory.Exists(folder))
                return;
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                string leaf = Path.GetFileName(file);
                // Data files drive the scan: an info file without data, or a ".tmp" file left by
                // an interrupted write, is not indexed.
                if (!leaf.EndsWith(DATA_FILE_EXT, StringComparison.Ordinal))
                    continue;
                string entry = leaf[..^DATA_FILE_EXT.Length];
                if (!IsSafeName(entry))
                    continue;
                var cfi = new CacheFileInfo(entry);
                cfi.LoadMeta(cachePath, encrypted);
                filesDict[entry] = cfi;
                found.Add((cfi, filesLru != null ? File.GetLastAccessTimeUtc(file) : default));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was indexed so far stays.
        }
        finally
        {
            // Runs even when the scan broke off. Entries already indexed would otherwise have no
            // node, and so would never be counted against the capacity or evicted.
            if (filesLru != null)
            {
                foreach ((CacheFileInfo info, DateTime _) in found.OrderBy(f => f.used))
                    info.lruNode = filesLru.AddLast(info);
            }
        }
    }

    private void Clean()
    {
        if (filesLru == null)
            return;
        // RemoveFile takes the node out of the list, so the count falls on each turn and the loop
        // ends.
        while (filesLru.Count > capacity && filesLru.First != null)
            RemoveFile(filesLru.First.Value);
    }

    private bool EnsureDirectory() => FileOps.EnsureDirectory(cachePath.TrimEnd('/'));

    /// <summary>Stamps the data file's access time ourselves: mount options may keep the system from doing it.</summary>
    private void Touch(CacheFileInfo cfi)
    {
        if (filesLru == null)
            return;
        try
        {
            // A failure here costs only the accuracy of the use order that Init rebuilds at the
            // next start; the order in memory is already right.
            string path = GetPath(cfi.filename);
            if (File.Exists(path))
                File.SetLastAccessTimeUtc(path, WallClock.utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void FetchToCache(string filename, string? uri, int rangeStart, int rangeEnd, Action<TarvexHttp?, bool> onCompletion)
    {
        filesDict.TryGetValue(filename, out CacheFileInfo? existing);
        // Kept apart from freshness: a copy that covers the range but is stale can still be
        // revalidated, or served when the request fails.
        bool canSatisfy = existing != null && existing.CanSatisfyRange(rangeStart, rangeEnd);
        if (existing != null && canSatisfy && !existing.HasExpired())
        {
            SetFileUsed(existing);
            onCompletion(null, true);
            return;
        }
        if (pendingFetches.TryGetValue(filename, out PendingRequest? pending))
        {
            // The waiter is added to the running request and gets its result from Notify.
            pending.onCompletion += onCompletion;
            return;
        }
        if (uri == null || !Uri.TryCreate(uri, UriKind.Absolute, out Uri? address))
        {
            // Without a usable absolute address no request can be made, so a stored copy that
            // covers the range is served even when stale.
            onCompletion(null, canSatisfy);
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Get, address);
        // Validators are sent only when the stored copy covers the range. Otherwise a 304 could
        // come back for bytes the cache does not hold.
        if (existing != null && canSatisfy)
        {
            if (existing.lastModified > WallClock.Earliest)
                request.Headers.TryAddWithoutValidation("If-Modified-Since", TarvexHttp.DateString(existing.lastModified));
            if (!string.IsNullOrEmpty(existing.etag))
                request.Headers.TryAddWithoutValidation("If-None-Match", existing.etag);
        }
        // An end of 0 leaves the range open: 100 and 0 ask for "bytes=100-", 0 and 499 for
        // "bytes=0-499". With both at 0 the whole file is requested.
        if (rangeStart != 0 || rangeEnd != 0)
            request.Headers.Range = new RangeHeaderValue(rangeStart, rangeEnd == 0 ? null : rangeEnd);
        pendingFetches[filename] = new PendingRequest(onCompletion);
        bool existed = existing != null;
        TarvexHttp http = TarvexHttp.Request(request, null);
        http.onResponse = done => OnFetched(done, filename, uri, existed, canSatisfy);
    }

    private void OnFetched(TarvexHttp http, string filename, string uri, bool existed, bool couldSatisfy)
    {
        // The request is unlisted before any handler runs, so a handler that fetches the same
        // entry again does not join a request that has already finished.
        pendingFetches.Remove(filename, out PendingRequest? pending);
        Action<TarvexHttp?, bool>? handlers = pending?.onCompletion;
        // A 206 with a "bytes" Content-Range counts as success even when the exchange reports an
        // error.
        bool failed = http.errorMessage != null && !IsValidPartial(http);
        if (!failed && (http.text != null || http.bytes != null) && http.response != null)
        {
            try
            {
                // The caching rules compare this with the length of a 206 range and refuse to
                // store a body that was cut short.
                long bodyLength = http.bytes?.LongLength ?? Encoding.UTF8.GetByteCount(http.text ?? "");
                TryStoreCacheInfo(http.response, uri, filename, path => WriteBody(path, http), bodyLength);
            }
            catch (Exception)
            {
                // Storing is best effort; the waiting callers still get the body.
            }
            // Waiters get the body from the exchange whether or not it was stored, so caching
            // rules or a full disk do not cost them the result.
            Notify(handlers, http, false);
            return;
        }
        if (existed)
        {
            if (http.response != null && (int)http.response.StatusCode == 304 && filesDict.ContainsKey(filename))
            {
                try
                {
                    // No body is written for a 304: only the record, such as its expiry, is
                    // renewed. The result is not needed, as the stored copy is served either way.
                    TryStoreCacheInfo(http.response, uri, filename, null);
                }
                catch (Exception)
                {
                }
            }
            // The entry is looked up again because it may have been evicted or removed while the
            // request was under way. A copy that did not cover the range is no fallback, and its
            // waiters get nothing.
            Notify(handlers, null, couldSatisfy && filesDict.ContainsKey(filename));
            return;
        }
        Notify(handlers, null, false);
    }

    /// <summary>
    /// The path is the temporary one chosen by TryStoreCacheInfo. Returning false makes it delete
    /// that file and leave the existing entry unchanged.
    /// </summary>
    private bool WriteBody(string path, TarvexHttp http) =>
        http.bytes != null
            ? Persist.WriteAllBytes(path, http.bytes, encrypted, durable: true)
            : Persist.WriteAllText(path, http.text ?? "", encrypted, durable: true);

    private static void Notify(Action<TarvexHttp?, bool>? handlers, TarvexHttp? http, bool useCached)
    {
        if (handlers == null)
            return;
        // The handlers are called one by one because invoking the combined delegate would stop at
        // the first exception.
        foreach (Action<TarvexHttp?, bool> handler in handlers.GetInvocationList().Cast<Action<TarvexHttp?, bool>>())
        {
            try
            {
                handler(http, useCached);
            }
            catch (Exception)
            {
                // One waiter's fault must not keep the others from their result.
            }
        }
    }

    private void ReadStoredRange(string filename, int rangeStart, int rangeEnd, Action<byte[]?> onCompletion)
    {
        if (!filesDict.TryGetValue(filename, out CacheFileInfo? cfi))
        {
            onCompletion(null);
            return;
        }
        if (rangeStart == 0 && rangeEnd == 0)
        {
            Persist.ReadAllBytesAsync(GetPath(filename), bytes => onCompletion(bytes), encrypted);
            return;
        }
        // TryConvertRange turns this into the inclusive last byte, using the recorded length when
        // the end is 0. For an entry holding bytes 100 to 199 of 500, a request for 120 to 149
        // reads 30 bytes from file offset 20.
        int last = rangeEnd;
        // An encrypted data file cannot be read by position.
        if (encrypted || !cfi.TryConvertRange(rangeStart, ref last))
        {
            onCompletion(null);
            return;
        }
        // The data file of a partial entry holds its bytes from partialStart on.
        Persist.ReadByteRangeAsync(GetPath(filename), rangeStart - cfi.partialStart, last - rangeStart + 1, bytes => onCompletion(bytes));
    }

    private static byte[]? SliceAnswer(TarvexHttp? http, int rangeStart, int rangeEnd)
    {
        byte[]? bytes = http?.bytes;
        if (bytes == null || http?.response == null)
            return null;
        // A 206 body is already the requested slice. Any other answer is taken as the whole file,
        // from a server that ignored the range, and is cut below.
        if ((int)http.response.StatusCode == 206 || (rangeStart == 0 && rangeEnd == 0))
            return bytes;
        // The end is clamped to the body: of 1000 bytes, 990 to 0 gives the last 10, and a start
        // of 1200 lies past the end and gives null.
        int last = rangeEnd != 0 && rangeEnd < bytes.Length ? rangeEnd : bytes.Length - 1;
        return last >= rangeStart ? bytes[rangeStart..(last + 1)] : null;
    }

    private static void LoadFromResources<T>(string uri, Func<T?> load, Action<T?> onCompletion) where T : class =>
        OnlineRoutines.Start(DeliverNextFrame(load, onCompletion));

    private static IEnumerator DeliverNextFrame<T>(Func<T?> load, Action<T?> onCompletion) where T : class
    {
        // Waiting a frame first means the callback does not run inside the caller's own call. A
        // failed load is delivered as null, while exceptions from the callback itself are not
        // caught here.
        yield return null;
        T? value = null;
        try
        {
            value = load();
        }
        catch (Exception)
        {
        }
        onCompletion(value);
    }
}
