using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Game.Gameplay.Obstacles;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>
/// An item of the shopping-list game. One on the list is ticked off by whatever touches it (a computer racer too);
/// one that is not costs the racer that touches it speed and adds a wrong pick to the score, whoever that racer is.
/// </summary>
public sealed class IdMatchCollectible : Collectible
{
    public string id = string.Empty;
    public ObstacleData? wrongMatchSpeedData;
    public BoundEvent onWrongMatch = new();
    public CollectibleManager? collectManager;

    protected override void Start()
    {
        base.Start();
        collectManager ??= Runtime.FindObjectOfType<CollectibleManager>();
    }

    public override void OnHit(GameObject go)
    {
        if (collectManager is null || IsCollected)
        {
            return;
        }

        if (collectManager.IsInList(id))
        {
            collectManager.DeductItemInList(id);
        }
        else if (go.GetComponent<RacerController>() is { } racer)
        {
            if (wrongMatchSpeedData is not null)
            {
                racer.TempAdjustSpeed(wrongMatchSpeedData);
            }

            if (flickerTarget)
            {
                racer.StartRacerFlicker();
            }

            ScoreManager.Live?.AddScore(scoreVal);
            onWrongMatch.Invoke();
        }
        else
        {
            return;
        }

        base.OnHit(go);
    }
}
