namespace Glimmerfold.Game.Services.Notifications;

/// <summary>
/// The player's token state as the notification filter reads it: logged in or not, whether the token client
/// reports expiring tokens, and how long until the next unclaimed win expires.
/// </summary>
public readonly record struct NotifAudience(bool LoggedIn, bool HasExpiring, TimeSpan ExpiryLeft)
{
    /// <summary>Tokens at most this many days from expiring (or already past) count as expiring soon.</summary>
    public const double ExpiringSoonDays = 2.0;

    public bool ExpiringSoon => HasExpiring && ExpiryLeft.TotalDays <= ExpiringSoonDays;

    /// <summary>Whether a notification for <paramref name="target"/> is for this player; an unknown audience is for nobody.</summary>
    public bool Includes(NotifTarget target) => target switch
    {
        NotifTarget.All => true,
        NotifTarget.LoggedIn => LoggedIn,
        NotifTarget.LoggedOut => !LoggedIn,
        NotifTarget.Expiring => !LoggedIn && ExpiringSoon,
        NotifTarget.Unclaimed => !LoggedIn && HasExpiring,
        _ => false,
    };
}
