namespace Velkin.Game.Online.android.content;

/// <summary>The app's context: its folders, package and the starting of activities.</summary>
public class Context
{
    private pm.PackageManager? packageManager;

    public Context(object jo)
    {
        this.jo = jo;
    }

    /// <summary>The wrapped platform object; on the desktop, the stand-in that answers for it.</summary>
    public object jo { get; }

    public string getPackageName() => Application.identifier;

    public pm.PackageManager getPackageManager() => packageManager ??= new pm.PackageManager(new object());

    public string getFilesDir() => AppFolders.filesDir;

    public string getCacheDir() => AppFolders.cacheDir;

    public string getExternalCacheDir() => AppFolders.externalCacheDir;

    public void startActivity(Intent intent) => DesktopIntents.Start(intent);
}
