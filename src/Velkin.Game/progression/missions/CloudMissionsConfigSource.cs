using Velkin.Game.Online.Http;

namespace Velkin.Game.Progression;

/// <summary>The missions address from the master configuration, fetched through the "missions" download cache.</summary>
public sealed class CloudMissionsConfigSource : IMissionsConfigSource
{
    public const string CACHE_NAME = "missions";

    // In the internal files folder, unlimited, not encrypted.
    private readonly DownloadCache cache = new(CACHE_NAME, false, -1, false);

    public DownloadCache downloadCache => cache;

    public void GetAddress(Action<string?> onAddress) => CloudConfig.GetCurrent(config => onAddress(config?.missionsConfigUri));

    public void FetchText(string uri, Action<string?> onText) => cache.FetchText(uri, onText);

    public DateTime? GetExpiry(string uri) => cache.GetFileInfo(uri, true)?.expiry;
}
