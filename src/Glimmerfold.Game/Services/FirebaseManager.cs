using System.Globalization;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services;

/// <summary>
/// The game's door to the remote back end: remote tables, remote copies of the player record and inventory, the
/// user's authentication, and the named events of the remote event log. Everything goes through the remote data
/// seam (<see cref="GamePlatform.RemoteData"/>) and, for events, the analytics seam. On the desktop no back end is
/// connected: tables are never answered and the events go to the events file, so every caller keeps its defaults.
/// </summary>
public sealed class FirebaseManager : BaseManager<FirebaseManager>
{
    private static readonly RuntimeEvent OnPlayerLoadedListeners = ManagerEvent();
    private static readonly RuntimeEvent OnFirebaseReadyListeners = ManagerEvent();

    public float saveInterval = 10f;
    public bool appFocused = true;
    public float currInterval;

    // Where the back end is: settings (ServiceSettings), never content and never logged.
    [NonSerialized] public string tableId = string.Empty;
    [NonSerialized] public string databaseUrl = string.Empty;

    /// <summary>The remote user record was loaded (menus refresh what it may have changed).</summary>
    public static RuntimeListeners<Action> OnPlayerLoaded => OnPlayerLoadedListeners;

    public static RuntimeListeners<Action> OnFirebaseReady => OnFirebaseReadyListeners;

    /// <summary>The back end can answer; never on the desktop.</summary>
    public bool IsFirebaseReady => GamePlatform.RemoteData(Runtime).IsReady;

    /// <summary>Logs through the live manager; nothing while it is absent or shutting down.</summary>
    public static void Send(string eventName, string paramName, object paramValue) =>
        Live?.LogEvent(eventName, paramName, Convert.ToString(paramValue, CultureInfo.InvariantCulture) ?? string.Empty);

    public static void Send(string eventName) => Live?.LogEvent(eventName);

    public void LogEvent(string eventName, string paramName, string paramValue)
    {
        Log.Info("Logged {0} {1} {2}", eventName, paramName, paramValue);
        GameAnalyticsManager.Send(Runtime, eventName, [new(paramName, paramValue)]);
    }

    public void LogEvent(string eventName)
    {
        Log.Info("Logged {0}", eventName);
        GameAnalyticsManager.Send(Runtime, eventName, []);
    }

    /// <summary>Asks for one value of a remote table; <paramref name="dataVal"/> is called only if an answer comes.</summary>
    public void GetData(string tableName, string id, Action<string, bool> dataVal) =>
        GamePlatform.RemoteData(Runtime).GetData(tableName, id, dataVal);

    /// <summary>Asks for a whole remote table; <paramref name="dataVal"/> is called only if an answer comes.</summary>
    public void GetData(string tableName, Action<string, bool> dataVal) =>
        GamePlatform.RemoteData(Runtime).GetData(tableName, null, dataVal);

    public void AuthenticateUser() => GamePlatform.RemoteData(Runtime).AuthenticateUser();

    public void LoadUser() => GamePlatform.RemoteData(Runtime).LoadUser(OnUserLoaded);

    /// <summary>Sends the player record; <paramref name="onSaveComplete"/> is called only if the back end answers.</summary>
    /// <summary>
    /// Sends the player record; <paramref name="onSaveComplete"/> is called only if the back end answers. Nothing
    /// is sent while it is not ready (on the desktop, ever): there is nobody to take it.
    /// </summary>
    public void SaveUser(bool firstTimeUser = false, Action<bool>? onSaveComplete = null)
    {
        var remote = GamePlatform.RemoteData(Runtime);
        if (remote.IsReady)
        {
            remote.SaveUser(SaveManager.MakePlayerSaveData(), firstTimeUser, onSaveComplete);
        }
    }

    public void SaveUserInventory(Action<bool>? onSaveComplete = null)
    {
        var remote = GamePlatform.RemoteData(Runtime);
        if (remote.IsReady)
        {
            remote.SaveUserInventory(ItemManager.Live?.SavedInventoryJson ?? string.Empty, onSaveComplete);
        }
    }

    public bool DontContactServer() => GameManager.DontContactServer;

    protected override void Awake()
    {
        base.Awake();
        var settings = ServiceSettings.Load(Runtime);
        tableId = settings.RemoteTableId;
        databaseUrl = settings.RemoteDatabaseUrl;
    }

    protected override void Start()
    {
        base.Start();
        var setup = new RemoteDataSetup(tableId, databaseUrl);
        if (setup.IsComplete && !GameManager.DontContactServer)
        {
            GamePlatform.RemoteData(Runtime).Connect(setup, OnFirebaseReadyListeners.Invoke);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => appFocused = hasFocus;

    private void OnUserLoaded(string record, bool success)
    {
        _ = record;
        if (success)
        {
            OnPlayerLoadedListeners.Invoke();
        }
    }
}
