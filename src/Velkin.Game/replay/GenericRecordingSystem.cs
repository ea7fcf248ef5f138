namespace Velkin.Game.Replay;

/// <summary>
/// A timestamped list of values, dispatched once each when playback time passes them.
/// Layout: u16 version, u16 count; for a non-empty list the item times, then what
/// <see cref="onWrite"/> writes per item, then what <see cref="onWriteList"/> writes.
/// </summary>
public sealed class GenericRecordingSystem<T>
{
    public const int VERSION = 1;

    public readonly record struct GenericItem(float timestamp, T data);

    private List<GenericItem> itemList = new(20);

    public GenericRecordingSystem(Action<T>? result, Func<BinaryReader, T>? onRead, Action<BinaryWriter, T>? onWrite)
        : this(result, onRead, onWrite, null, null)
    {
    }

    public GenericRecordingSystem(
        Action<T>? result,
        Func<BinaryReader, T>? onRead,
        Action<BinaryWriter, T>? onWrite,
        Action<BinaryReader, GenericRecordingSystem<T>>? onReadList,
        Action<BinaryWriter, GenericRecordingSystem<T>>? onWriteList)
    {
        this.result = result;
        this.onRead = onRead;
        this.onWrite = onWrite;
        this.onReadList = onReadList;
        this.onWriteList = onWriteList;
    }

    /// <summary>The dispatch cursor: index of the next item to deliver.</summary>
    public int current { get; private set; }

    public IReadOnlyList<GenericItem> items => itemList;

    public Action<T>? result { get; set; }

    public Func<BinaryReader, T>? onRead { get; }

    public Action<BinaryWriter, T>? onWrite { get; }

    public Action<BinaryReader, GenericRecordingSystem<T>>? onReadList { get; }

    public Action<BinaryWriter, GenericRecordingSystem<T>>? onWriteList { get; }

    public bool active => current < itemList.Count;

    public void AddItem(float timestamp, T data)
    {
        itemList.Add(new GenericItem(timestamp, data));
        current++;
    }

    /// <summary>Delivers, in order, every pending item whose time lies strictly before <paramref name="timestamp"/>.</summary>
    public void Update(float timestamp)
    {
        while (current < itemList.Count && timestamp > itemList[current].timestamp)
        {
            T data = itemList[current].data;
            current++;
            result?.Invoke(data);
        }
    }

    public void Reset() => current = 0;

    public T[] GetItems()
    {
        var values = new T[itemList.Count];
        for (int i = 0; i < values.Length; i++) values[i] = itemList[i].data;
        return values;
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write((ushort)VERSION);
        ReplayFunctions.WriteListCount(writer, itemList.Count);
        if (itemList.Count == 0) return;
        ReplayFunctions.EncodeTimestamps(writer, itemList.ConvertAll(item => item.timestamp));
        if (onWrite != null)
            foreach (GenericItem item in itemList) onWrite(writer, item.data);
        onWriteList?.Invoke(writer, this);
    }

    /// <summary>Replaces the items with those read; the version is not compared.</summary>
    public void Read(BinaryReader reader)
    {
        reader.ReadUInt16();
        int count = reader.ReadUInt16();
        var read = new List<GenericItem>(count);
        if (count > 0)
        {
            float[] times = ReplayFunctions.DecodeTimestamps(reader, count);
            foreach (float t in times) read.Add(new GenericItem(t, onRead != null ? onRead(reader) : default!));
        }
        itemList = read;
        if (count > 0) onReadList?.Invoke(reader, this);
    }
}
