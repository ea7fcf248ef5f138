using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// The one file-storage utility: payloads written and read through caller handlers, optionally in an encrypted
/// envelope (16-byte IV in clear, then AES-256-CBC with PKCS#7), with temporary and backup files for safe
/// replacement, ordered background saves and worker-thread reads delivered on the main thread.
/// </summary>
public static class Persist
{
    /// <summary>Writes the payload into the stream; must not close it; may throw.</summary>
    public delegate void SaveDataHandler(Stream output);

    /// <summary>Reads the payload and tells whether it was valid; may throw.</summary>
    public delegate bool LoadDataHandler(Stream input);

    private const int IvSize = 16;
    private const int KeySize = 32;

    // The built-in key is kept as two tables so its bytes never sit together in the binary.
    private static readonly byte[] maskedKey =
    [
        0x01, 0xF6, 0x54, 0x0E, 0xC0, 0x29, 0x50, 0xCD, 0x4A, 0x89, 0x8E, 0x66, 0x3F, 0x74, 0xAD, 0x8C,
        0x0D, 0x9D, 0xFF, 0x7F, 0x01, 0x00, 0x5B, 0x15, 0x70, 0xB8, 0xAF, 0xFE, 0x65, 0x19, 0x67, 0x8B,
    ];

    private static readonly byte[] keyMask =
    [
        0xFA, 0x05, 0xF7, 0x10, 0xAC, 0xAE, 0x82, 0x2A, 0x17, 0x5B, 0xDC, 0x5E, 0x09, 0x4C, 0x77, 0xAE,
        0xB1, 0xA6, 0x5E, 0xF8, 0xEF, 0x6E, 0x11, 0x92, 0xFB, 0x85, 0xE3, 0x53, 0x25, 0x06, 0xC6, 0x74,
    ];

    private static volatile byte[] key = BuiltInKey();

    private static readonly TimeSpan PendingSaveWaitLimit = TimeSpan.FromSeconds(10);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Main files (full paths) whose last load refused them: the next backed-up save must not rotate such a file
    // into the backup, which is then the good copy.
    private static readonly HashSet<string> RefusedMains = new(StringComparer.Ordinal);

    /// <summary>Raised with the temporary file's path when a load read it successfully but could not promote it.</summary>
    public static event Action<string>? promotionFailed;

