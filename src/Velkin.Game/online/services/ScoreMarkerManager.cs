using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// Signs beside the road at the distances of leaderboard scores (and of the ghost during a ghost race). Scores are
/// asked for at every run start and handed to road sections as they are generated, nearest first.
/// </summary>
public class ScoreMarkerManager : Behaviour
{
    public const string LEADERBOARD_ID = Leaderboards.DISTANCE_LEADERBOARD;

    /// <summary>A score's distance in metres is its depth plus this: where the run starts.</summary>
    public const float START_DEPTH = -2000f;

    /// <summary>The manager of the game scene, or null when there is none.</summary>
    public static ScoreMarkerManager? instance;

    public GameObject? markerTemplate;
    public LeaderboardScore[]? scores;
    public int nextScore = -1;

    private Action<Action>? subscribeRunStart, unsubscribeRunStart;
    private Action<Action<IScoreMarkerSection>>? forEachActiveSection;
    private Func<float?>? ghostDistance;

    /// <summary>
    /// The game scene hands in the run-start event, the road's live sections and the ghost's distance, since the
    /// run, the road and the replays sit above this layer.
    /// </summary>
    public void Connect(Action<Action> subscribe, Action<Action> unsubscribe, Action<Action<IScoreMarkerSection>> sections, Func<float?> ghost)
    {
        subscribeRunStart = subscribe;
        unsubscribeRunStart = unsubscribe;
        forEachActiveSection = sections;
        ghostDistance = ghost;
    }

    protected override void Awake() => instance = this;

    protected override void Start() => subscribeRunStart?.Invoke(OnGameStarted);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        unsubscribeRunStart?.Invoke(OnGameStarted);
    }

    public void OnGameStarted()
    {
        scores = null;
        nextScore = -1;
        Leaderboards.GetScores(LEADERBOARD_ID, true, GKLeaderboardTimeScope.AllTime, 0, 25, OnScoresReceived);
    }

    public void OnScoresReceived(LeaderboardScore[]? received)
    {
        if (received is null || received.Length == 0) return;
        var list = new List<LeaderboardScore>(received);
        if (ghostDistance?.Invoke() is { } ghost)
            list.Add(new LeaderboardScore { player = new LeaderboardScore.Player("", "", "Ghost"), value = (long)(ghost * 1000.0) });
        list.Sort(static (a, b) => b.value.CompareTo(a.value));
        scores = list.ToArray();
        nextScore = scores.Length - 1;
        forEachActiveSection?.Invoke(AddMarkers);
    }

    /// <summary>Places every pending score whose depth the section reaches; the rest wait for later sections.</summary>
    public void AddMarkers(IScoreMarkerSection section)
    {
        if (nextScore < 0 || scores is null) return;
        float endZ = section.GetEndPoint().position.Z;
        while (nextScore >= 0)
        {
            var score = scores[nextScore];
            float zPos = score.value / 1000f + START_DEPTH;
            if (zPos > endZ) break;
            if (markerTemplate is not null && EngineObject.Instantiate(markerTemplate).GetComponent<ScoreMarker>() is { } marker)
                marker.Setup(section, zPos, score.player.displayName);
            nextScore--;
        }
    }

    static ScoreMarkerManager() => ProcessState.Register(typeof(ScoreMarkerManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
