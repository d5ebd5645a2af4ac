using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>One entry of a spawn table: what to create, from which progression level, and how likely.</summary>
public sealed class ProgressSpawnInfo
{
    public string id = string.Empty;

    /// <summary>Lowest progression level at which the entry may be chosen; -1 or lower: only during a bonus.</summary>
    public int batch;
    public int weight;
    public Template? template;

    public ProgressSpawnInfo()
    {
    }

    public ProgressSpawnInfo(ProgressSpawnInfo other)
    {
        id = other.id;
        batch = other.batch;
        weight = other.weight;
        template = other.template;
    }

    public string ID => id;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it.")]
    public int level => batch;

    public int Weight => weight;

    public Template? Template => template;

    public void AdjustWeight(int newWeight) => weight = newWeight;

    public void AdjustBatch(int newBatch) => batch = newBatch;

    public void AdjustRates(SpawnRateInfo rateInfo)
    {
        weight = rateInfo.weight;
        batch = rateInfo.level;
    }
}
