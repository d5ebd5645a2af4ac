using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Race;

/// <summary>
/// The finish: the first object through closes the line, racer or not; a racer that closes it stops, takes its
/// pose and starts the win sequence, and the level's progression is reported complete.
/// </summary>
public sealed class FinishLine : Component
{
    public BoundEvent onReachFinishLine = new();
    public RaceFinishHandler? raceFinishHandler;
    public bool winnerSelected;

    protected override void Start() => raceFinishHandler ??= Runtime.FindObjectOfType<RaceFinishHandler>();

    protected override void OnTriggerEnter(Collider other) => Reach(other.AttachedRigidbody?.GameObject ?? other.GameObject);

    private void Reach(GameObject entering)
    {
        if (winnerSelected)
        {
            return;
        }

        winnerSelected = true;
        var racer = entering.GetComponent<RacerController>();
        if (racer is null)
        {
            return;
        }

        racer.SetReachedFinishLine();
        raceFinishHandler?.StartWinSequence(racer);
        onReachFinishLine.Invoke();
        var levels = LevelManager.Live;
        GameAnalyticsManager.LogProgression(ProgressionStatus.Complete, LevelManager.ProgressionPrefix + ((levels?.CurrLevelIdInt ?? -1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
