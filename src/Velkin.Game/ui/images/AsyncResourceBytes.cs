using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// The loading routine of the asynchronous picture components: bytes of a raw-bytes text resource, from a
/// per-component-class cache or loaded without blocking the frame, polled once per frame on the application object.
/// </summary>
internal static class AsyncResourceBytes
{
    public static void Load(Behaviour requester, Dictionary<string, byte[]> cache, string path, Action<byte[]> onLoaded)
    {
        // The application object outlives scenes; without one the requester runs the routine itself.
        Behaviour host = AppHost.current is { } g && g ? g : requester;
        host.StartCoroutine(Routine(cache, path, onLoaded));
    }

    private static System.Collections.IEnumerator Routine(Dictionary<string, byte[]> cache, string path, Action<byte[]> onLoaded)
    {
        if (cache.TryGetValue(path, out var known))
        {
            onLoaded(known);
            yield break;
        }
        var request = Resources.LoadAsync<TextAsset>(path);
        while (!request.isDone) yield return null;
        if (request.asset is not TextAsset text) yield break;
        var bytes = text.bytes;
        if (!cache.TryAdd(path, bytes)) bytes = cache[path];
        onLoaded(bytes);
    }

    /// <summary>The resource path: the override or the object's name, put into the format when there is one.</summary>
    public static string PathFor(string overrideName, string objectName, string? format)
    {
        string name = string.IsNullOrEmpty(overrideName) ? objectName : overrideName;
        return format is null ? name : format.Replace("{0}", name, StringComparison.Ordinal);
    }
}
