using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Race;

/// <summary>
/// Ends a race that the winner decides: won when the racer the player took crossed the finish first, lost when
/// another did, once the victory camera has circled the winner for <see cref="delay"/> seconds. The scene wires
/// <see cref="Decide"/> to the finish line.
/// </summary>
public sealed class RaceResult : Component
{
    public RaceFinishHandler? finishHandler;
    public RacerInputController? playerInput;
    public float delay = 2.5f;

    public void Decide()
    {
        var winner = finishHandler?.overlappedRacer;
        var player = playerInput?.racerController;
        var isWin = winner is not null && ReferenceEquals(winner, player);
        StartSequence(ResolveAfter(isWin));
    }

    private IEnumerator<Wait> ResolveAfter(bool isWin)
    {
        yield return Wait.Seconds(delay);
        GameManager.Live?.ResolveGame(isWin);
    }
}
