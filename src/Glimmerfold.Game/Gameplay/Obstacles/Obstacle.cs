using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Gameplay.Obstacles;

/// <summary>
/// Something on the track that changes a racer's speed on contact, makes it flicker and may break. Only racers
/// tagged "Player" are affected (the computer racers are tagged so too); an AI racer's contact is silent unless
/// the race is being watched.
/// </summary>
public sealed class Obstacle : Component
{
    public const string RacerTag = "Player";

    public ObstacleData? obstacleData;
    public bool shouldDestroy;
    public bool shouldFlickerTarget = true;
    [ContentRef(GameContentKind.Sound)] public string audioId = string.Empty;
    public BoundEvent onObjectHit = new();
    public RaceManager? raceManager;

    protected override void Start() => raceManager ??= Runtime.FindObjectOfType<RaceManager>();

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.Rigidbody?.GameObject ?? collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Hit(other.AttachedRigidbody?.GameObject ?? other.GameObject);

    /// <summary>The steps after a destroying hit still run: the obstacle goes at the end of the frame.</summary>
    private void Hit(GameObject other)
    {
        if (!other.CompareTag(RacerTag) || other.GetComponent<RacerController>() is not { } racer)
        {
            return;
        }

        if (obstacleData is not null)
        {
            racer.TempAdjustSpeed(obstacleData);
        }

        if (shouldFlickerTarget)
        {
            racer.StartRacerFlicker();
        }

        if (shouldDestroy)
        {
            Destroy(GameObject);
        }

        if (!string.IsNullOrEmpty(audioId) && AudioManager.Live is { } audio && RaceAudio.Heard(raceManager, other))
        {
            audio.PlayAudio(audioId);
        }

        onObjectHit.Invoke();
    }
}
