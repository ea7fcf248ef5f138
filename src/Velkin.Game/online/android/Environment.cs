namespace Velkin.Game.Online.android.os;

/// <summary>Shared storage: on the desktop, the external cache folder, always mounted.</summary>
public static class Environment
{
    public const string MEDIA_MOUNTED = "mounted";

    public static string getExternalStorageState() => MEDIA_MOUNTED;

    public static string getExternalStorageDirectory() => AppFolders.externalCacheDir;
}
