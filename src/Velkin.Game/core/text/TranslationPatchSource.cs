using Velkin.Game.Online;

namespace Velkin.Game.Core;

/// <summary>
/// Where translation patches come from: the patch-list address named by the remote master configuration,
/// and texts fetched through the "translations" download cache. Answers may arrive at once or on a later
/// frame, always on the main thread. Tests derive their own.
/// </summary>
public class TranslationPatchSource
{
    private readonly Func<DownloadCache> cache;

    public TranslationPatchSource(Func<DownloadCache> cache) => this.cache = cache;

    /// <summary>Delivers the patch-list address of the current master configuration, or null.</summary>
    public virtual void GetPatchListAddress(Action<string?> answer) =>
        CloudConfig.GetCurrent(config => answer(config?.translationPatchConfigUri));

    /// <summary>Delivers the fetched text, the cached copy when the fetch fails or nothing changed, or null.</summary>
    public virtual void FetchText(string uri, Action<string?> answer) => cache().FetchText(uri, answer);

    /// <summary>Expiry of the cache's entry for the address, or null when it keeps none.</summary>
    public virtual DateTime? GetExpiry(string uri) => cache().GetFileInfo(uri, true)?.expiry;
}
