using Velkin.Game.Base;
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
    public InputField? nameInputField;
    public Button? submitNameButton;
    public Text? feedbackText;
    public Animator? feedbackTextAnimator;
    public Transform? spinnerTransform;
    public int leaderboardCount = 1;
    public int currentLeaderboard = -1;

    /// <summary>The name last submitted in the sign-up dialog; empty until one is. Kept in memory only.</summary>
    public string playerName = "";

    /// <summary>Raised with a valid name when the player submits it.</summary>
    public event Action<string>? onNameSubmitted;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        connectFacebook = ScreenChild.Get<Button>(t, ConnectFacebookPath);
        leaderboardsDialog = ScreenChild.Get<PopupDialog>(t, LeaderboardDialogPath);
        leaderboardEntryDialog = ScreenChild.Get<PopupDialog>(t, LeaderboardEntryDialogPath);
        signUpDialog = ScreenChild.Get<PopupDialog>(t, SignUpDialogPath);
        nameInputField = ScreenChild.Get<InputField>(t, NameInputFieldPath);
        submitNameButton = ScreenChild.Get<Button>(t, SubmitNamePath);
        ScreenChild.SetActive(submitNameButton?.gameObject, false);
        if (nameInputField is { } field)
        {
            field.characterLimit = PlayerName.MaxLength;
            field.characterFilter = PlayerName.Allowed;
            // The submit button stands only while the name would be taken.
            field.onValueChanged.AddListener(name => ScreenChild.SetActive(submitNameButton?.gameObject, PlayerName.IsValid(name)));
            field.onSubmit.AddListener(_ => SubmitName());
        }
        submitNameButton?.onClick.AddListener(SubmitName);
        feedbackText = ScreenChild.Get<Text>(t, FeedbackTextPath);
        feedbackTextAnimator = feedbackText?.GetComponentInParent<Animator>(true);
        spinnerTransform = ScreenChild.Find(t, SpinnerPath);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the typed name when it is valid and closes the sign-up dialog; an invalid one stays to be mended.</summary>
    public void SubmitName()
    {
        if (nameInputField is not { } field || !PlayerName.IsValid(field.text)) return;
        playerName = field.text;
        signUpDialog?.Dismiss();
        onNameSubmitted?.Invoke(playerName);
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

    static LeaderboardsScreen() => ProcessState.Register(typeof(LeaderboardsScreen), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
