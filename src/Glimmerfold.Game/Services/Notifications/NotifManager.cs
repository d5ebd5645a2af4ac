using Glimmerfold.Game.Core;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tokens;

namespace Glimmerfold.Game.Services.Notifications;

/// <summary>
/// The designer's local notifications, and which of them apply to the player's token state. The handler hands the
/// chosen ones to the notification seam; the desktop's records them and delivers nothing.
/// </summary>
public sealed class NotifManager : BaseManager<NotifManager>
{
    public List<NotifInfo?> notifications = [];
    public bool isLoggedIn;

    private LocalNotifHandler? handler;

    public LocalNotifHandler? Handler => handler;

    /// <summary>The player's token state as the token client reports it now.</summary>
    public static NotifAudience CurrentAudience => ZRBManager.Live is { } zrb
        ? new NotifAudience(zrb.LoggedIn, zrb.HasExpringZRB(), zrb.ExpiryLeft)
        : default;

    public void ResetNotifs() => handler ??= new LocalNotifHandler(GamePlatform.Notifications(Runtime), GamePlatform.Clock(Runtime));

    /// <summary>Schedules the notifications meant for the player as the token client sees them now.</summary>
    public void ScheduleNotifs() => ScheduleNotifs(CurrentAudience);

    /// <summary>
    /// Schedules, in list order, every notification whose audience includes <paramref name="audience"/>. What was
    /// scheduled before goes first: a reminder for the logged-in must not still come after a logout, nor one come twice.
    /// </summary>
    public void ScheduleNotifs(NotifAudience audience)
    {
        ResetNotifs();
        handler!.CancelAll();
        foreach (var notif in notifications)
        {
            if (notif is not null && audience.Includes(notif.targetAudience))
            {
                handler.ScheduleNotif(notif);
            }
        }
    }

    /// <summary>Logs the analytics event of the first notification on <paramref name="channel"/>; nothing for none.</summary>
    public void TriggerAnalytics(string channel)
    {
        if (string.IsNullOrEmpty(channel))
        {
            return;
        }

        foreach (var notif in notifications)
        {
            if (notif is not null && notif.channel == channel)
            {
                FirebaseManager.Live?.LogEvent(notif.analyticsEvent);
                return;
            }
        }
    }

    public bool IsLoggedIn() => ZRBManager.Live?.LoggedIn ?? false;

    public bool HasUnclaimedExpiringSoon() => CurrentAudience.ExpiringSoon;

    protected override void Start()
    {
        base.Start();
        handler = new LocalNotifHandler(GamePlatform.Notifications(Runtime), GamePlatform.Clock(Runtime));
        ResetNotifs();
    }
}
