namespace Velkin.Game.Online.android.os;

/// <summary>A handle to a remote object; the desktop has none, so every transaction fails.</summary>
public class IBinder
{
    public const int FIRST_CALL_TRANSACTION = 1;
    public const int LAST_CALL_TRANSACTION = 16777215;
    public const int INTERFACE_TRANSACTION = 1598968902;
    public const int FLAG_ONEWAY = 1;

    public IBinder(object jo)
    {
        this.jo = jo;
    }

    public object jo { get; }

    public virtual bool transact(int code, Parcel data, Parcel reply, int flags) => false;
}
