using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Levels.Streaming;

/// <summary>
/// A volume in a streamed section: the first "Player" to leave it asks the scene's track for the next section.
/// It counts as used even when the track's cooldown turned the spawn down.
/// </summary>
public sealed class SceneLevelTrigger : Component
{
    public SceneLevelController? sceneLevelController;
    public bool hasActivated;

    protected override void Awake()
    {
        if (sceneLevelController.IsAlive())
        {
            return;
        }

        foreach (var root in GameObject.Scene.RootObjects)
        {
            if (root.GetComponentInChildren<SceneLevelController>(true) is { } controller)
            {
                sceneLevelController = controller;
                return;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (hasActivated || !sceneLevelController.IsAlive() || !IsPlayer(other))
        {
            return;
        }

        hasActivated = true;
        sceneLevelController!.SpawnLevel();
    }

    // A racer's collider may sit on a model under the tagged body: the body it belongs to counts as well.
    private static bool IsPlayer(Collider other) =>
        other.GameObject.CompareTag(PlayerModelController.PlayerTag)
        || (other.AttachedRigidbody is { } body && body.GameObject.CompareTag(PlayerModelController.PlayerTag));
}
