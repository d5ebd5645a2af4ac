namespace Glimmerfold.Game.Platform;

/// <summary>
/// The remote back end: configuration tables, remote copies of the player record and inventory, and the user's
/// authentication. Answers come back through the callbacks, on the game's thread; a caller treats silence as
/// failure and keeps its own defaults.
/// </summary>
public interface IRemoteData
{
    /// <summary>Connected and signed in far enough to answer table requests.</summary>
    bool IsReady { get; }

    /// <summary>Connects; <paramref name="onReady"/> is called once the back end can answer.</summary>
    void Connect(RemoteDataSetup setup, Action onReady);

    /// <summary>One table (<paramref name="id"/> null) or one value of it; <paramref name="answer"/> gets the JSON text and whether it came.</summary>
    void GetData(string tableName, string? id, Action<string, bool> answer);

    void AuthenticateUser();

    /// <summary>Loads the remote user record; <paramref name="onLoaded"/> gets its text and whether it came.</summary>
    void LoadUser(Action<string, bool> onLoaded);

    void SaveUser(string userRecord, bool firstTimeUser, Action<bool>? onSaveComplete);

    void SaveUserInventory(string inventory, Action<bool>? onSaveComplete);
}

/// <summary>Where the back end is: the remote table's id and the database address. <see cref="ToString"/> never shows them.</summary>
public sealed record RemoteDataSetup(string TableId, string DatabaseUrl)
{
    public bool IsComplete => TableId.Length > 0 && DatabaseUrl.Length > 0;

    public override string ToString() => IsComplete ? "RemoteDataSetup(set)" : "RemoteDataSetup(unset)";
}
