namespace Velkin.Game.Online.android.content.pm;

/// <summary>The package manager; the desktop has none of the platform's optional features.</summary>
public sealed class PackageManager
{
    public PackageManager(object jo)
    {
        this.jo = jo;
    }

    public object jo { get; }

    public bool hasSystemFeature(string name) => false;
}
