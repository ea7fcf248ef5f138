namespace Velkin.Game.Online.android.os;

/// <summary>An in-memory parcel: values are read back in the order they were written.</summary>
public sealed class Parcel
{
    private readonly Queue<object?> values = new();

    private Parcel()
    {
    }

    public object jo => values;

    public static Parcel obtain() => new();

    public void recycle() => values.Clear();

    public void writeInterfaceToken(string name) => values.Enqueue(name);

    public void enforceInterface(string name)
    {
        if (ReadValue() as string != name)
            throw new InvalidOperationException($"{nameof(Parcel)}.{nameof(enforceInterface)}: the parcel was not written for {name}");
    }

    public void writeInt(int value) => values.Enqueue(value);

    public void writeLong(long value) => values.Enqueue(value);

    public void writeString(string? value) => values.Enqueue(value);

    public void writeStrongBinder(object handle) => values.Enqueue(handle);

    public void writeStrongBinder(Binder binder) => values.Enqueue(binder);

    /// <summary>No remote call ever runs on the desktop, so there is no exception to read.</summary>
    public void readException()
    {
    }

    public int readInt() => ReadValue() is int value ? value : 0;

    public string? readString() => ReadValue() as string;

    internal void WriteValue(object? value) => values.Enqueue(value);

    internal object? ReadValue() => values.Count > 0 ? values.Dequeue() : null;
}
