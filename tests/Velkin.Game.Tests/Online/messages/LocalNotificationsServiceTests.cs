using Velkin.Game.Base;
using Velkin.Game.Online.android;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class LocalNotificationsServiceTests : IDisposable
{
    private readonly DateTime now = new(2024, 2, 3, 4, 5, 6);
    private readonly LocalNotificationsService service;

    public LocalNotificationsServiceTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        OrivovirStandIn.instance.Clear();
        TestClock.Use(() => now);
        service = new GameObject("Notifications").AddComponent<LocalNotificationsService>();
        Runtime.Frame(1f / 60f);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        AndroidJavaObject.SetDesktopClass(OrivovirStandIn.CLASS_NAME, static () => OrivovirStandIn.instance);
        OrivovirStandIn.instance.Clear();
        Runtime.Reset();
    }

    private static IEnumerable<string> methods => OrivovirStandIn.instance.callLog.Select(c => c.method);

    [Fact]
    public void Pause_then_resume_clears_twice_and_schedules_nothing()
    {
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(["SetActivityClassName", "ClearNotifications", "ClearNotifications"], methods);
        Assert.Equal(LocalNotificationsService.ACTIVITY_CLASS, OrivovirStandIn.instance.callLog[0].args[0]);
    }

    [Fact]
    public void Eleven_reminders_hand_over_nine_with_ids_in_order()
    {
        service.CreateRetentionNotifications(Enumerable.Range(-1, 11).ToArray(), "come back");
        var scheduled = OrivovirStandIn.instance.callLog.Where(c => c.method == "SetNotification").ToList();
        Assert.Equal(Enumerable.Range(1, 9), scheduled.Select(c => (int)c.args[0]!));
        Assert.Equal(-86_400_000L, (long)scheduled[0].args[1]!);
        Assert.Equal(Application.productName, scheduled[0].args[2]);
        Assert.Equal("come back", scheduled[0].args[3]);
        Assert.Equal(["tarvex_icon", null, "Notification"], scheduled[0].args[4..]);
        Assert.Equal(11, service.notificationsCount);

        service.SetLocalNotifications();
        Assert.Equal(0, service.notificationsCount);
        service.CreateGiftNotification(TimeSpan.FromMinutes(1), "gift", "open");
        Assert.Equal(1, (int)OrivovirStandIn.instance.callLog[^1].args[0]!);
        Assert.Equal(60_000L, (long)OrivovirStandIn.instance.callLog[^1].args[1]!);
    }

    [Fact]
    public void A_notifier_that_cannot_be_made_is_tried_again_by_the_next_operation()
    {
        OrivovirStandIn.instance.Clear();
        AndroidJavaObject.SetDesktopClass(OrivovirStandIn.CLASS_NAME, null);
        var fresh = new GameObject("Fresh").AddComponent<LocalNotificationsService>();
        fresh.ClearLocalNotifications();
        Assert.Empty(methods);
        AndroidJavaObject.SetDesktopClass(OrivovirStandIn.CLASS_NAME, static () => OrivovirStandIn.instance);
        fresh.ClearLocalNotifications();
        Assert.Equal(["SetActivityClassName", "ClearNotifications"], methods);
    }
}
