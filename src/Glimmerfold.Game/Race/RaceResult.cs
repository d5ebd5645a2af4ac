using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Race;

/// <summary>
/// Ends a race that the winner decides: won when the racer the player took crossed the finish first, lost when
/// another did, once the victory camera has circled the winner for <see cref="delay"/> seconds. The scene wires
/// <see cref="Decide"/> to the finish line. A race lost is over, so a continue bought for it runs the race again
/// from the start line.
/// </summary>
public sealed class RaceResult : Component
{
    public RaceFinishHandler? finishHandler;
    public RacerInputController? playerInput;
    public float delay = 2.5f;

    /// <summary>What the loss panel says when another racer crossed first.</summary>
    public string lossReason = "Beaten to the line!";

    public void Decide()
    {
        var winner = finishHandler?.overlappedRacer;
        var player = playerInput?.racerController;
        var isWin = winner is not null && ReferenceEquals(winner, player);
        StartSequence(ResolveAfter(isWin));
    }

    protected override void Awake() => LevelManager.OnContinue.ListenWhileEnabled(this, Rerun);

    private IEnumerator<Wait> ResolveAfter(bool isWin)
    {
        yield return Wait.Seconds(delay);
        GameManager.Live?.ResolveGame(isWin, lossReason);
    }

    private void Rerun() => StartSequence(RerunWhenClosed());

    // The continue popup closes itself after announcing the continue: the race opens again once it has gone.
    private IEnumerator<Wait> RerunWhenClosed()
    {
        yield return Wait.Until(static () => SceneController.Instance is not { } scenes || !scenes.IsSceneOpen(SceneNames.Continue));
        SceneController.Instance?.OpenSceneAsync(GameObject.Scene.Name, false);
    }
}
