/*
 * Creates the application object and starts the services that live with it. Create makes the named
 * object and adds the component, whose Awake runs the base setup first, then creates the input,
 * attribution and replay services, loads the cached purchase packs and adds the built-in
 * notification before the local notifications service. Mute and unmute requests go straight to
 * GameManager.
 */
using Velkin.Game.Base;
using Velkin.Game.Replay;
using Velkin.Game.UI;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.App;

/// <summary>The game's application object: created once, when the first game scene starts, and set up in a fixed order.</summary>
public sealed class VelkinGlobal : Global
{
    /// <summary>
    /// Shares the AppHost constant because platform callbacks address the object by this name; a
    /// separate literal could drift from it.
    /// </summary>
    public const string ObjectName = AppHost.ObjectName;

    public const string AppStoreId = "1583920476";

    public const string CodedNotificationId = "SPECIAL_CARS_FOR_COINS";
    private const string CashIcon = "res:Common/NotificationIcons/Cash";

    public static void Create()
    {
        // The second test treats a destroyed instance as missing, so Create can build a new object
        // after the old one is gone, while a repeated call with a live one does nothing.
        if (instance is { } existing && existing) return;
        new GameObject(ObjectName).AddComponent<VelkinGlobal>();
    }

    protected override void Awake()
    {
        base.Awake();
        Gamepad.Create();
        TarvexAppsFlyer.Setup(OnlineSettings.attributionDevKey, AppStoreId, Application.identifier);
        InputManager.instance = gameObject.AddComponent<InputManager>();
        VelkinReplayManager.Create();
        PurchasePacks.LoadAllFromCache();
        CodedNotifications();
        gameObject.AddComponent<LocalNotificationsService>();
    }

    /// <summary>
    /// The message text is ignored, here and in UnmuteGame.
    /// </summary>
    public override void MuteGame(string message) => GameManager.MuteGame();

    public override void UnmuteGame(string message) => GameManager.UnmuteGame();

    /// <summary>The built-in notification offering the special cars for coins.</summary>
    public static void CodedNotifications()
    {
        var grey = new Color(64f / 255f, 64f / 255f, 64f / 255f, 1f);
        var notification = new TarvexMessages.Notification
        {
            id = CodedNotificationId,
            title = "t9n:specialcarsviacoins.title",
            sub = "t9n:notification.expand",
            icon = new TarvexMessages.ImageInfo(CashIcon, true, grey),
            persist = true,
        };
        // The popup is built at each tap rather than at startup, and its icon is tinted white
        // where the notification's is grey.
        notification.onTap = () => TarvexMessages.ShowPopup(new TarvexMessages.Popup
        {
            head = "t9n:specialcarsviacoins.title",
            body = "t9n:specialcarsviacoins.message",
            icon = new TarvexMessages.ImageInfo(CashIcon, true, new Color(1f, 1f, 1f, 1f)),
            buttons = [new TarvexMessages.Popup.ButtonInfo()],
        });
        TarvexMessages.AddNotification(notification);
    }

    /// <summary>Packs are defined only by the remote cache in this game.</summary>
    public static void LoadCodedPacks() { }
}
