namespace Velkin.Game.Replay;

/// <summary>
/// Timestamped visual effects (kind, position, rotation, optional velocity), dispatched once
/// each when playback time passes them.
/// Layout: i16 version, u16 count; for a non-empty list the item times, then per item a byte
/// kind, three f32 position, the rotation as three signed fixed points, a bool "has velocity"
/// and, if set, the velocity as three unsigned fixed points. That last form only holds
/// components within [0, 1); others come back clamped to that range.
/// </summary>
public sealed class FxRecordingSystem
{
    public const int VERSION = 1;

    public readonly record struct FxItem(float timestamp, int type, Vector3 position, Quaternion rotation, Vector3 velocity);

    private List<FxItem> itemList = new(20);

    public FxRecordingSystem(Action<int, Vector3, Quaternion> result)
    {
        this.result = result;
    }

    public FxRecordingSystem(Action<int, Vector3, Quaternion, Vector3> resultWithVelocity)
    {
        this.resultWithVelocity = resultWithVelocity;
    }

    public int current { get; private set; }

    public IReadOnlyList<FxItem> items => itemList;

    public Action<int, Vector3, Quaternion>? result { get; set; }

    public Action<int, Vector3, Quaternion, Vector3>? resultWithVelocity { get; set; }

    public void AddFxItem(int type, float timestamp, Vector3 position, Quaternion rotation) =>
        AddFxItem(type, timestamp, position, rotation, Vector3.Zero);

    public void AddFxItem(int type, float timestamp, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        itemList.Add(new FxItem(timestamp, type, position, rotation, velocity));
        current++;
    }

    /// <summary>Delivers, in order, every pending effect whose time lies strictly before <paramref name="timestamp"/>.</summary>
    public void Update(float timestamp)
    {
        while (current < itemList.Count && timestamp > itemList[current].timestamp)
        {
            FxItem item = itemList[current];
            current++;
            result?.Invoke(item.type, item.position, item.rotation);
            resultWithVelocity?.Invoke(item.type, item.position, item.rotation, item.velocity);
        }
    }

    public void Reset() => current = 0;

    public void Write(BinaryWriter writer)
    {
        writer.Write((short)VERSION);
        ReplayFunctions.WriteListCount(writer, itemList.Count);
        if (itemList.Count == 0) return;
        ReplayFunctions.EncodeTimestamps(writer, itemList.ConvertAll(item => item.timestamp));
        foreach (FxItem item in itemList)
        {
            writer.Write(checked((byte)item.type));
            ReplayFunctions.WriteVector3(writer, item.position, crushed: false);
            ReplayFunctions.WriteQuaternion(writer, item.rotation, bFixedPoint: true, compress: true);
            bool hasVelocity = item.velocity != Vector3.Zero;
            writer.Write(hasVelocity);
            if (hasVelocity) ReplayFunctions.WriteVector3(writer, item.velocity, crushed: true);
        }
    }

    /// <summary>Replaces the items with those read; the version is not compared.</summary>
    public void Read(BinaryReader reader)
    {
        reader.ReadInt16();
        // The count is written as u16: reading it unsigned keeps lists above 32767 items.
        int count = reader.ReadUInt16();
        var read = new List<FxItem>(count);
        if (count > 0)
        {
            float[] times = ReplayFunctions.DecodeTimestamps(reader, count);
            foreach (float t in times)
            {
                int type = reader.ReadByte();
                Vector3 position = ReplayFunctions.ReadVector3(reader, crushed: false);
                Quaternion rotation = ReplayFunctions.ReadQuaternion(reader, bFixedPoint: true, compress: true);
                Vector3 velocity = reader.ReadBoolean() ? ReplayFunctions.ReadVector3(reader, crushed: true) : Vector3.Zero;
                read.Add(new FxItem(t, type, position, rotation, velocity));
            }
        }
        itemList = read;
    }
}
