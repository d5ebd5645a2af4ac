using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// What a continue buys in a sorting level: the run was lost because a kind ran short, so every kind is brought up
/// to its weight's need and <see cref="spare"/> more. Kinds still at their need are topped up too: their last goods
/// may be the ones that were about to drop into the bin. The goods are laid in a row from this object's place, one
/// every <see cref="spacing"/> (on the belt's stretch off the screen, where the run's own goods came from), so no two
/// are made inside each other.
/// </summary>
public sealed class WeightRestock : Component
{
    public WeightBalance? balance;

    /// <summary>One template per kind; the kind is the one whose name the copy's name holds.</summary>
    public List<StartSpawnData> restockList = [];
    public int spare = 1;
    public Vector3 spacing = new(-1.2f, 0f, 0f);

    /// <summary>Tops up every kind below its need and the spare; returns how many objects it brought.</summary>
    public int Restock()
    {
        if (!balance.IsAlive() || balance!.cleared)
        {
            return 0;
        }

        var brought = 0;
        foreach (var data in balance.Census.ToList())
        {
            var count = data.minWeightTargetCount + spare - data.currWeightTargetCount;
            if (count <= 0 || Find(data.targetName)?.SpawnTemplate is not { } template)
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                var copy = Instantiate(template, Transform.Position + (spacing * brought), Quaternion.Identity);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
                copy.GetComponent<WeightTarget>()?.Initialize(balance);
                brought++;
            }
        }

        return brought;
    }

    protected override void Awake() => LevelManager.OnContinue.ListenWhileEnabled(this, OnContinue);

    private void OnContinue() => Restock();

    private StartSpawnData? Find(string targetName) =>
        restockList.FirstOrDefault(r => r?.SpawnTemplate is { } t && t.RootName.Contains(targetName, StringComparison.Ordinal));
}
