using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Collectibles;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Race;

/// <summary>
/// What happens when a racer reaches the finish: the winner's display with the victory camera, or, in a level
/// decided by score and shopping list, the level's end.
/// </summary>
public sealed class RaceFinishHandler : Component
{
    public GameObject? winUi;
    public GameObject? gameHud;

    // Designer-set for the scene's wiring; the sequence does not use it.
    public RaceManager? raceManager;
    public VictoryCamera? victoryCam;
    public CollectibleManager? collectManager;
    public bool usePlayerId;
    public string winnerMessage = " was first";
    public Text? winText;
    public bool checkScore;

    /// <summary>What the loss panel says when a race decided by score is lost on its wrong picks.</summary>
    public string wrongPicksReason = "Too many wrong picks!";

    /// <summary>What the loss panel says when a race decided by score ends with the shopping list not cleared.</summary>
    public string unfinishedListReason = "Shopping list not done!";
    [ContentRef(GameContentKind.Sound)] public string winSfx = string.Empty;
    public RacerController? overlappedRacer;
    public LevelManager? levelManager;

    /// <summary>
    /// Kept as the game has always played it: with <see cref="checkScore"/> a requirement that was reached ends the
    /// level lost (the requirement counts wrong picks in an "avoid" race), and whichever racer crosses first ends it.
    /// </summary>
    public void StartWinSequence(RacerController rc)
    {
        overlappedRacer = rc;
        if (!checkScore)
        {
            SetWinner(rc);
            return;
        }

        var levels = levelManager ??= LevelManager.Live;
        if (levels is null)
        {
            return;
        }

        // The level's own action loses the run once the end is announced; it is told why now.
        if (levels.DidScoreReachLevelReq())
        {
            GameManager.Live?.ExplainLoss(wrongPicksReason);
            levels.GameEnd(false);
            return;
        }

        var isWin = collectManager is null || collectManager.ClearedShoppingList();
        if (!isWin)
        {
            GameManager.Live?.ExplainLoss(unfinishedListReason);
        }

        levels.GameEnd(isWin);
    }

    public void SetWinner(RacerController controller)
    {
        if (victoryCam is not null)
        {
            victoryCam.GameObject.SetActive(true);
            victoryCam.SetTarget(controller.GameObject);
        }

        var message = (usePlayerId ? controller.RacerId : string.Empty) + winnerMessage;
        if (winText is not null)
        {
            winText.text = message;
        }

        gameHud?.SetActive(false);
        winUi?.SetActive(true);
        if (!string.IsNullOrEmpty(winSfx))
        {
            AudioManager.Live?.PlayAudio(winSfx);
        }
    }

    public void SetWinner()
    {
        if (overlappedRacer is null)
        {
            Log.Error("No racer overlapped with Finish Line");
            return;
        }

        SetWinner(overlappedRacer);
    }

    public void SetWinner(GameObject overlappedRacer)
    {
        var racer = overlappedRacer.GetComponent<RacerController>();
        if (racer is not null)
        {
            SetWinner(racer);
        }
    }

    protected override void Start() => levelManager ??= LevelManager.Live;
}
