namespace Velkin.Game.Online.android.os;

/// <summary>A local binder whose transactions go to <see cref="onTransact"/>.</summary>
public class Binder
{
    public Binder()
    {
        token = new IBinder(new object());
    }

    public IBinder token { get; }

    /// <summary>A call from the platform side.</summary>
    public bool transact(int code, Parcel data, Parcel reply, int flags) => onTransact(code, data, reply, flags);

    public virtual bool onTransact(int code, Parcel data, Parcel reply, int flags) => token.transact(code, data, reply, flags);
}
