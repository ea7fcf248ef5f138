/*
 * Owns the chests through one lazily created instance: the daily chest in its own slot and the
 * others in a list. Save writes the daily record, a count and then the listed records, and Load
 * reads them in that order through helpers that report short or invalid data by their result
 * instead of throwing. AddChest and RemoveChest tell subscribers once the list has been changed.
 */
using System.Buffers.Binary;
using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>The daily chest and the tiered chests, saved as one block of a binary save stream.</summary>
public sealed class RewardChestManager
{
    /// <summary>
    /// Four bytes of tier, eight of ticks and four of status.
    /// </summary>
    private const int RECORD_BYTES = 16;

    private static RewardChestManager? _instance;
    private readonly List<RewardChest> storedChests = [];

    public static event Action<RewardChest>? onChestAdded;
    public static event Action<RewardChest>? onChestRemoved;

    private RewardChestManager()
    {
    }

    public static RewardChestManager instance => _instance ??= new RewardChestManager();

    /// <summary>
    /// A chest compares itself with this reference to know that it is the daily one, so once Load
    /// replaces it the old object counts as tiered.
    /// </summary>
    public RewardChest dailyChest { get; private set; } = new(0);

    public IReadOnlyList<RewardChest> chests => storedChests;

    public void AddChest(RewardChest chest)
    {
        storedChests.Add(chest);
        onChestAdded?.Invoke(chest);
    }

    public void RemoveChest(RewardChest chest)
    {
        storedChests.Remove(chest);
        onChestRemoved?.Invoke(chest);
    }

    /// <summary>
    /// Counts the New and PreCountdown chests; the daily chest is not in the list and is left out.
    /// </summary>
    public int GetUntimedChestsCount() =>
        storedChests.Count(c => c.status is not (RewardChest.Status.CountingDown or RewardChest.Status.ReadyToOpen));

    public void Save(BinaryWriter bin)
    {
        WriteRecord(bin, dailyChest);
        bin.Write(storedChests.Count);
        foreach (var chest in storedChests) WriteRecord(bin, chest);
    }

    /// <summary>
    /// Reads the block written by <see cref="Save"/>. A truncated or corrupt record loads as no chest (a fresh
    /// daily chest in the daily slot) and the rest of the block is not trusted: false, with a warning.
    /// </summary>
    public bool Load(BinaryReader bin, int versionMinor, int versionMajor)
    {
        // Subscribers hear of each loaded chest through AddChest, but not of the chests cleared
        // here.
        storedChests.Clear();
        var daily = ReadRecord(bin);
        dailyChest = daily ?? new RewardChest(0);
        if (daily is null) return Reject("daily chest");
        if (!TryReadInt(bin, out int count) || count < 0) return Reject("chest count");
        for (int i = 0; i < count; i++)
        {
            // Chests read before the bad record stay: if the third of five is corrupt, two remain
            // and the result is false.
            if (ReadRecord(bin) is not { } chest) return Reject("chest " + i);
            AddChest(chest);
        }
        return true;
    }

    private static bool Reject(string what)
    {
        Debug.LogWarning("Reward chests: the saved " + what + " is truncated or corrupt and was dropped");
        return false;
    }

    private static void WriteRecord(BinaryWriter bin, RewardChest chest)
    {
        bin.Write(chest.tier);
        bin.Write(chest.openDate.Ticks);
        bin.Write((int)chest.status);
    }

    private static RewardChest? ReadRecord(BinaryReader bin)
    {
        // The buffer is exactly one record long, so the read cannot take bytes of the next one.
        Span<byte> record = stackalloc byte[RECORD_BYTES];
        if (bin.BaseStream.ReadAtLeast(record, RECORD_BYTES, throwOnEndOfStream: false) < RECORD_BYTES) return null;
        int tier = BinaryPrimitives.ReadInt32LittleEndian(record[..4]);
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(record[4..12]);
        int status = BinaryPrimitives.ReadInt32LittleEndian(record[12..]);
        // The DateTime constructor throws for ticks outside this range, so they are checked before
        // it is called.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return null;
        if (status is < (int)RewardChest.Status.New or > (int)RewardChest.Status.ReadyToOpen) return null;
        return new RewardChest(tier, new DateTime(ticks, DateTimeKind.Utc), (RewardChest.Status)status);
    }

    private static bool TryReadInt(BinaryReader bin, out int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        bool whole = bin.BaseStream.ReadAtLeast(bytes, 4, throwOnEndOfStream: false) == 4;
        // A short read gives zero, which is also a valid count, so callers must check the result
        // first.
        value = whole ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : 0;
        return whole;
    }

    static RewardChestManager() => ProcessState.Register(typeof(RewardChestManager), ResetStatics);

    internal static void ResetStatics()
    {
        _instance = null;
        onChestAdded = null;
        onChestRemoved = null;
    }
}
