using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Puzzles.Weight;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>Scatters its records' copies at random points of a box around itself when the level starts.</summary>
public sealed class StartSpawner : Component
{
    /// <summary>Half the size of the box.</summary>
    public Vector3 randomSpawnRange;
    public List<StartSpawnData> spawnList = [];

    // The weight puzzle's balance, handed to each copy's target.
    public WeightBalance? weightBalance;
    public Vector3 minSpawnPos;
    public Vector3 maxSpawnPos;

    protected override void Start()
    {
        minSpawnPos = Transform.Position - randomSpawnRange;
        maxSpawnPos = Transform.Position + randomSpawnRange;
        foreach (var record in spawnList)
        {
            if (record?.SpawnTemplate is not { } template)
            {
                continue;
            }

            for (var i = 0; i < record.SpawnCount; i++)
            {
                var copy = Instantiate(template, MathUtility.RandomizeVector(minSpawnPos, maxSpawnPos), Quaternion.Identity);
                copy.GetComponent<IStartSpawnTarget>()?.Initialize(weightBalance);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
            }
        }
    }
}
