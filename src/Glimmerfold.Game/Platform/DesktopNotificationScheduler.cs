using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The notification seam of the desktop. A desktop has no local notifications for the game to hand over, so this
/// one only records what would be scheduled (and logs it), for a tester to see the audience and times: nothing is
/// ever delivered. Inert by design.
/// </summary>
public sealed class DesktopNotificationScheduler : INotificationScheduler
{
    private readonly List<ScheduledNotification> scheduled = [];

    /// <summary>What is scheduled now, in the order it was asked for.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public void Schedule(ScheduledNotification notification)
    {
        scheduled.Add(notification);
        Log.Info("Notification \"{0}\" on channel {1} would be delivered at {2:yyyy-MM-dd HH:mm}{3}", notification.Title, notification.Channel, notification.FireAt, notification.UseUtc ? " UTC" : string.Empty);
    }

    public void CancelAll() => scheduled.Clear();

    public void OnResume()
    {
    }
}
