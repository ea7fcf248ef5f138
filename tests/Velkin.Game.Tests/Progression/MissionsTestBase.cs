using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Tests.Online;

namespace Velkin.Game.Tests.Progression;

/// <summary>
/// A missions engine over a test's own configuration text, save folder, wall clock, game clock and remote source.
/// The engine's state is process-wide, so these tests run in the runtime collection, one at a time.
/// </summary>
[Collection("Runtime")]
public abstract class MissionsTestBase : IDisposable
{
    protected const string Root = "TestRoot";

    protected MissionsTestBase()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        folder = Directory.CreateTempSubdirectory("velkin-missions-").FullName;
        MissionsHost.clock = clock;
        MissionsHost.gameTime = () => gameSeconds;
        MissionsHost.resourceRoot = () => Root;
        MissionsHost.loadTextResource = path => path == Root + "/missions.json" ? configText : null;
        MissionsHost.appVersion = () => appVersion;
        MissionsHost.persistentDataPath = () => folder;
        MissionsHost.configSource = () => source;
        MissionsSystem.random = new System.Random(7);
    }

    protected string folder { get; }

    private protected ManualClock clock { get; } = new(new DateTimeOffset(2024, 6, 12, 10, 0, 0, TimeSpan.Zero));

    protected float gameSeconds { get; set; }

    protected string? configText { get; set; }

    protected string appVersion { get; set; } = "1.5.0";

    protected FakeConfigSource source { get; } = new();

    protected static MissionsSystem.User user => MissionsSystem.user!;

    /// <summary>Starts the engine as a host would, with the recording subclass.</summary>
    protected TestMissions CreateEngine(string? json = null)
    {
        if (json != null) configText = json;
        return new GameObject("missions").AddComponent<TestMissions>();
    }

    /// <summary>Queues a modification and applies it at once, as the frame step does once it is due.</summary>
    protected static void Mod(string stat, MissionsSystem.StatOp op, long amount)
    {
        MissionsSystem.AddStatMod(stat, op, amount);
        MissionsSystem.ApplyStatMods();
    }

    protected static long Stat(string name) => MissionsSystem.Stats.TryGetValue(name, out long v) ? v : -999;

    protected void SetUtc(int y, int m, int d, int h = 12) => clock.SetUtc(new DateTimeOffset(y, m, d, h, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        Persist.FlushPendingSaves(TimeSpan.FromSeconds(10));
        ProcessState.Reset();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Grants and round hooks recorded; progressive reports fed from a list.</summary>
    public class TestMissions : MissionsSystem
    {
        public readonly List<(string product, int qty)> grants = new();
        public readonly List<string> calls = new();
        public Func<bool>? progressive;

        protected override void GrantDigitalProduct(string product, int quantity) => grants.Add((product, quantity));

        protected override void _StartRound() => calls.Add("_StartRound");

        protected override void _EndRound() => calls.Add("_EndRound");

        protected override bool ApplySessionStats()
        {
            calls.Add("ApplySessionStats");
            return false;
        }

        protected override bool ApplyProgressiveStats() => progressive?.Invoke() ?? false;

        public static bool Report(string stat, int value) => UpdateProgressiveStat(stat, value);
    }

    /// <summary>A remote side answering at once with what the test put in it.</summary>
    public sealed class FakeConfigSource : IMissionsConfigSource
    {
        public string? address = "https://missions.test/missions.json";
        public string? text;
        public DateTime? expiry;
        public int fetches;

        public void GetAddress(Action<string?> onAddress) => onAddress(address);

        public void FetchText(string uri, Action<string?> onText)
        {
            fetches++;
            onText(text);
        }

        public DateTime? GetExpiry(string uri) => expiry;
    }
}
