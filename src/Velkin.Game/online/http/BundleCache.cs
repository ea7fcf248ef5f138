/*
 * Keeps one folder in step with a parsed list of files. SetConfig replaces the list and counts
 * every item as missing, Scan then marks those already on disk, and DownloadAll fetches the rest,
 * each finished request starting the next through OnDownloadComplete. items, remainingBytes and
 * neededItems describe the same list and move together: SetConfig sets them and MarkPresent lowers
 * the counts. PopulateFromResources writes files without touching the counts, so a Scan has to
 * follow before they are seen. Clean works on what the last Scan found.
 */
using System.Collections;
using System.Security.Cryptography;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Online.Http;

/// <summary>
/// A local copy of the files a signed bundle list describes: missing ones downloaded six at a time, each checked
/// by size and MD5 and stored under its MD5 text; the folder can also be seeded from one packed resource.
/// </summary>
public sealed partial class BundleCache
{
    public const int MAX_CONCURRENT_DOWNLOADS = 6;
    private const string PARTIAL_SUFFIX = ".part";

    private static bool bundlesUnsupportedLogged;

    /// <summary>
    /// Logical name to index in items, compared by exact case; a name listed twice leads to its
    /// last entry.
    /// </summary>
    private readonly Dictionary<string, int> itemLookup = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests under way for the present list; its length is what holds downloads to the limit.
    /// </summary>
    private readonly List<TarvexHttp> currentReq = new(MAX_CONCURRENT_DOWNLOADS);
    /// <summary>
    /// Null until a usable list was read. SetConfig puts a new array here each time, so the
    /// reference itself tells an old list from the present one.
    /// </summary>
    private Item[]? items;
    private string[]? unused;
    /// <summary>
    /// Also the sign that a run goes on: once it is null, OnDownloadComplete starts no further
    /// request.
    /// </summary>
    private Action<bool>? completionHandler;
    private bool pauseDownload;

    public BundleCache(string name)
    {
        // The closing slash matters, because file names are appended to this path directly.
        cachePath = android.app.Activity.current.getCacheDir() + "/" + name + "/";
    }

    public string cachePath { get; }

    public string? sourceUri { get; private set; }

    /// <summary>Bytes still to download; a list of absurd sizes tops out rather than wrapping to negative.</summary>
    public int neededSize => (int)Math.Min(remainingBytes, int.MaxValue);

    /// <summary>
    /// Kept as a long, since the sizes of a list may add up to more than an int holds.
    /// </summary>
    private long remainingBytes;

    public int neededItems { get; private set; }

    public IReadOnlyList<Item> itemList => items ?? [];

    public IReadOnlyList<string> unusedFiles => unused ?? [];

    public int requestsUnderWay => currentReq.Count;

    public void SetConfig(string config, string? defaultUri)
    {
        // A new list ends a run of the old one: its requests no longer count against the six, and whoever waits hears.
        var running = currentReq.ToArray();
        currentReq.Clear();
        foreach (var http in running) http.Abort();
        SendCompletionResult(false);
        sourceUri = defaultUri;
        items = null;
        itemLookup.Clear();
        unused = null;
        remainingBytes = 0;
        neededItems = 0;

        // Text that is no JSON object leaves items null, so IsReady stays false. An empty "items"
        // list, by contrast, gives an empty array with nothing needed and is ready at once.
        if (Json.Parse(config) is not IReadOnlyDictionary<string, object?> map) return;
        var root = new DataRecord(map, "bundle list");
        if (root.Has("src")) sourceUri = root.String("src");
        object? listed = root.Raw("items");
        root.Done();
        if (listed is not IReadOnlyList<object?> list)
        {
            if (listed is not null) DataReport.Report(root.where, "\"items\" should be a list");
            return;
        }

        var loaded = new Item[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            // An element that is no object still takes its place in the list, as an item without a name.
            var entry = new DataRecord(list[i] as IReadOnlyDictionary<string, object?> ?? Empty, $"{root.where} items[{i}]");
            if (list[i] is not IReadOnlyDictionary<string, object?>) DataReport.Report(entry.where, "an item that is no object");
            string name = entry.String("name") ?? "";
            string source = entry.String("src") ?? "";
            // An entry without "src" is fetched under its own name. Size and crc are clamped
            // rather than cast, so 3000000000 becomes 2147483647 instead of a negative number.
            loaded[i] = new Item
            {
                fullName = name,
                source = source.Length == 0 ? name : source,
                size = ToInt(entry.Long("size", 0)),
                md5 = entry.String("md5") ?? "",
                crc = ToInt(entry.Long("crc", 0)),
            };
            entry.Done();
            // Such an item still counts in neededItems and fails the check of its download, so
            // IsReady cannot turn true while the list holds it.
            if (!loaded[i].hasValidMd5) Debug.LogWarning("Bundle item \"" + name + "\" has no usable MD5 and will never be stored");
            if (loaded[i].size < 0) DataReport.Report(entry.where, "a negative \"size\"");
            // A negative size adds nothing here, and MarkPresent takes off the same amount, so the
            // sum returns to zero when all items are present.
            remainingBytes += Math.Max(loaded[i].size, 0);
            itemLookup[name] = i;
        }
        items = loaded;
        neededItems = loaded.Length;
    }

