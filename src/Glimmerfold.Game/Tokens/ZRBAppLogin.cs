namespace Glimmerfold.Game.Tokens;

/// <summary>Body of the device login; the field order is the order on the wire.</summary>
public sealed class ZRBAppLogin
{
    public string device_id = string.Empty;
    public string app_id = string.Empty;
}