    /// <summary>
    /// The 32-byte file key. Defaults to the built-in key; a build or a test may set its own. Reading and writing
    /// must use the same key, so set it before the first save or load.
    /// </summary>
    public static byte[] cryptoKey
    {
        get => (byte[])key.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != KeySize) throw new ArgumentException($"Persist.cryptoKey must be {KeySize} bytes, not {value.Length}.", nameof(value));
            key = (byte[])value.Clone();
        }
    }

    /// <summary>Goes back to the built-in key.</summary>
    public static void ResetCryptoKey() => key = BuiltInKey();

    static Persist() => ProcessState.Register(typeof(Persist), ResetStatics);

    private static void ResetStatics()
    {
        ResetCryptoKey();
        promotionFailed = null;
    }

    /// <summary>A new copy of the key in use.</summary>
    public static byte[] GetCryptoKey() => cryptoKey;

    private static byte[] BuiltInKey()
    {
        var built = new byte[KeySize];
        for (var i = 0; i < KeySize; i++)
            built[i] = (byte)(maskedKey[i] ^ keyMask[i]);
        return built;
    }

    // ---- Writing ----

    /// <summary>Writes one file directly (truncating it). False on any error; a partly written file may remain.</summary>
    public static bool SaveDataToPath(string filePath, SaveDataHandler saveData, bool encrypted) =>
        WriteFile(filePath, saveData, encrypted, durable: false);

    /// <summary>
    /// Writes <paramref name="tempPath"/>, then swaps it in for <paramref name="filePath"/> in one rename that keeps
    /// the previous file as <paramref name="backupPath"/>. A crash at any moment leaves a loadable file set.
    /// </summary>
    public static bool SaveDataWithBackupSync(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted) =>
        SaveDataWithBackupSync(filePath, tempPath, backupPath, saveData, encrypted, out _);

    /// <summary>As <see cref="SaveDataWithBackupSync(string, string, string, SaveDataHandler, bool)"/>, with why a failed save failed.</summary>
    internal static bool SaveDataWithBackupSync(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted, out string? reason)
    {
        // The data folder may have been deleted while the game runs: make it again rather than lose the save.
        if (!EnsureFolderOf(tempPath) || !EnsureFolderOf(filePath))
        {
            reason = $"the folder {Path.GetDirectoryName(FullPath(filePath))} could not be made";
            return false;
        }
        if (!WriteFile(tempPath, saveData, encrypted, durable: true, out reason)) return false;
        bool refused = WasRefused(filePath);
        // A main file that failed its load is dropped, not rotated: the backup it would push out is the good copy.
        if (!FileOps.Replace(tempPath, filePath, refused ? null : backupPath))
        {
            reason = $"{Path.GetFileName(tempPath)} could not be moved into its place";
            return false;
        }
        if (refused) MarkRefused(filePath, false);
        return true;
    }

    /// <summary>
    /// Serialises the payload now, on the calling thread, and queues its backed-up write. Background saves run one at
    /// a time in the order they were asked for, so the payload asked for last is the one that ends in the file.
    /// </summary>
    public static bool SaveDataWithBackup(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted)
    {
        byte[] payload;
        try
        {
            using var buffer = new MemoryStream();
            saveData(buffer);
            payload = buffer.ToArray();
        }
        catch (Exception)
        {
            return false;
        }
        return BackgroundSaveQueue.Enqueue(filePath, tempPath, backupPath, payload, encrypted);
    }

    /// <summary>Queues the backed-up write of a payload already in memory (copied now).</summary>
    public static bool SaveDataWithBackup(string filePath, string tempPath, string backupPath, byte[] buffer, bool encrypted)
    {
        if (buffer is null) return false;
        return BackgroundSaveQueue.Enqueue(filePath, tempPath, backupPath, (byte[])buffer.Clone(), encrypted);
    }

    /// <summary>Waits until every queued background save has been written; false when the timeout passed first. Called when the game quits.</summary>
    public static bool FlushPendingSaves(TimeSpan timeout) => BackgroundSaveQueue.Flush(timeout);

    /// <summary>Each file whose last background save failed, with why; a later save of it that succeeds takes it off.</summary>
    public static IReadOnlyList<(string file, string reason)> FailedSaves() => BackgroundSaveQueue.FailedSaves();

    /// <summary>Writes the bytes; <paramref name="durable"/> flushes them to the disk, for a file that is renamed into place next.</summary>
    public static bool WriteAllBytes(string filePath, byte[] bytes, bool encrypted, bool durable = false)
    {
        if (bytes is null) return false;
        return WriteFile(filePath, stream => stream.Write(bytes), encrypted, durable);
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark; <paramref name="durable"/> as for <see cref="WriteAllBytes"/>.</summary>
    public static bool WriteAllText(string filePath, string contents, bool encrypted, bool durable = false)
    {
        if (contents is null) return false;
        return WriteFile(filePath, stream =>
        {
            stream.Write(Utf8NoBom.GetBytes(contents));
            stream.Flush();
        }, encrypted, durable);
    }

    /// <summary>The encrypted envelope of <paramref name="buffer"/> built in memory; null on any error.</summary>
    public static byte[]? EncryptBytes(byte[] buffer)
    {
        if (buffer is null) return null;
        try
        {
            using var output = new MemoryStream();
            WriteEnvelope(output, stream => stream.Write(buffer));
            return output.ToArray();
        }
        catch (Exception)
        {
            return null;
        }
    }

    internal static bool WriteFile(string filePath, SaveDataHandler saveData, bool encrypted, bool durable) =>
        WriteFile(filePath, saveData, encrypted, durable, out _);

    private static bool WriteFile(string filePath, SaveDataHandler saveData, bool encrypted, bool durable, out string? reason)
    {
        reason = null;
        try
        {
            using var file = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None);
            if (encrypted)
                WriteEnvelope(file, saveData);
            else
                saveData(file);
            // The backed-up write swaps this file in next: it must be on disk before the rename is.
            if (durable && file.CanWrite) file.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e)
        {
            reason = e.Message;
            return false;
        }
    }

    private static void WriteEnvelope(Stream output, SaveDataHandler saveData)
    {
        using var aes = CreateCipher();
        aes.GenerateIV();
        output.Write(aes.IV);
        using var encryptor = aes.CreateEncryptor(key, aes.IV);
        using var crypto = new CryptoStream(output, encryptor, CryptoStreamMode.Write, leaveOpen: true);
        saveData(crypto);
        if (!crypto.HasFlushedFinalBlock) crypto.FlushFinalBlock();
    }

    private static Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.KeySize = KeySize * 8;
        aes.BlockSize = IvSize * 8;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    // ---- Reading ----

    /// <summary>
    /// Loads <paramref name="filePath"/>; failing that the temporary file, which is then promoted to the main file;
    /// failing that the backup, which stays where it is. All attempts call the same handler, in that order. A
    /// damaged main file never takes the place of an existing backup: the promotion drops it, and the next
    /// backed-up save replaces it without rotating it.
    /// </summary>
    public static bool LoadDataOrBackup(string filePath, string tempPath, string backupPath, LoadDataHandler loadData, bool encrypted)
    {
        // A background save asked for earlier would otherwise be read stale, or half-written as the temporary file.
        BackgroundSaveQueue.WaitFor(PendingSaveWaitLimit, filePath, tempPath, backupPath);
        bool mainExists = File.Exists(filePath);
        if (LoadDataFromPath(filePath, loadData, encrypted))
        {
            MarkRefused(filePath, false);
            return true;
        }
        if (LoadDataFromPath(tempPath, loadData, encrypted))
        {
            // Kept as the backup only when there is none: an existing backup may be the good copy.
            string? keep = mainExists && File.Exists(backupPath) ? null : backupPath;
            // The payload is good whatever happens to the rename; losing it here would throw away the newest save.
            bool promoted = FileOps.Replace(tempPath, filePath, keep);
            MarkRefused(filePath, mainExists && !promoted);
            if (!promoted)
            {
                Debug.LogWarning($"Persist: could not promote {Path.GetFileName(tempPath)}; its payload was loaded.");
                promotionFailed?.Invoke(tempPath);
            }
            return true;
        }
        MarkRefused(filePath, mainExists);
        return LoadDataFromPath(backupPath, loadData, encrypted);
    }

    private static bool EnsureFolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(FullPath(path));
        return string.IsNullOrEmpty(folder) || FileOps.EnsureDirectory(folder);
    }

    private static void MarkRefused(string filePath, bool refused)
    {
        string key = FullPath(filePath);
        lock (RefusedMains)
        {
            if (refused) RefusedMains.Add(key);
            else RefusedMains.Remove(key);
        }
    }

    private static bool WasRefused(string filePath)
    {
        string key = FullPath(filePath);
        lock (RefusedMains) return RefusedMains.Contains(key);
    }

    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>False when the file is missing or cannot be opened; otherwise the stream load of it.</summary>
    public static bool LoadDataFromPath(string filePath, LoadDataHandler loadData, bool encrypted)
    {
        if (!File.Exists(filePath)) return false;
        FileStream file;
        try
        {
            file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (FileErrors.Is(e))
        {
            return false;
        }
        using (file)
            return LoadDataFromStream(file, loadData, encrypted);
    }

    /// <summary>
    /// Runs the handler on the stream (decrypted when <paramref name="encrypted"/>) and closes the stream. An error
    /// before the handler returns gives false; an error while closing afterwards leaves the handler's result.
    /// </summary>
    public static bool LoadDataFromStream(Stream inStream, LoadDataHandler loadData, bool encrypted)
    {
        if (inStream is null || loadData is null) return false;
        Stream reading = inStream;
        Aes? aes = null;
        ICryptoTransform? decryptor = null;
        var result = false;
        try
        {
            if (encrypted)
            {
                var iv = new byte[IvSize];
                if (StreamRead.Fill(inStream, iv) < IvSize) return false;
                // Padding makes at least one cipher block; without one the decryptor would yield an empty payload.
                var firstBlock = new byte[IvSize];
                if (StreamRead.Fill(inStream, firstBlock) < IvSize) return false;
                aes = CreateCipher();
                decryptor = aes.CreateDecryptor(key, iv);
                reading = new CryptoStream(new PrefixedReadStream(firstBlock, inStream), decryptor, CryptoStreamMode.Read, leaveOpen: false);
            }
            result = loadData(reading);
        }
        catch (Exception)
        {
            result = false;
        }
        finally
        {
            Close(reading, inStream);
            decryptor?.Dispose();
            aes?.Dispose();
        }
        return result;
    }

    private static void Close(Stream reading, Stream inStream)
    {
        try
        {
            reading.Dispose();
        }
        catch (Exception)
        {
            // A padding check at close on a payload the handler already judged.
        }
        if (!ReferenceEquals(reading, inStream))
        {
            try
            {
                inStream.Dispose();
            }
            catch (Exception)
            {
                // Nothing left to report once the handler has answered.
            }
        }
    }

    /// <summary>The stream load over a copy-free memory stream of <paramref name="data"/>; false on any error.</summary>
    public static bool LoadDataFromBytes(byte[] data, LoadDataHandler loadData, bool encrypted)
    {
        if (data is null) return false;
        return LoadDataFromStream(new MemoryStream(data, writable: false), loadData, encrypted);
    }

    /// <summary>The whole payload, decrypted when <paramref name="encrypted"/>; null when the load failed.</summary>
    public static byte[]? ReadAllBytes(string filePath, bool encrypted)
    {
        byte[]? result = null;
        var loaded = LoadDataFromPath(filePath, stream =>
        {
            result = StreamRead.ToEnd(stream);
            return true;
        }, encrypted);
        return loaded ? result : null;
    }

    /// <summary>The whole payload as text (UTF-8 unless a byte-order mark names another encoding); null when the load failed.</summary>
    public static string? ReadAllText(string filePath, bool encrypted)
    {
        string? result = null;
        var loaded = LoadDataFromPath(filePath, stream =>
        {
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
            result = reader.ReadToEnd();
            return true;
        }, encrypted);
        return loaded ? result : null;
    }

    // ---- Reading on a worker thread ----

    /// <summary>Reads the file on a worker; <paramref name="callback"/> runs once on the main thread with the bytes or null.</summary>
    public static PersistReadHandle ReadAllBytesAsync(string filePath, Action<byte[]?> callback, bool encrypted) =>
        ReadOnWorker(() => ReadAllBytes(filePath, encrypted), callback);

    /// <summary>Reads the text on a worker; <paramref name="callback"/> runs once on the main thread with the text or null.</summary>
    public static PersistReadHandle ReadAllTextAsync(string filePath, Action<string?> callback, bool encrypted) =>
        ReadOnWorker(() => ReadAllText(filePath, encrypted), callback);

    /// <summary>
    /// Reads <paramref name="length"/> bytes from <paramref name="offset"/> of an unencrypted file on a worker; a length
    /// of 0 reads to the end and a range past the end is cut there. An offset past the end gives null.
    /// </summary>
    public static PersistReadHandle ReadByteRangeAsync(string filePath, int offset, int length, Action<byte[]?> callback) =>
        ReadOnWorker(() => ReadByteRange(filePath, offset, length), callback);

    internal static byte[]? ReadByteRange(string filePath, int offset, int length)
    {
        if (offset < 0 || length < 0) return null;
        try
        {
            using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var available = file.Length - offset;
            if (available < 0) return null;
            var count = length == 0 || available < length ? available : length;
            if (count > Array.MaxLength) return null;
            if (offset > 0) file.Seek(offset, SeekOrigin.Begin);
            var bytes = new byte[count];
            var read = StreamRead.Fill(file, bytes);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static PersistReadHandle ReadOnWorker<T>(Func<T?> read, Action<T?> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        var handle = new PersistReadHandle();
        void Deliver(T? value)
        {
            try
            {
                callback(value);
            }
            finally
            {
                handle.MarkDone();
            }
        }
        try
        {
            WorkerPool.Run(read, job => Deliver(job.exception is null ? job.result : null));
        }
        catch (Exception e) when (e is NotSupportedException or OutOfMemoryException or InvalidOperationException)
        {
            MainThread.Post(() => Deliver(null));
        }
        return handle;
    }
}
