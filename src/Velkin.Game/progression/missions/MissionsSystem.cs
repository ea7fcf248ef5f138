using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>
/// The missions engine: statistics fed as queued modifications, derived per-round and per-day statistics,
/// achievement conditions measured from bases, ranks, reward sets, events and its own save file. All state is
/// process-wide; creating the component starts the engine and its per-frame step drives it. Nothing in the game
/// adds the component: a host does, and subclasses it to grant rewards.
/// </summary>
public partial class MissionsSystem : Behaviour
{
    public const string STAT_LOGGED_IN = "logged_in";
    public const string STAT_ROUNDS = "rounds";
    public const string STAT_ACHIEVEMENTS_COMPLETED = "achievements_completed";
    public const string CONFIG_FILE_NAME = "missions.json";

    /// <summary>Queued modifications wait this long after the previous pass.</summary>
    public static readonly TimeSpan STAT_MOD_INTERVAL = TimeSpan.FromSeconds(4);

    /// <summary>Seconds of game time between two asks for progressive statistics.</summary>
    public const float PROGRESSIVE_INTERVAL = 2.5f;

    internal static readonly DateTime LowestDate = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    internal static readonly DateTime HighestDate = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    private static readonly string[] NoStats = Array.Empty<string>();

    public static MissionsSystem? instance { get; private set; }

    internal static Config config_ = new();
    internal static Config? nextConfig;
    internal static IReadOnlyList<string> shippedStats = NoStats;
    internal static User? user_;
    internal static StatsCollection? statsCollection_;
    internal static bool bSavingRequired;
    private static bool needsGrantDigitalProductItemFinalize;

    private float lastProgressiveStatUpdate;

    public static bool Available => true;

    /// <summary>The statistics view; the engine must have been created.</summary>
    public static StatsCollection Stats => statsCollection_ ?? throw NotCreated();

    public static bool roundActive => user_ is { roundActive_: true };

    /// <summary>The configuration in use.</summary>
    public static Config config => config_;

    /// <summary>The player's record, once the engine is created.</summary>
    public static User? user => user_;

    public static bool Allowed() => instance != null && instance._Allowed();

    /// <summary>Requests a save, performed by the next per-frame step.</summary>
    public static void Save() => bSavingRequired = true;

    protected override void Awake()
    {
        instance = this;
        LinkAnalytics();
        statMods_.Clear();
        LoadShippedConfig();
        user_ = LoadUser();
        AddStatMod(STAT_LOGGED_IN, StatOp.Add, 1);
        statsCollection_ = new StatsCollection(user_.stats);
        Process();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => Step();

    /// <summary>One per-frame step: one main-thread action, then statistics, then configuration swaps, then saving.</summary>
    internal void Step()
    {
        RunOneMainThreadAction();
        float now = MissionsHost.gameTime();
        if (roundActive && now - lastProgressiveStatUpdate > PROGRESSIVE_INTERVAL)
        {
            lastProgressiveStatUpdate = now;
            if (ApplyProgressiveStats())
            {
                ApplyStatMods();
                Process();
            }
        }
        else if (hasStatMods && StatModsDue())
        {
            ApplyStatMods();
            Process();
        }
        else if (nextConfig != null)
        {
            config_ = nextConfig;
            nextConfig = null;
            onChangedMissionsConfig?.Invoke();
            Process();
        }
        else if (patchExpired)
        {
            DownloadMissionsConfig();
        }

        if (needsGrantDigitalProductItemFinalize)
        {
            GrantDigitalProductFinalize();
            needsGrantDigitalProductItemFinalize = false;
        }
        if (bSavingRequired)
            Save_();
    }

    // A clock put back behind the last pass would otherwise hold modifications until it catches up again.
    private static bool StatModsDue()
    {
        DateTime now = MissionsHost.utcNow;
        DateTime last = currentUser.lastProcessed_;
        return now < last || now - last >= STAT_MOD_INTERVAL;
    }

    protected virtual bool _Allowed() => true;

    protected virtual bool ApplySessionStats() => false;

    protected virtual void GrantDigitalProduct(string product, int quantity)
    {
    }

    protected virtual void GrantDigitalProductFinalize()
    {
    }

    protected virtual void LinkAnalytics()
    {
    }

    protected virtual bool ApplyProgressiveStats() => false;

    protected virtual void _StartRound()
    {
    }

    protected virtual void _EndRound()
    {
    }

    internal static User currentUser => user_ ?? throw NotCreated();

    private static InvalidOperationException NotCreated() =>
        new("MissionsSystem: the engine has not been created (add the component first).");

    private static void Grant(string? product, long quantity) => instance?.GrantDigitalProduct(product ?? "", (int)quantity);

    static MissionsSystem() => ProcessState.Register(typeof(MissionsSystem), ResetStatics);

    /// <summary>Forgets every process-wide value; for tests and a host that starts the engine again.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        config_ = new Config();
        nextConfig = null;
        shippedStats = NoStats;
        user_ = null;
        statsCollection_ = null;
        bSavingRequired = false;
        needsGrantDigitalProductItemFinalize = false;
        ResetStatMods();
        ResetPatch();
        ResetDelivery();
        ResetRounds();
        ResetMainThreadActions();
        onChangedMissionsConfig = null;
        onProcess = null;
        onRewardOffered = null;
        onRewardOwed = null;
        onRewardOwedAwarded = null;
        onMissionsRefreshed = null;
        random = new();
        utcNow = default;
        year = 0;
        day = week = month = 0;
    }
}
