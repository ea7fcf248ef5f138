using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The analytics client's scene component. Events are kept in memory only: nothing on the desktop sends them,
/// so tests and the debug views can read what a session would have reported.
/// </summary>
public sealed class GoogleAnalyticsClient : Behaviour
{
    private static readonly List<Hit> Hits = [];

    public readonly record struct Hit(string category, string action, string label, long value);

    public static GoogleAnalyticsClient? instance { get; private set; }

    public static IReadOnlyList<Hit> recorded => Hits;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LogEvent(string category, string action, string label, long value) => Hits.Add(new Hit(category, action, label, value));

    internal static void ClearRecorded() => Hits.Clear();

    static GoogleAnalyticsClient() => ProcessState.Register(typeof(GoogleAnalyticsClient), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
