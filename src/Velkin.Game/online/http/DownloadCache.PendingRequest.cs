namespace Velkin.Game.Online.Http;

public sealed partial class DownloadCache
{
    /// <summary>A fetch under way and everybody waiting for it.</summary>
    private sealed class PendingRequest
    {
        public PendingRequest(Action<TarvexHttp?, bool> first)
        {
            onCompletion = first;
        }

        /// <summary>Each handler takes the exchange (or none) and whether to read the stored copy.</summary>
        public Action<TarvexHttp?, bool>? onCompletion { get; set; }
    }
}
