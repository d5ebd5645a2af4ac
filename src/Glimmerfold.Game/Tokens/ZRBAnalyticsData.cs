namespace Glimmerfold.Game.Tokens;

/// <summary>Body of the login tracking call; the field order is the order on the wire.</summary>
public sealed class ZRBAnalyticsData
{
    public string app_id = string.Empty;
    public string user_id = string.Empty;
}