    private static readonly Dictionary<string, object?> Empty = [];

    private static int ToInt(long n) => (int)Math.Clamp(n, int.MinValue, int.MaxValue);

    public bool Exists() => Directory.Exists(cachePath);

    public bool IsReady() => items is not null && neededItems == 0;

    public int GetRemainingDownloadSize() => neededSize;

    /// <summary>
    /// Compares names and lengths only; content is hashed when it is downloaded, not here. Without
    /// a list or a folder nothing changes, and unused keeps its value.
    /// </summary>
    public void Scan()
    {
        if (items is null || !Directory.Exists(cachePath)) return;
        try
        {
            var files = Directory.GetFiles(cachePath).Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.Ordinal);
            var used = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < items.Length; i++)
            {
                // A ref into the array, because Item is a struct and MarkPresent would otherwise
                // change a copy.
                ref Item item = ref items[i];
                if (!item.hasValidMd5 || !files.Contains(item.md5)) continue;
                used.Add(item.md5);
                string path = cachePath + item.md5;
                // A file of the wrong length is deleted, so the item stays needed and is fetched
                // again.
                if (new FileInfo(path).Length == item.size) MarkPresent(ref item);
                else File.Delete(path);
            }
            // Takes in every file no usable item names, including ".part" files left by a broken
            // write. It is assigned last, so an I/O error on the way leaves the earlier value.
            unused = files.Where(f => !used.Contains(f)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Does nothing before a Scan. If a deletion fails, unused is kept and a later call goes
    /// through the names again; File.Delete accepts those already gone.
    /// </summary>
    public void Clean()
    {
        if (unused is null) return;
        try
        {
            foreach (string name in unused) File.Delete(cachePath + name);
            unused = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void DownloadAll(Action<bool>? onComplete)
    {
        completionHandler = onComplete;
        pauseDownload = false;
        if (items is null) return;
        if (neededItems == 0)
        {
            // Nothing to fetch means no completion would ever come.
            SendCompletionResult(true);
            return;
        }
        // Spreads the first requests over the list: 20 items give a stride of 3 and starts at 0,
        // 3, 6, 9, 12 and 15. Under six items the stride is 0, and DownloadNext steps past those
        // already downloading.
        int stride = items.Length / MAX_CONCURRENT_DOWNLOADS;
        int start = 0;
        while (currentReq.Count < MAX_CONCURRENT_DOWNLOADS && currentReq.Count < neededItems)
        {
            if (DownloadNext(start, OnDownloadComplete) < 0) break;
            start += stride;
        }
    }

    /// <summary>
    /// The run is answered with false by OnDownloadComplete when the last request has ended, not
    /// here. The loop uses a copy because completions remove from currentReq.
    /// </summary>
    public void PauseDownload()
    {
        pauseDownload = true;
        foreach (var http in currentReq.ToArray()) http.Abort();
    }

    /// <summary>Fills the folder from a resource holding every item's content one after another in list order.</summary>
    public IEnumerator PopulateFromResources(string packFilePath)
    {
        var request = Resources.LoadAsync<TextAsset>(packFilePath);
        while (!request.isDone) yield return null;
        byte[]? bytes = (request.asset as TextAsset)?.bytes;
        Resources.UnloadAsset(request.asset);
        if (bytes is null) yield break;
        // The semaphore is polled once a frame with no waiting time, so the writing on the worker
        // never blocks the caller's thread.
        var done = PopulateFromPackDataAsync(bytes);
        while (!done.Wait(0)) yield return null;
    }

    private SemaphoreSlim PopulateFromPackDataAsync(byte[] packData)
    {
        var signal = new SemaphoreSlim(0, 1);
        // Item is a struct, so the clone holds its own values and a SetConfig during the work does
        // not disturb the worker.
        var snapshot = (Item[]?)items?.Clone() ?? [];
        WorkerPool.Run(() =>
        {
            try
            {
                if (!EnsureDirectory()) return;
                int offset = 0;
                foreach (var item in snapshot)
                {
                    // Each offset is the sum of the sizes before it, so one bad size makes the
                    // rest unreadable. Sizes 10 and 20 in a pack of 25 bytes store the first item
                    // and stop at the second, as 30 is past the end.
                    if (item.size < 0 || offset + item.size > packData.Length) return;
                    // An item without a usable MD5 is not written, yet its bytes are still stepped
                    // over below.
                    if (item.hasValidMd5 && !WriteItem(item, packData.AsSpan(offset, item.size))) return;
                    offset += item.size;
                }
            }
            finally
            {
                // In a finally block so that the waiting coroutine ends on every early return too.
                signal.Release();
            }
        });
        return signal;
    }

    /// <summary>The stored file of the item with that logical name; null for a name the list does not hold.</summary>
    public string? GetFilePath(string filePath) =>
        items is not null && itemLookup.TryGetValue(filePath, out int index) ? GetFilePath(items[index]) : null;

    /// <summary>
    /// Gives the path whether or not the file has been downloaded.
    /// </summary>
    private string? GetFilePath(Item item) => item.hasValidMd5 ? cachePath + item.md5 : null;

    /// <summary>The desktop build has no engine content bundles.</summary>
    public object? LoadBundleSync(string filePath)
    {
        LogBundlesUnsupported();
        return null;
    }

    public object? LoadBundleAsync(string filePath)
    {
        LogBundlesUnsupported();
        return null;
    }

    private static void LogBundlesUnsupported()
    {
        if (bundlesUnsupportedLogged) return;
        bundlesUnsupportedLogged = true;
        Debug.Log("Content bundles are not available on the desktop; bundle loads give nothing");
    }

    public byte[]? LoadDataSync(string filePath) => GetFilePath(filePath) is { } path ? Persist.ReadAllBytes(path, false) : null;

    public void LoadDataAsync(string filePath, Action<byte[]?> dataCallback)
    {
        if (GetFilePath(filePath) is { } path) Persist.ReadAllBytesAsync(path, dataCallback, false);
        else MainThread.Post(() => dataCallback(null));
    }

    private bool EnsureDirectory() => FileOps.EnsureDirectory(cachePath);

    /// <summary>
    /// Lower case, to match the only form hasValidMd5 accepts.
    /// </summary>
    private static string CalcMD5String(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    private bool FetchToCache(int index, Action<int, TarvexHttp, bool> onCompletion)
    {
        // The two parts are joined as they are, so any slash between them must come from the list
        // or the default address.
        var http = TarvexHttp.Request("GET", sourceUri + items![index].source, (byte[]?)null);
        if (http is null) return false;
        items[index].downloading = true;
        var config = items;
        http.onResponse = done =>
        {
            // An answer for a list since replaced: the new list dropped its request.
            if (!ReferenceEquals(config, items)) return;
            ref Item item = ref items[index];
            // Cleared before the outcome is known, so a failed item can be picked again by a later
            // run.
            item.downloading = false;
            // Runs from cheap to costly and stops at the first failure: error, length, hash, then
            // disk. The item counts as present only once its file is stored.
            bool ok = done.errorMessage is null && done.bytes is { } bytes && bytes.Length == item.size
                      && item.hasValidMd5 && CalcMD5String(bytes) == item.md5 && EnsureDirectory() && WriteItem(item, bytes);
            if (ok) MarkPresent(ref item);
            onCompletion(index, done, ok);
        };
        currentReq.Add(http);
        return true;
    }

    /// <summary>
    /// Looks for a missing, idle item from the given index on and wraps round once; returns the
    /// index started or -1. After item 9 of 10, index 10 is out of range and the search begins at
    /// 0.
    /// </summary>
    private int DownloadNext(int item, Action<int, TarvexHttp, bool> onComplete)
    {
        int count = items!.Length;
        int index = item >= count || item < 0 ? 0 : item;
        for (int step = 0; step < count; step++, index = (index + 1) % count)
        {
            if (items[index].exists || items[index].downloading) continue;
            if (FetchToCache(index, onComplete)) return index;
            // An address that cannot even be requested fails the run like a failed download.
            SendCompletionResult(false);
            return -1;
        }
        return -1;
    }

    private void OnDownloadComplete(int item, TarvexHttp http, bool success)
    {
        currentReq.Remove(http);
        // Tested before the pause, so a run whose last file arrives while pausing still reports
        // success.
        if (neededItems == 0)
        {
            SendCompletionResult(true);
            return;
        }
        if (pauseDownload)
        {
            if (currentReq.Count == 0) SendCompletionResult(false);
            return;
        }
        if (!success)
        {
            SendCompletionResult(false);
            return;
        }
        // Items in flight are still counted in neededItems, so 3 running with 3 needed means none
        // is left to start.
        if (completionHandler is not null && currentReq.Count < neededItems) DownloadNext(item + 1, OnDownloadComplete);
    }

    private void SendCompletionResult(bool success)
    {
        // Cleared before the call, so a handler runs at most once and may itself start a new
        // DownloadAll without losing its handler.
        var handler = completionHandler;
        completionHandler = null;
        handler?.Invoke(success);
    }

    private void MarkPresent(ref Item item)
    {
        // Makes repeated scans harmless to the counts: an item is taken off once.
        if (item.exists) return;
        item.exists = true;
        remainingBytes -= Math.Max(item.size, 0);
        neededItems -= 1;
    }

    /// <summary>Written beside its final name and renamed, so a failed write never leaves a partial file under an MD5 name.</summary>
    private bool WriteItem(Item item, ReadOnlySpan<byte> content)
    {
        string path = cachePath + item.md5;
        string partial = path + PARTIAL_SUFFIX;
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                // Forces the bytes to disk before the rename; otherwise a crash could leave a
                // full-length file with wrong content, which Scan would accept by its length.
                file.Flush(true);
            }
            File.Move(partial, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileOps.Delete(partial);
            return false;
        }
    }

    static BundleCache() => ProcessState.Register(typeof(BundleCache), ResetStatics);

    private static void ResetStatics()
    {
        bundlesUnsupportedLogged = false;
    }
}
