using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The games-services sign-in state. The desktop has no games service: no sign-in is attempted, so every flag
/// stays false and <see cref="SignedInEvent"/> never fires.
/// </summary>
public sealed class GameCenter_GPGSManager : Behaviour
{
    private static bool _signInDialogAllowed;

    public static GameCenter_GPGSManager? instance { get; private set; }

    public static event Action<bool>? SignedInEvent;

    public static bool UserSignInComplete { get; set; }

    public static bool SignInPending { get; set; }

    public static bool UserSignedIn { get; set; }

    public static bool SignInDialogAllowed
    {
        get => _signInDialogAllowed;
        set => _signInDialogAllowed = value;
    }

    public static void Create()
    {
        if (instance is { } existing && existing) return;
        if (AppHost.current is { } app && app) instance = app.gameObject.AddComponent<GameCenter_GPGSManager>();
    }

    public static void SignIn()
    {
    }

    /// <summary>Whether anyone listens; the event itself is never raised on the desktop.</summary>
    internal static bool hasSignInListeners => SignedInEvent is not null;

    static GameCenter_GPGSManager() => ProcessState.Register(typeof(GameCenter_GPGSManager), ResetState);

    internal static void ResetState()
    {
        instance = null;
        SignedInEvent = null;
        UserSignInComplete = SignInPending = UserSignedIn = _signInDialogAllowed = false;
    }
}
