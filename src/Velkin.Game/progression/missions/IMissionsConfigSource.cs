namespace Velkin.Game.Progression;

/// <summary>The remote side of the missions configuration: its address, its text and how long that text stays fresh.</summary>
public interface IMissionsConfigSource
{
    /// <summary>Calls back on the main thread with the configured address, or null/empty when there is none.</summary>
    void GetAddress(Action<string?> onAddress);

    /// <summary>Calls back on the main thread with the fresh text, a cached copy, or null.</summary>
    void FetchText(string uri, Action<string?> onText);

    /// <summary>When the cached copy of that address goes stale; null when the cache keeps no record of it.</summary>
    DateTime? GetExpiry(string uri);
}
