/*
 * Keeps a table of load handlers by file name and a flag that is true between Create and
 * ResetState. Create has to run before AddFileHandler, since the table does not exist until then.
 * Saving, deleting and resolving return true without using their arguments.
 */
using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>The cloud save: its operations fix the interface and store nothing.</summary>
public sealed class TarvexCloudSave : Behaviour
{
    private static Dictionary<string, Action<byte[][]>>? storedFileLoaders;

    public static bool active { get; private set; }

    public static IReadOnlyDictionary<string, Action<byte[][]>>? fileLoaders => storedFileLoaders;

    public static void Create()
    {
        if (AppHost.current is { } app && app) app.gameObject.AddComponent<TarvexCloudSave>();
        // Ordinal comparison makes the names case-sensitive. Each call starts an empty table, so
        // handlers have to be added after it.
        storedFileLoaders = new Dictionary<string, Action<byte[][]>>(StringComparer.Ordinal);
        GameCenter_GPGSManager.SignedInEvent += OnSignin;
        active = true;
    }

    /// <summary>One handler per name; false before <see cref="Create"/> or for a name already taken.</summary>
    public static bool AddFileHandler(string filename, Action<byte[][]> handler) => storedFileLoaders?.TryAdd(filename, handler) ?? false;

    public static void FetchFiles()
    {
    }

    public static void OnSignin(bool signedIn)
    {
    }

    public static bool SaveFile(string filename, byte[] data) => true;

    public static bool DeleteFile(string filename) => true;

    public static bool ResolveFile(string filename, byte[] data) => true;

    static TarvexCloudSave() => ProcessState.Register(typeof(TarvexCloudSave), ResetState);

    internal static void ResetState()
    {
        // Only Create sets active, so the handler is removed only if it was added.
        if (active) GameCenter_GPGSManager.SignedInEvent -= OnSignin;
        storedFileLoaders = null;
        active = false;
    }
}
