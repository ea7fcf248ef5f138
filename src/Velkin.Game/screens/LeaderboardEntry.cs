/*
 * Fills one row of a leaderboard panel: LeaderboardItem.Fill calls Setup with a score, and Setup
 * looks up the row's child widgets by path, writes the record into those it finds and shows the
 * row.
 */
namespace Velkin.Game.Screens;

/// <summary>One leaderboard row: the player's name, rank and distance of a published run.</summary>
public class LeaderboardEntry : Behaviour
{
    public const string SocialButtonPath = "SocialButton";
    public const string NamePath = "Name";
    public const string RankPath = "Rank";
    public const string DistancePath = "Distance";

    public Button? button;
    public Text? nameText;
    public Text? rankText;
    public Text? distanceText;
    public ReplayMetaData? replay;

    protected override void Start()
    {
        FindParts();
        // The row's social link has nothing to open yet.
        button?.onClick.AddListener(static () => { });
    }

    private void FindParts()
    {
        var t = transform;
        button = ScreenChild.Get<Button>(t, SocialButtonPath);
        nameText = ScreenChild.Get<Text>(t, NamePath);
        rankText = ScreenChild.Get<Text>(t, RankPath);
        distanceText = ScreenChild.Get<Text>(t, DistancePath);
    }

    /// <summary>
    /// Looks the parts up itself because a row that begins hidden can be filled before its Start
    /// has run; a missing text is skipped and a null name is shown as empty.
    /// </summary>
    public void Setup(ReplayMetaData record)
    {
        replay = record;
        enabled = true;
        FindParts();
        if (nameText is not null) nameText.text = record.name ?? "";
        if (distanceText is not null) distanceText.text = record.GetDistance();
        if (rankText is not null) rankText.text = record.GetRank();
        gameObject.SetActive(true);
    }
}
