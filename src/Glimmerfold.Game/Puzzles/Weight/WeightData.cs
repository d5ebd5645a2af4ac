namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>The census of one weight: how many sortable objects of its kind are still in play, against its need.</summary>
public sealed class WeightData
{
    public string targetName = string.Empty;
    public int currWeightTargetCount;
    public int minWeightTargetCount;

    public WeightData()
    {
    }

    public WeightData(string targetName, int weightTargetCount, int minTargetCount)
    {
        this.targetName = targetName;
        currWeightTargetCount = weightTargetCount;
        minWeightTargetCount = minTargetCount;
    }

    public bool IsUnderMinimum() => currWeightTargetCount < minWeightTargetCount;
}
