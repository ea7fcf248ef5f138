namespace Velkin.Game.Online.android.content;

/// <summary>A connection to a platform service; the desktop offers none, so binding never succeeds.</summary>
public class ServiceConnection
{
    public const int BIND_AUTO_CREATE = 1;

    public bool bound { get; private set; }

    public event Action<os.IBinder>? onConnected;

    public event Action? onDisconnected;

    public void onServiceConnected(string name, object binder) => onConnected?.Invoke(new os.IBinder(binder));

    public void onServiceDisconnected(string name) => onDisconnected?.Invoke();

    /// <summary>False when no service matches, which on the desktop is always.</summary>
    public bool Bind(app.Activity activity, string intentName, string packageName) => false;

    public bool Bind(app.Activity activity, Intent intent, int flags)
    {
        bound = false;
        return bound;
    }

    public void Unbind(app.Activity activity)
    {
        if (bound)
            bound = false;
    }
}
