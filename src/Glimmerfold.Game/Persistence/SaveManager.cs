using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The save store: typed save, load, exists and delete of one encrypted file per key, and the owner of the player
/// record. At boot it loads "playerData" (or starts a new player) and hands the record to the managers that keep
/// part of it. The file work is static, so any component can save without holding a reference.
/// </summary>
public sealed class SaveManager : BaseManager<SaveManager>
{
    public const string PlayerDataKey = "playerData";

    /// <summary>
    /// The managers that receive the loaded record, in this order: coins first, since the level manager's
    /// start may pay out or read the balance.
    /// </summary>
    private static readonly string[] ReceiverOrder = ["CurrencyManager", "LevelManager"];

    /// <summary>Saves whose values are login data: they are never logged and never shown.</summary>
    public static readonly IReadOnlySet<string> SensitiveKeys = new HashSet<string>(StringComparer.Ordinal) { "phoneID", "loginDetails" };

    // The store and record belong to one runtime; a new runtime (a test, a new host) starts without them.
    private static readonly RuntimeScoped<SaveState> States = new(static runtime => new SaveState(runtime));

    /// <summary>Designer switch: every launch starts a new player (the old record is deleted, a fresh one written).</summary>
    public bool disableSave;

    /// <summary>The current player record; null only before the store has started.</summary>
    public PlayerSave? PlayerSave => CurrentPlayerSave;

    /// <summary>The current player record, reachable without an instance.</summary>
    public static PlayerSave? CurrentPlayerSave => States.Value.Record;

    /// <summary>The file store of the current runtime's data folder ("&lt;data-dir&gt;/saves").</summary>
    public static SaveStore Store => States.Value.Store;

    public static bool SaveData<T>(T saveData, string fileName, bool isJson = false, bool isEditorData = false) =>
        Store.SaveData(saveData, fileName, isJson, isEditorData);

    public static T? LoadFile<T>(string fileName, bool isJson = false, bool isEditorData = false) =>
        Store.LoadFile<T>(fileName, isJson, isEditorData);

    public static bool HasFile(string fileName, bool isEditorData = false) => Store.HasFile(fileName, isEditorData);

    public static void DeleteFile(string fileName, bool isEditorData = false) => Store.DeleteFile(fileName, isEditorData);

    public static bool IsNotJsonConvertible(object? value) => SaveStore.IsNotJsonConvertible(value);

    /// <summary>The current player record as JSON text (not encrypted).</summary>
    public static string MakePlayerSaveData() => SaveStore.MakeValueText(CurrentPlayerSave ?? new PlayerSave(), false);

    /// <summary>
    /// Writes the current record under "playerData". The remote backup that <paramref name="localOnly"/> false asks
    /// for goes to the remote data service, which is an inert seam in this game: there is nothing to call.
    /// </summary>
    public static void SavePlayerData(bool localOnly)
    {
        _ = localOnly;
        var record = CurrentPlayerSave;
        if (record is null)
        {
            Log.Warning("No player record to save yet");
            return;
        }

        SaveData(record, PlayerDataKey, false, false);
    }

    /// <summary>Hands the record to the managers that keep part of it, makes it current and writes it back.</summary>
    public static void LoadPlayer(PlayerSave? loadedData)
    {
        if (loadedData is null)
        {
            // Handing on nothing would leave every receiver without a record; the current one stays in force.
            Log.Error("No player record to load; the current one is kept");
            return;
        }

        foreach (var receiver in FindReceivers())
        {
            try
            {
                receiver.LoadSavedData(loadedData);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, receiver.GetType().Name + ".LoadSavedData");
            }
        }

        States.Value.Record = loadedData;
        SavePlayerData(true);
        Log.Info("Player Loaded!");
    }

    /// <summary>Starts over with a fresh player: the old record goes, the currency resets, a new record is written and loaded.</summary>
    public void CreateNewPlayer()
    {
        DeleteFile(PlayerDataKey, false);
        var currency = Runtime.FindObjectOfType<INewPlayerCurrency>();
        var startingCoins = 0;
        if (currency is not null)
        {
            try
            {
                currency.ResetCurrency();
                startingCoins = currency.StartingCoins;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, currency.GetType().Name + ".ResetCurrency");
            }
        }

        var record = new PlayerSave { coins = startingCoins, savedLevel = 0 };
        States.For(Runtime).Record = record;
        SaveData(record, PlayerDataKey, false, false);
        LoadPlayer(record);
    }

    protected override void Start()
    {
        base.Start();
        var files = Store;
        files.CleanTemporaryFiles();
        if (!files.HasFile(PlayerDataKey, false) || disableSave)
        {
            CreateNewPlayer();
            return;
        }

        if (files.TryLoadFile<PlayerSave>(PlayerDataKey, false, false, out var loaded) && loaded is not null)
        {
            States.For(Runtime).Record = loaded;
            LoadPlayer(loaded);
            return;
        }

        // The managers need a record to start from; the unreadable one is kept beside the new one, not lost.
        var kept = files.MoveAside(PlayerDataKey);
        Log.Warning("The player record could not be read; it was kept as {0} and a new player was created",
            kept is null ? "(not moved)" : Path.GetFileName(kept));
        CreateNewPlayer();
    }

    private static List<IPlayerSaveReceiver> FindReceivers()
    {
        var ordered = new List<IPlayerSaveReceiver>(ReceiverOrder.Length);
        var live = Runtime.Current?.FindObjectsOfType<IPlayerSaveReceiver>();
        if (live is null)
        {
            return ordered;
        }

        foreach (var name in ReceiverOrder)
        {
            foreach (var r in live)
            {
                if (r.GetType().Name == name)
                {
                    ordered.Add(r);
                    break;
                }
            }
        }

        return ordered;
    }

    private sealed class SaveState(Runtime? runtime)
    {
        private SaveStore? store;

        public PlayerSave? Record { get; set; }

        public SaveStore Store => store ??= runtime is null ? SaveStore.ForDataDirectory(null) : SaveStore.ForFolders(runtime.DataFolders);
    }
}
