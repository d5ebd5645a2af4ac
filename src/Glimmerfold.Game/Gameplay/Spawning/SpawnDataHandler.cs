/*
 * Turns stored spawn rates into one editable row per record, then writes the rows back and hands
 * them to the running spawner. Start builds the rows, and each row edits the very record it was
 * given, so SaveSpawnDatas only has to collect them. The spawner matches records by id against its
 * working copies; its designed table stays as it was, and an id it doesn't know is ignored.
 */
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// A tester's spawn editor: rows of the stored "editorSpawnData" records, saved back and applied to the running
/// spawner. A development aid: it hides itself unless the development setting <see cref="EnabledSetting"/> is on.
/// </summary>
public sealed class SpawnDataHandler : Component
{
    /// <summary>Config key (or GLIMMERFOLD_DEV_SPAWN_EDITOR) that turns the editor on; off unless set to "true".</summary>
    public const string EnabledSetting = "dev.spawnEditor";

    public GameObject? canvas;
    public Template? spawnInfoTemplate;
    public ProgressiveSpawner? spawner;
    public List<SpawnInfoObject> infoObjects = [];
    public SpawnRateInfoJson loaded = new();

    public static bool IsEnabled(Runtime runtime) =>
        string.Equals(runtime.Config.Get(EnabledSetting, null), "true", StringComparison.OrdinalIgnoreCase);

    public void SaveSpawnDatas()
    {
        spawner ??= Runtime.FindObjectOfType<ProgressiveSpawner>();
        if (spawner is null)
        {
            Log.Warning("No spawner in the scene; the spawn data was not saved");
            return;
        }

        var json = new SpawnRateInfoJson();
        foreach (var row in infoObjects)
        {
            // A row that is no longer alive is left out of the saved record, and the spawner keeps
            // the rates it has for that id.
            if (row.IsAlive())
            {
                json.spawnRates.Add(row.SpawnData);
            }
        }

        SaveManager.SaveData(json, SaveKeys.EditorSpawnData, false, true);
        // Records are applied in row order to the first entry with the same id, so of two rows
        // with one id the later wins: weights 5 then 8 leave 8.
        spawner.ChangeAllRates(json.spawnRates);
        Log.Info("Spawn Data Saved");
    }

    protected override void Awake()
    {
        if (!IsEnabled(Runtime))
        {
            canvas?.SetActive(false);
            GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        // With no stored record, the rows are built from what loaded already holds.
        if (SaveManager.HasFile(SaveKeys.EditorSpawnData, true))
        {
            var record = SaveManager.LoadFile<SpawnRateInfoJson>(SaveKeys.EditorSpawnData, false, true);
            if (record is null)
            {
                Log.Warning("{0} did not load; the spawn editor starts empty", SaveKeys.EditorSpawnData);
                return;
            }

            loaded = record;
        }

        if (canvas is null || spawnInfoTemplate is null)
        {
            return;
        }

        foreach (var info in loaded.spawnRates)
        {
            if (info is null)
            {
                continue;
            }

            var row = Instantiate(spawnInfoTemplate, canvas.Transform, false).GetComponent<SpawnInfoObject>();
            if (row is not null)
            {
                row.Initialize(info);
                infoObjects.Add(row);
            }
        }
    }
}
