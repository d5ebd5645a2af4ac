using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The save store: typed save, load, exists and delete of one encrypted file per key, and the owner of the player
/// record. At boot it loads "playerData" (or starts a new player) and hands the record to the managers that keep
/// part of it. The file work is static, so any component can save without holding a reference. Saves are written
/// off the frame by the data folder's writer, which finishes what it was asked at quit, on focus loss and pause,
/// and before a scene change; the player is told once when saving starts to fail.
/// </summary>
public sealed class SaveManager : BaseManager<SaveManager>, IStatusSource
{
    public const string PlayerDataKey = SaveKeys.PlayerData;

    public const string SavingFailsHeader = "Progress could not be saved";

    /// <summary>Saves whose values are login data: they are never logged and never shown.</summary>
    public static readonly IReadOnlySet<string> SensitiveKeys = new HashSet<string>(StringComparer.Ordinal) { SaveKeys.PhoneID, SaveKeys.LoginDetails, SaveKeys.UnclaimedZRB };

    // The store and record belong to one runtime; a new runtime (a test, a new host) starts without them.
    private static readonly RuntimeScoped<SaveState> States = new(static runtime => new SaveState(runtime));

    /// <summary>Designer switch: every launch starts a new player (the old record is deleted, a fresh one written).</summary>
    public bool disableSave;

    // This run's store, kept for the status line, which is read when Instance no longer answers.
    private SaveStore? files;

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

    /// <summary>
    /// The saved value when there is a readable one; a missing save is an answer, not a warning. A save that
    /// holds none is kept aside and reads as absent, so a damaged file never passes for a value.
    /// </summary>
    public static bool TryLoadOrKeepAside<T>(string fileName, out T? value, bool isJson = false)
    {
        value = default;
        var files = Store;
        return files.HasFile(fileName, false) && files.LoadOrKeepAside(fileName, isJson, false, out value) == SaveReadResult.Read;
    }

    public static bool HasFile(string fileName, bool isEditorData = false) => Store.HasFile(fileName, isEditorData);

    /// <summary>
    /// Opens a purchase: the spend and what it buys, saved until the unit is disposed, reach the disk together.
    /// Every place that pays for something saves through one: <c>using (SaveManager.BeginPurchase()) { ... }</c>.
    /// </summary>
    public static SaveUnit BeginPurchase() => Store.BeginPurchase();

    /// <summary>
    /// Waits until the saves asked for so far are on disk (bounded; see <see cref="SaveStore.Flush"/>). Called at
    /// quit, on focus loss and pause and before a scene change; a runtime that never saved has nothing to wait for.
    /// </summary>
    public static void FinishWrites() => States.Value.StoreIfMade?.Flush();

    /// <summary>Whether a save asked for under the key is not on disk yet (see <see cref="SaveStore.IsWaiting"/>).</summary>
    public static bool IsWaiting(string fileName) => Store.IsWaiting(fileName);

    public static void DeleteFile(string fileName, bool isEditorData = false) => Store.DeleteFile(fileName, isEditorData);

    public static bool IsNotJsonConvertible(object? value) => SaveStore.IsNotJsonConvertible(value);

    /// <summary>The current player record as JSON text (not encrypted).</summary>
    public static string MakePlayerSaveData() => SaveStore.MakeValueText(CurrentPlayerSave ?? new PlayerSave(), false);

    /// <summary>
    /// Writes the current record under "playerData"; unless <paramref name="localOnly"/>, it is backed up to the
    /// remote data service too.
    /// </summary>
    public static void SavePlayerData(bool localOnly)
    {
        var record = CurrentPlayerSave;
        if (record is null)
        {
            Log.Warning("No player record to save yet");
            return;
        }

        SaveData(record, PlayerDataKey, false, false);
        if (!localOnly)
        {
            FirebaseManager.Live?.SaveUser();
        }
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

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        // What was asked for before the status is read counts: a write that is about to fail is a failing save.
        files?.Flush();
        fields["saves"] = files?.Status;
        if (files?.FailureReason is { } reason)
        {
            fields["savesFailure"] = reason;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            FinishWrites();
        }
    }

    protected override void Start()
    {
        base.Start();
        files = Store;
        if (!files.KeysAvailable)
        {
            // The managers still get a record to play with; the store itself refuses to touch any file.
            StartSequence(TellPlayerSavesAreOffCR());
        }
        else
        {
            StartSequence(TellPlayerSavingFailsCR(files));
        }

        if (!files.HasFile(PlayerDataKey, false) || disableSave)
        {
            CreateNewPlayer();
            return;
        }

        if (files.LoadOrKeepAside<PlayerSave>(PlayerDataKey, false, false, out var loaded) == SaveReadResult.Read && loaded is not null)
        {
            States.For(Runtime).Record = loaded;
            LoadPlayer(loaded);
            return;
        }

        // The managers need a record to start from. An unreadable one is kept aside by now, or, when it could not
        // be moved or read at all, the store keeps it from being deleted or written over.
        CreateNewPlayer();
    }

    // Shown once the first real scene is up: a popup opened under the loading screen would be swept away with it.
    private static IEnumerator<Wait> TellPlayerSavesAreOffCR()
    {
        yield return Wait.Until(static () => GameManager.Live is { GameLoaded: true });
        GameManager.Instance?.SetMsgPopup(
            "Saving is off",
            "Your saved game could not be opened, so progress from this session will not be kept. Your saved game itself is untouched.",
            IconIds.Warning);
    }

    // One message per run of failures: the first failed write shows it, later ones only log, and a write that
    // goes through ends the run, so the next failure is news again. A run already under way when the session
    // starts (saves that fail from the first write of the boot) is news too.
    private static IEnumerator<Wait> TellPlayerSavingFailsCR(SaveStore store)
    {
        var told = store.FailureReason is null ? store.FailureEpisode : -1;
        while (true)
        {
            yield return Wait.Until(() => store.FailureEpisode != told && GameManager.Live is { GameLoaded: true });
            told = store.FailureEpisode;
            var reason = store.FailureReason ?? "The save could not be written.";
            GameManager.Instance?.SetMsgPopup(
                SavingFailsHeader,
                reason + " The game keeps trying; progress made until it succeeds may be lost if the game closes.",
                IconIds.Warning);
        }
    }

    // Everyone who declares the interface receives the record, lowest declared order first; equal orders keep
    // the order in which they were found.
    private static List<IPlayerSaveReceiver> FindReceivers()
    {
        var live = Runtime.Current?.FindObjectsOfType<IPlayerSaveReceiver>();
        return live is null ? [] : live.OrderBy(r => r.LoadOrder).ToList();
    }

    private sealed class SaveState(Runtime runtime)
    {
        private SaveStore? store;

        public PlayerSave? Record { get; set; }

        public SaveStore Store => store ??= Open();

        public SaveStore? StoreIfMade => store;

        // A game's store checks its key and completes an interrupted purchase before anything reads a save, and
        // keeps the folder's writer alive until the runtime goes, which waits for what is still to be written.
        private SaveStore Open()
        {
            var made = SaveStore.ForFolders(runtime.DataFolders, Crypto.For(runtime));
            made.StartSession();
            runtime.AddSystem(new SaveWriterLease(made));
            runtime.Quitting += () => made.Flush();
            return made;
        }
    }
}
