using Glimmerfold.Engine.Input;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Puzzles.Stacking;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Plays a stacking level headless as a person would: it watches the hovering layer against the bar of the layer the
/// stack asks for next and taps (Space) when the two are level, then waits while a served stack is checked. It reads
/// the scene and acts only through the keyboard; the layer drops through the level's own input path.
/// </summary>
public sealed class StackBot
{
    // How close, in units of the stack, the layer must be to its bar before the finger goes down: a fraction of the
    // margin, as a careful player waits for a clear match rather than a near one.
    private const float AimShare = 0.4f;

    // A person's quickest taps one after another.
    private const float TapGapSeconds = 0.35f;

    private readonly StackDropper dropper;
    private readonly StackObjectHandler stack;
    private float lastTap = float.NegativeInfinity;

    public StackBot(StackDropper dropper, StackObjectHandler stack)
    {
        this.dropper = dropper;
        this.stack = stack;
    }

    /// <summary>Boots a fresh game with the seed, starts the level and plays it; an idle player never touches the screen.</summary>
    public static PlaytestResult Play(GameTestHost game, string scene, int seed, bool play, float limitSeconds)
    {
        Start(game, scene);
        var bot = new StackBot(game.Find<StackDropper>(scene, "Dropper"), game.Find<StackObjectHandler>(scene, "Stack"));
        var gm = game.Game;
        var start = game.GameSeconds;
        var drops = 0;
        var scores = new List<float>();
        while (!gm.GameHasResolved && game.GameSeconds - start < limitSeconds)
        {
            if (play && bot.WouldDrop(game.GameSeconds))
            {
                game.PressKey(Key.Space);
                drops++;
            }
            else
            {
                game.Host.StepFrame();
            }

            if (game.GameSeconds - start >= 10f * (scores.Count + 1))
            {
                scores.Add(ScoreManager.Instance!.Score);
            }
        }

        return new PlaytestResult(scene, seed, play, gm.GameHasResolved && gm.IsWinResult, Died: false, game.GameSeconds - start, Hits: drops, ScoreManager.Instance!.Score, scores);
    }

    /// <summary>A player who has reached the level presses Play on the main menu, then taps the overlay.</summary>
    public static void Start(GameTestHost game, string scene)
    {
        game.BootToMenu();
        var levels = LevelManager.Instance!;
        var index = levels.Levels.FindIndex(l => l.sceneName == scene);
        levels.UpdateCurrLevel(index - levels.CurrLevelIdInt);
        game.Click("MainMenu:PlayButton");
        if (!game.StepUntilLoaded(scene, limitSeconds: 5f))
        {
            throw new InvalidOperationException($"Play did not open {scene}; errors: {string.Join(" | ", game.Log.Errors)}");
        }

        game.Host.StepSeconds(1f);
        game.Click(scene + ":TapArea");
        if (!game.Host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f))
        {
            throw new InvalidOperationException($"the tap did not start {scene}");
        }
    }

    /// <summary>True when a tap at game time <paramref name="now"/> would drop the layer the stack asks for at the height its bar shows.</summary>
    public bool WouldDrop(float now)
    {
        if (now - lastTap < TapGapSeconds || !dropper.isActive || dropper.IsServing || dropper.IsFalling || dropper.Current is not { ActiveSelf: true })
        {
            return false;
        }

        var k = stack.PiecesAboveBase;
        var reqs = stack.StackRequirements;
        if (k >= reqs.Count)
        {
            return false;
        }

        if (MathF.Abs(dropper.CurrentHeight - reqs[k].currSizeRequired) >= stack.allowedReqErrorMargin * AimShare)
        {
            return false;
        }

        lastTap = now;
        return true;
    }
}
