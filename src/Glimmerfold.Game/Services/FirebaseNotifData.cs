namespace Glimmerfold.Game.Services;

/// <summary>One key and value of a received push message.</summary>
public sealed class FirebaseNotifData(string key, string val)
{
    public string key = key;
    public string val = val;
}
