using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Race;

/// <summary>Whose contacts are heard in a race: the player's always, a computer racer's only while the race is watched.</summary>
public static class RaceAudio
{
    public static bool Heard(RaceManager? raceManager, GameObject toucher) =>
        (raceManager is not null && raceManager.IsSpectating) || toucher.GetComponent<RacerAI>() is not { IsActive: true };
}
