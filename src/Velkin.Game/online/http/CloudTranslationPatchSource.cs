using Velkin.Game.Core;

namespace Velkin.Game.Online.Http;

/// <summary>
/// The remote translation patches: the patch-list address named by the master configuration, and texts
/// fetched through the "translations" download cache (in the app's files folder, unlimited, unencrypted).
/// </summary>
public sealed class CloudTranslationPatchSource : TranslationPatchSource
{
    private DownloadCache? cache;

    public DownloadCache downloadCache => cache ??= new DownloadCache(Translation.CACHE_NAME, false, -1, false);

    public override void GetPatchListAddress(Action<string?> answer) =>
        CloudConfig.GetCurrent(config => answer(config?.translationPatchConfigUri));

    public override void FetchText(string uri, Action<string?> answer) => downloadCache.FetchText(uri, answer);

    public override DateTime? GetExpiry(string uri) => downloadCache.GetFileInfo(uri, true)?.expiry;
}
