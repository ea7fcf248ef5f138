namespace Velkin.Game.Replay;

/// <summary>
/// The sequence of pickup kinds spawned on the road, handed out again in order, and the claimed
/// pickups with their durations, dispatched when playback time passes them.
/// Layout: u16 version, the UInt8 list of kinds on the field, u16 claimed count; for a non-empty
/// list the claimed times, then per claimed item a byte kind and an f32 duration.
/// </summary>
public sealed class PickupRecordingSystem
{
    public const int VERSION = 1;

    public readonly record struct PickupItem(float timestamp, int pickupIndex, float duration);

    private List<PickupItem> claimed = new(20);
    private readonly List<int> onField = new(20);

    public PickupRecordingSystem(Action<int, float> applyClaimedPickup)
    {
        ArgumentNullException.ThrowIfNull(applyClaimedPickup);
        this.applyClaimedPickup = applyClaimedPickup;
    }

    public Action<int, float> applyClaimedPickup { get; }

    public IReadOnlyList<PickupItem> pickupsClaimed => claimed;

    public IReadOnlyList<int> pickupsOnField => onField;

    public int pickupOnFieldCurrent { get; private set; }

    public int pickupClaimedCurrent { get; private set; }

    public void AddPickup(int i)
    {
        onField.Add(i);
        pickupOnFieldCurrent++;
    }

    /// <summary>The next recorded kind, or -1 when none is left.</summary>
    public int GetNextPickup()
    {
        if (pickupOnFieldCurrent >= onField.Count) return -1;
        return onField[pickupOnFieldCurrent++];
    }

    public void AddClaimedPickup(float timestamp, int pickupid, float duration)
    {
        claimed.Add(new PickupItem(timestamp, pickupid, duration));
        pickupClaimedCurrent++;
    }

    public void Update(float timestamp) => UpdateClaimedPickups(timestamp);

    /// <summary>Applies, in order, every pending claim whose time lies strictly before <paramref name="timestamp"/>.</summary>
    public void UpdateClaimedPickups(float timestamp)
    {
        while (pickupClaimedCurrent < claimed.Count && timestamp > claimed[pickupClaimedCurrent].timestamp)
        {
            PickupItem item = claimed[pickupClaimedCurrent];
            pickupClaimedCurrent++;
            applyClaimedPickup(item.pickupIndex, item.duration);
        }
    }

    public void Reset()
    {
        pickupOnFieldCurrent = 0;
        pickupClaimedCurrent = 0;
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write((ushort)VERSION);
        ReplayFunctions.WriteUInt8List(writer, onField);
        ReplayFunctions.WriteListCount(writer, claimed.Count);
        if (claimed.Count == 0) return;
        ReplayFunctions.EncodeTimestamps(writer, claimed.ConvertAll(item => item.timestamp));
        foreach (PickupItem item in claimed)
        {
            writer.Write(checked((byte)item.pickupIndex));
            writer.Write(item.duration);
        }
    }

    /// <summary>Appends the kinds on the field and replaces the claimed items; the version is not compared.</summary>
    public void Read(BinaryReader reader)
    {
        reader.ReadUInt16();
        ReplayFunctions.ReadUInt8List(reader, onField);
        int count = reader.ReadUInt16();
        var read = new List<PickupItem>(count);
        if (count > 0)
        {
            float[] times = ReplayFunctions.DecodeTimestamps(reader, count);
            foreach (float t in times)
            {
                int kind = reader.ReadByte();
                float duration = reader.ReadSingle();
                read.Add(new PickupItem(t, kind, duration));
            }
        }
        claimed = read;
    }
}
