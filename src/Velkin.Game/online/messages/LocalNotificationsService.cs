/*
 * Drives a Java notification plug-in through one lazily created handle that the clearing and
 * scheduling calls share. Pausing and quitting clear what is scheduled and then run
 * CreateLocalNotifications, the hook a subclass can override; resuming only clears. The create
 * methods build LocalPushNotification records and pass them to ScheduleLocalNotification, which
 * numbers them with notificationsCount. That count starts again only when the base hook runs, so
 * an override that schedules has to call it first.
 */
using Velkin.Game.Base;
using Velkin.Game.Online.android;

namespace Velkin.Game.Online.Messages;

/// <summary>
/// Clears the device notifications the plug-in scheduled whenever the app pauses, resumes or quits, then runs the
/// scheduling hook (which schedules nothing in this game). At most nine notifications go out between two hooks.
/// </summary>
public partial class LocalNotificationsService : Behaviour
{
    public const string NOTIFIER_CLASS = OrivovirStandIn.CLASS_NAME;
    public const string ACTIVITY_CLASS = "com.duziruvurar.extension.TarvexPlayerActivity";
    private const int MAX_NOTIFICATIONS = 9;

    public static string defaultSoundName = "";

    private AndroidJavaObject? androidJavaObject;

    public int notificationsCount { get; private set; }

    protected override void Start() => EnsureHandle();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SetLocalNotifications();
        else ClearLocalNotifications();
    }

    protected override void OnApplicationQuit() => SetLocalNotifications();

    public void ClearLocalNotifications()
    {
        if (EnsureHandle()) androidJavaObject!.CallStatic("ClearNotifications");
    }

    public void SetLocalNotifications()
    {
        // Clearing comes first, because afterwards it would remove what the hook had just
        // scheduled.
        ClearLocalNotifications();
        CreateLocalNotifications();
    }

    public void RegisterForNotifications()
    {
    }

    public virtual void CreateLocalNotifications() => notificationsCount = 0;

    public void ScheduleLocalNotification(LocalPushNotification notification)
    {
        if (!EnsureHandle()) return;
        // The count rises even for refused requests and doubles as the number given to the
        // plug-in: the first nine get 1 to 9, the tenth makes it 10 and is dropped.
        notificationsCount++;
        if (notificationsCount > MAX_NOTIFICATIONS) return;
        // Milliseconds from now: a fireDate five minutes ahead gives 300000, one already past
        // gives a negative delay.
        long delay = (long)(notification.fireDate - WallClock.localNow).TotalMilliseconds;
        androidJavaObject!.CallStatic("SetNotification", notificationsCount, delay, Application.productName, notification.alertBody, "tarvex_icon", null, "Notification");
    }

    public void CreateGiftNotification(TimeSpan timeTillGift, string msg, string action)
    {
        var notification = new LocalPushNotification { fireDate = WallClock.localNow + timeTillGift, alertBody = msg, soundName = defaultSoundName };
        if (!string.IsNullOrEmpty(action))
        {
            notification.alertAction = action;
            notification.hasAction = true;
        }
        ScheduleLocalNotification(notification);
    }

    public void CreateRetentionNotifications(IReadOnlyList<int> daysToRetain, string message) =>
        CreateRetentionNotifications(daysToRetain, daysToRetain.Select(_ => message).ToArray());

    public void CreateRetentionNotifications(IReadOnlyList<int> daysToRetain, IReadOnlyList<string> messages)
    {
        // The lists are paired by index, so messages needs at least as many entries as
        // daysToRetain; a shorter one throws after the earlier days were scheduled.
        for (int i = 0; i < daysToRetain.Count; i++)
            ScheduleLocalNotification(new LocalPushNotification { fireDate = WallClock.localNow.AddDays(daysToRetain[i]), alertBody = messages[i], soundName = defaultSoundName });
    }

    /// <summary>A failed creation is reported and tried again by the next operation.</summary>
    private bool EnsureHandle()
    {
        if (androidJavaObject is not null) return true;
        try
        {
            androidJavaObject = new AndroidJavaObject(NOTIFIER_CLASS);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("Local notifications: " + e.Message);
            return false;
        }
        // Sent once per handle, straight after creation, so that later calls find the activity
        // class set.
        androidJavaObject.CallStatic("SetActivityClassName", ACTIVITY_CLASS);
        return true;
    }

    static LocalNotificationsService() => ProcessState.Register(typeof(LocalNotificationsService), ResetStatics);

    private static void ResetStatics()
    {
        defaultSoundName = "";
    }
}
