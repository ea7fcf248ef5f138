/*
 * Carries one notification's text, sound and local fire time to ScheduleLocalNotification, which
 * turns that time into a delay.
 */
namespace Velkin.Game.Online.Messages;

public partial class LocalNotificationsService
{
    public sealed class LocalPushNotification
    {
        public bool hasAction;
        public string alertAction = "";
        public string alertBody = "";
        public DateTime fireDate;
        public string soundName = "";
    }
}
