using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Race;

/// <summary>Testers' shortcuts in a race scene; without a race manager there is nothing to drive, so it removes itself.</summary>
public sealed class RaceDebugFunc : Component
{
    public RaceManager? raceManager;

    public void StartRace() => raceManager?.SetRaceActive(true);

    public void Spectate() => raceManager?.SetSpectating();

    protected override void Start()
    {
        raceManager ??= Runtime.FindObjectOfType<RaceManager>();
        if (raceManager is null)
        {
            Log.Error("No raceManager");
            Destroy(GameObject);
        }
    }
}
