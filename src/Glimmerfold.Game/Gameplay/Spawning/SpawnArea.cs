using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>Moves an object to a random point of a box volume and lets its body rest there.</summary>
public sealed class SpawnArea : Component
{
    public BoxCollider? spawnVolume;

    public void MoveObjectToRandomPointInVolume(GameObject? targetObj)
    {
        if (spawnVolume is null || targetObj is null || targetObj.IsDestroyed)
        {
            return;
        }

        targetObj.Transform.Position = MathUtility.GetRandomVectorFromBounds(spawnVolume.Bounds);
        targetObj.GetComponent<Rigidbody>()?.Sleep();
    }
}
