namespace Glimmerfold.Game.Services.Notifications;

/// <summary>A designer's local notification: its texts, its channel, when it comes and for whom.</summary>
public sealed class NotifInfo
{
    public string title = string.Empty;
    public string text = string.Empty;

    /// <summary>The notification channel, also the key <see cref="NotifManager.TriggerAnalytics"/> finds it by.</summary>
    public string channel = string.Empty;
    public string analyticsEvent = string.Empty;
    public int daysToTrigger;

    /// <summary>Hour of the day of the delivery, 0 to 23.</summary>
    public int timeTrigger;
    public int repeatInterval;
    public NotifTarget targetAudience;
    public bool isRepeating;
    public bool useUTC;
}
