namespace Glimmerfold.Game.Platform;

/// <summary>The operating system's local notifications: what to show, and when.</summary>
public interface INotificationScheduler
{
    void Schedule(ScheduledNotification notification);

    void CancelAll();

    /// <summary>The game came back to the foreground.</summary>
    void OnResume();
}

/// <summary>
/// One notification as a scheduler receives it: the first delivery at <see cref="FireAt"/> (local time, or
/// universal time when <see cref="UseUtc"/>), then every <see cref="RepeatDays"/> days when it repeats.
/// </summary>
public sealed record ScheduledNotification(string Title, string Text, string Channel, DateTime FireAt, bool UseUtc, bool IsRepeating, int RepeatDays);
