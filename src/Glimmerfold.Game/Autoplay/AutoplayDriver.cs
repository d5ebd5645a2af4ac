using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Autoplay;

/// <summary>Where an autoplayed session is.</summary>
public enum AutoplayPhase
{
    /// <summary>No level on screen yet: the boot, or the main menu (whose Play it presses).</summary>
    Menu,

    /// <summary>The level's start overlay is up: read for a moment, then tapped.</summary>
    Overlay,

    /// <summary>Tapped; waiting for the run to start.</summary>
    Starting,

    /// <summary>The run is on: the bot decides, or, idle, nobody touches the screen.</summary>
    Playing,

    /// <summary>The run is decided: its end panel is shown for a moment.</summary>
    Ending,

    /// <summary>Nothing more to do (the end panel was seen, or there is no bot for the level).</summary>
    Done,
}

/// <summary>
/// Plays a level from its start overlay to its end panel, as a person would: presses Play on the main menu when it
/// shows, taps the overlay after a moment, lets the chosen bot play (or keeps its hands off, idle) and watches the
/// end panel. It acts only through <paramref name="input"/>, the queue input scripts fill, so it drives the window
/// and the headless program alike. Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class AutoplayDriver(Runtime runtime, ScriptedInputSource input, bool idle, float limitSeconds = AutoplayDriver.DefaultLimitSeconds, Action<string>? trace = null)
{
    /// <summary>Seconds of play after which an undecided run counts as unresolved.</summary>
    public const float DefaultLimitSeconds = 300f;

    /// <summary>A person reads the menu and the overlay this long before pressing.</summary>
    public const float ReadSeconds = 1f;

    /// <summary>How long the end panel is watched before the session counts as done.</summary>
    public const float EndPanelSeconds = 2f;

    // After a tap the finger lifts and the eye takes in the field before the first decision.
    private const int TapFrames = 3;

    // A tap that did not start the run within this long is tried again.
    private const float RetapSeconds = 5f;

    // A run decided without an end panel (or one that never opens) ends the session after this long.
    private const float EndPanelWaitSeconds = 10f;

    private readonly List<float> scores = [];
    private AutoplayContext? context;
    private Scene? level;
    private HealthController? health;
    private float phaseSince = float.NaN;
    private int frames;
    private int tappedAt;
    private bool playPressed;
    private float diedAt = float.NaN;
    private int hits;
    private float lastHealth;
    private int coinsAtStart;

    public AutoplayPhase Phase { get; private set; }

    /// <summary>The bot playing the level; null until the level shows, and when no bot plays its kind.</summary>
    public ILevelBot? Bot { get; private set; }

    /// <summary>The level's kind as the level table declares it; empty when it does not.</summary>
    public string Kind { get; private set; } = string.Empty;

    /// <summary>The run's result, once decided or out of time; its coins are counted again when the end panel has been seen.</summary>
    public AutoplayResult? Result { get; private set; }

    public bool Done => Phase == AutoplayPhase.Done;

    /// <summary>The level's scene, once it shows.</summary>
    public string? LevelScene => level?.Name;

    /// <summary>Looks at the frame just stepped and, when it is time, decides what the hands do next.</summary>
    public void AfterFrame()
    {
        frames++;
        switch (Phase)
        {
            case AutoplayPhase.Menu:
                AtMenu();
                break;
            case AutoplayPhase.Overlay:
                if (runtime.Time.UnscaledTime >= phaseSince + ReadSeconds - 1e-4f)
                {
                    Tap();
                }

                break;
            case AutoplayPhase.Starting:
                if (frames - tappedAt >= TapFrames && LevelManager.Live is { GameStarted: true })
                {
                    StartRun();
                    Play(first: true);
                }
                else if (runtime.Time.UnscaledTime >= phaseSince + RetapSeconds)
                {
                    Log.Warning("Autoplay: the tap on {0} did not start the run; tapping again", level!.Name);
                    Tap();
                }

                break;
            case AutoplayPhase.Playing:
                Play(first: false);
                break;
            case AutoplayPhase.Ending:
                var panel = runtime.Scenes.IsLoaded(SceneNames.WinScene) || runtime.Scenes.IsLoaded(SceneNames.Continue);
                var waited = runtime.Time.UnscaledTime - phaseSince;
                if ((panel && waited >= EndPanelSeconds) || waited >= EndPanelWaitSeconds)
                {
                    // What the end panel paid out (a win's coins land as it opens) counts as earned by the run.
                    Result = Result! with { CoinsEarned = Coins() - coinsAtStart };
                    Phase = AutoplayPhase.Done;
                }

                break;
        }
    }

    /// <summary>The figures of the session for the program's status line, under "autoplay".</summary>
    public IReadOnlyDictionary<string, object?> Status()
    {
        var fields = new Dictionary<string, object?>
        {
            ["phase"] = Phase.ToString(),
            ["level"] = level?.Name,
            ["seed"] = runtime.Options.RandomSeed,
            ["kind"] = Kind,
            ["bot"] = idle ? "idle" : Bot?.Name,
        };
        if (Result is { } r)
        {
            fields["outcome"] = r.Outcome;
            fields["won"] = r.Won;
            fields["seconds"] = Math.Round(r.Seconds, 3);
            fields["secondsToWin"] = r.Won ? Math.Round(r.Seconds, 3) : null;
            fields["stars"] = r.Stars;
            fields["coinsEarned"] = r.CoinsEarned;
            fields["score"] = r.Score;
            fields["hits"] = r.Hits;
        }

        return fields;
    }

    private void AtMenu()
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            if (scene.Find(AutoplayNames.TapArea) is not null)
            {
                level = scene;
                Kind = LevelManager.Live is { IsEndless: false } levels ? levels.currLevelData?.kind ?? string.Empty : string.Empty;
                Bot = LevelBots.Choose(scene, Kind);
                if (Bot is null && !idle)
                {
                    Log.Warning("Autoplay: no bot plays {0} (kind \"{1}\")", scene.Name, Kind);
                    Phase = AutoplayPhase.Done;
                    return;
                }

                Enter(AutoplayPhase.Overlay);
                return;
            }
        }

        if (playPressed || runtime.FindObject(AutoplayNames.PlayButton) is not { ActiveInHierarchy: true } play)
        {
            return;
        }

        if (float.IsNaN(phaseSince))
        {
            phaseSince = runtime.Time.UnscaledTime;
        }
        else if (runtime.Time.UnscaledTime >= phaseSince + ReadSeconds && ScreenLocator.ScreenPosition(play) is { } at)
        {
            input.Click(at);
            playPressed = true;
        }
    }

    private void Tap()
    {
        if (level!.Find(AutoplayNames.TapArea) is { } area && ScreenLocator.ScreenPosition(area) is { } at)
        {
            input.Click(at);
        }

        tappedAt = frames;
        Enter(AutoplayPhase.Starting);
    }

    private void StartRun()
    {
        Enter(AutoplayPhase.Playing);
        frames = 0;
        context = new AutoplayContext(runtime, level!, Kind, input, runtime.Time.Time, trace);
        coinsAtStart = Coins();
        health = level!.Find(AutoplayNames.Player)?.GetComponent<HealthController>();
        if (health is not null)
        {
            lastHealth = health.CurrVal;
            health.onDamaged.AddListener(OnHealth);
        }
    }

    private void Play(bool first)
    {
        var gm = runtime.FindObjectOfType<GameManager>();
        var elapsed = runtime.Time.Time - context!.StartedAt;
        if (!first)
        {
            if (elapsed >= 10f * (scores.Count + 1))
            {
                scores.Add(ScoreManager.Live?.Score ?? 0f);
            }

            if (float.IsNaN(diedAt) && health is { CurrVal: <= 0f })
            {
                diedAt = elapsed;
            }
        }

        if (gm is null || gm.GameHasResolved || elapsed >= limitSeconds)
        {
            Finish(gm, elapsed);
            return;
        }

        if (!idle && Bot is not null && frames % Bot.DecisionFrames == 0 && !input.Busy)
        {
            Bot.Think(context);
        }
    }

    private void Finish(GameManager? gm, float elapsed)
    {
        var resolved = gm is { GameHasResolved: true };
        var won = resolved && gm!.IsWinResult;
        var died = !float.IsNaN(diedAt);
        var score = ScoreManager.Live?.Score ?? 0f;
        var stars = won ? StarsDisplay.ShowWon([], RequirementGoal.RunRating(runtime)?.ScoreReqs, score) : 0;
        var seed = runtime.Options.RandomSeed ?? 0;
        Result = new AutoplayResult(level!.Name, seed, idle ? "idle" : Bot!.Name, idle, won, died, died ? diedAt : elapsed, hits, score, stars, Coins() - coinsAtStart, scores)
        {
            Resolved = resolved,
        };
        health?.onDamaged.RemoveListener(OnHealth);

        // The finger comes off the screen.
        input.PointerUp();
        Log.Info("Autoplay: {0}", Result);
        if (resolved)
        {
            Enter(AutoplayPhase.Ending);
        }
        else
        {
            Phase = AutoplayPhase.Done;
        }
    }

    private void OnHealth(float value)
    {
        if (value < lastHealth)
        {
            hits++;
        }

        lastHealth = value;
    }

    private void Enter(AutoplayPhase phase)
    {
        Phase = phase;
        phaseSince = runtime.Time.UnscaledTime;
    }

    private static int Coins() => CurrencyManager.Live?.GetCurrency(CurrencyType.Coins) ?? 0;
}
