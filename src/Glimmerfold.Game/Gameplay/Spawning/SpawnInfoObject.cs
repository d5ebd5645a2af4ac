/*
 * Shows one spawn record and edits it in place: Initialize keeps the caller's object rather than a
 * copy, so each adjustment is already in what SpawnData returns, and Refresh then redraws the
 * labels.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>One row of the spawn editor: an entry's id, weight and first level, with buttons to change them.</summary>
public sealed class SpawnInfoObject : Component
{
    public Text? spawnId;
    public Text? spawnWeight;
    public Text? spawnBatch;
    public SpawnRateInfo spawnData = new();

    public SpawnRateInfo SpawnData => spawnData;

    public void Initialize(SpawnRateInfo info)
    {
        spawnData = info;
        Refresh();
    }

    public void AdjustWeight(int delta)
    {
        spawnData.weight += delta;
        Refresh();
    }

    public void AdjustBatch(int delta)
    {
        // Adds to the level, with no limit here: level 2 and delta -1 give 1, which the spawner
        // sees only after a save.
        spawnData.level += delta;
        Refresh();
    }

    private void Refresh()
    {
        if (spawnId is not null)
        {
            spawnId.text = "ID: " + spawnData.id;
        }

        if (spawnWeight is not null)
        {
            spawnWeight.text = "Weight: " + spawnData.weight;
        }

        if (spawnBatch is not null)
        {
            spawnBatch.text = "Batch: " + spawnData.level;
        }
    }
}
