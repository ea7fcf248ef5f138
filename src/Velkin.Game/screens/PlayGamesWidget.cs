using Velkin.Game.Base;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Screens;

/// <summary>
/// The games-service corner of the title: a sign-in button while no player is signed in, the player's button once
/// one is. The desktop never signs in, so the sign-in button shows and, once pressed, stays disabled: also on the
/// widgets that later title screens make, since the attempt they would wait for is still unanswered.
/// </summary>
public class PlayGamesWidget : Behaviour
{
    public const string SignInButtonPath = "SignInButton";
    public const string UserButtonPath = "UserButton";

    public static PlayGamesWidget? instance;

    /// <summary>A sign-in was asked for and no result has come back.</summary>
    public static bool signInUnanswered { get; private set; }

    public Transform? signInButtonXform;
    public Button? signInButton;
    public Transform? userButtonXform;
    public Button? userButton;

    protected override void Awake()
    {
        GameCenter_GPGSManager.SignedInEvent += OnSignInResult;
        var t = transform;
        signInButton = ScreenChild.Button(t, SignInButtonPath, OnSignInPressed);
        signInButtonXform = signInButton?.transform;
        userButton = ScreenChild.Button(t, UserButtonPath, OnUserPressed);
        userButtonXform = userButton?.transform;
        if (signInUnanswered) ScreenChild.SetInteractable(signInButton, false);
        instance = this;
    }

    protected override void OnEnable() =>
        ShowSignedIn(GameCenter_GPGSManager.UserSignInComplete && GameCenter_GPGSManager.UserSignedIn);

    protected override void OnDestroy()
    {
        GameCenter_GPGSManager.SignedInEvent -= OnSignInResult;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Both buttons interactable or not, when a widget exists.</summary>
    public static void EnableInteraction(bool enable)
    {
        if (instance is not { } widget || !widget) return;
        ScreenChild.SetInteractable(widget.signInButton, enable);
        ScreenChild.SetInteractable(widget.userButton, enable);
    }

    /// <summary>Makes sure the platform exists; it holds no details to show here.</summary>
    public void FetchUserDetails() => _ = PlayGamesPlatform.instance;

    private void OnSignInResult(bool signedIn)
    {
        signInUnanswered = false;
        ScreenChild.SetInteractable(signInButton, true);
        ScreenChild.SetInteractable(userButton, true);
        ShowSignedIn(signedIn);
    }

    private void ShowSignedIn(bool signedIn)
    {
        if (signedIn) FetchUserDetails();
        ScreenChild.SetActive(userButtonXform?.gameObject, signedIn);
        ScreenChild.SetActive(signInButtonXform?.gameObject, !signedIn);
    }

    /// <summary>No answer ever comes on the desktop, so the button stays disabled until one does.</summary>
    private void OnSignInPressed()
    {
        signInUnanswered = true;
        ScreenChild.SetInteractable(signInButton, false);
        GameCenter_GPGSManager.SignIn();
    }

    private static void OnUserPressed()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        HUDManager.instance?.GoToScreen(HUDManager.Screen.PlayGames);
    }

    static PlayGamesWidget() => ProcessState.Register(typeof(PlayGamesWidget), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        signInUnanswered = false;
    }
}
