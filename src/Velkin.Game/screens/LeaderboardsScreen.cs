using Velkin.Game.UI;

namespace Velkin.Game.Screens;

/// <summary>
/// The shell of the online replay leaderboards: collapsible panels of rows, a name sign-up dialog, a social
/// connect button, a feedback line and a working spinner. Nothing in the game shows it or fetches scores; its
/// parts and the filling of rows are complete for when something does.
/// </summary>
public partial class LeaderboardsScreen : Behaviour
{
    public const string ConnectFacebookPath = "ConnectFacebook";
    public const string LeaderboardDialogPath = "LeaderboardDialog";
    public const string LeaderboardEntryDialogPath = "LeaderboardEntryDialog";
    public const string SignUpDialogPath = "SignUpDialog";
    public const string NameInputFieldPath = "SignUpDialog/Dialog/InputField";
    public const string SubmitNamePath = "SignUpDialog/Dialog/Submit";
    public const string FeedbackTextPath = "Feedback/Text";
    public const string SpinnerPath = "WorkingSpinner";

    public static LeaderboardsScreen? instance;

    public Button? connectFacebook;
    public PopupDialog? leaderboardsDialog;
    public PopupDialog? leaderboardEntryDialog;
    public PopupDialog? signUpDialog;
    public Text? nameInputField;
    public Button? submitNameButton;
    public Text? feedbackText;
    public Animator? feedbackTextAnimator;
    public Transform? spinnerTransform;
    public int leaderboardCount = 1;
    public int currentLeaderboard = -1;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        connectFacebook = ScreenChild.Get<Button>(t, ConnectFacebookPath);
        leaderboardsDialog = ScreenChild.Get<PopupDialog>(t, LeaderboardDialogPath);
        leaderboardEntryDialog = ScreenChild.Get<PopupDialog>(t, LeaderboardEntryDialogPath);
        signUpDialog = ScreenChild.Get<PopupDialog>(t, SignUpDialogPath);
        nameInputField = ScreenChild.Get<Text>(t, NameInputFieldPath);
        submitNameButton = ScreenChild.Get<Button>(t, SubmitNamePath);
        ScreenChild.SetActive(submitNameButton?.gameObject, false);
        feedbackText = ScreenChild.Get<Text>(t, FeedbackTextPath);
        feedbackTextAnimator = feedbackText?.GetComponentInParent<Animator>(true);
        spinnerTransform = ScreenChild.Find(t, SpinnerPath);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The screen answers no deep-link command.</summary>
    public static void RegisterDeeplinkHandlers()
    {
    }

    /// <summary>Writes the feedback line and replays its fade; dropped while the screen is missing or hidden.</summary>
    public static void DisplayFeedbackText(string text)
    {
        if (instance is not { } screen || !screen || !screen.gameObject.activeInHierarchy) return;
        if (screen.feedbackText is { } line && line) line.text = text;
        ScreenChild.Trigger(screen.feedbackTextAnimator, "Reset");
    }
}
