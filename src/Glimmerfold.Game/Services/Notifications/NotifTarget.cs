namespace Glimmerfold.Game.Services.Notifications;

/// <summary>Which players a notification is for, by their token state.</summary>
public enum NotifTarget
{
    All = 0,
    LoggedIn = 1,
    LoggedOut = 2,
    Expiring = 3,
    Unclaimed = 4,
}
