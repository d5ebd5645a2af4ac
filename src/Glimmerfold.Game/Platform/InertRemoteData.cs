namespace Glimmerfold.Game.Platform;

/// <summary>
/// The remote data seam of this system: no back end is connected, so it is never ready, no request is answered
/// and no callback is ever called; every caller runs on its own defaults. Inert by design, not unfinished.
/// </summary>
public sealed class InertRemoteData : IRemoteData
{
    public bool IsReady => false;

    public void Connect(RemoteDataSetup setup, Action onReady)
    {
    }

    public void GetData(string tableName, string? id, Action<string, bool> answer)
    {
    }

    public void AuthenticateUser()
    {
    }

    public void LoadUser(Action<string, bool> onLoaded)
    {
    }

    public void SaveUser(string userRecord, bool firstTimeUser, Action<bool>? onSaveComplete)
    {
    }

    public void SaveUserInventory(string inventory, Action<bool>? onSaveComplete)
    {
    }
}
