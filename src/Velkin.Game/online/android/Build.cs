using Velkin.Game.Base;

namespace Velkin.Game.Online.android.os;

/// <summary>The platform's SDK level; the desktop reports 0.</summary>
public static class Build
{
    public static int sdkVersion { get; private set; } = -1;

    /// <summary>The level the desktop answers with; read once.</summary>
    public static Func<int> platformSdk { get; set; } = () => 0;

    public static int GetSdkVersion()
    {
        if (sdkVersion < 0)
            sdkVersion = platformSdk();
        return sdkVersion;
    }

    static Build() => ProcessState.Register(typeof(Build), ResetStatics);

    private static void ResetStatics()
    {
        platformSdk = () => 0;
        sdkVersion = -1;
    }
}
