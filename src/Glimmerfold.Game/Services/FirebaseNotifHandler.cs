namespace Glimmerfold.Game.Services;

/// <summary>
/// The receiving end of push messages. No push service reaches this system, and a message's data asks the game
/// for nothing it acts on, so a received one is let go.
/// </summary>
public static class FirebaseNotifHandler
{
    public static void ProcessNotifData(FirebaseNotifData received) => _ = received;
}
