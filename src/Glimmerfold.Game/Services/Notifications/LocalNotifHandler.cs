using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services.Notifications;

/// <summary>
/// Turns a designer's notification into what the operating system's scheduler receives, and hands it to the
/// notification seam (<see cref="GamePlatform.Notifications"/>), which on the desktop only records it.
/// </summary>
public sealed class LocalNotifHandler(INotificationScheduler scheduler, TimeProvider clock)
{
    /// <summary>
    /// The first delivery: hour <see cref="NotifInfo.timeTrigger"/> (kept to 0..23), minute 0, on the day
    /// <see cref="NotifInfo.daysToTrigger"/> days after today, in local time or in universal time with
    /// <see cref="NotifInfo.useUTC"/>.
    /// </summary>
    public ScheduledNotification Describe(NotifInfo notifInfo)
    {
        var now = notifInfo.useUTC ? clock.GetUtcNow().UtcDateTime : clock.GetLocalNow().DateTime;
        var day = now.Date.AddDays(Math.Clamp(notifInfo.daysToTrigger, 0, 3650));
        var at = day.AddHours(Math.Clamp(notifInfo.timeTrigger, 0, 23));
        return new ScheduledNotification(
            notifInfo.title, notifInfo.text, notifInfo.channel, at, notifInfo.useUTC, notifInfo.isRepeating, Math.Max(0, notifInfo.repeatInterval));
    }

    public void ScheduleNotif(NotifInfo notifInfo) => scheduler.Schedule(Describe(notifInfo));

    public void CancelAll() => scheduler.CancelAll();

    public void OnResume() => scheduler.OnResume();
}
