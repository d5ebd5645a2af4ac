/*
 * Runs a meter that alternates between collecting points and counting down a timed bonus.
 * AddFrenzyPoints fills it and, at the stage's requirement, calls TriggerFrenzy, which closes the
 * gate to further points, starts the spawner's bonus and starts frenzyTimer. Update redraws the
 * fill as remaining time until that timer ends, then EndFrenzy reopens the gate and advances the
 * stage. Both phases share one fill image, so isFrenzyTime decides whether Update draws time over
 * the points.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>
/// The frenzy bar: matching objectives fill it, a full bar starts the spawner's bonus for the current stage's
/// duration, and each frenzy moves to the next stage (the last one repeats).
/// </summary>
public sealed class FrenzyHandler : Component
{
    public const string FrenzyEvent = "frenzyTrigger";
    public const string AmountParam = "amount";

    public ProgressiveSpawner? spawner;
    public Image? frenzyFill;
    public GameObject? glowObject;
    public Text? timerText;
    public bool disableFrenzy;
    public string frenzyInactiveMsg = "Frenzy";
    public List<FrenzyData> frenzyProgression = [];
    public bool willOverrideFillColor = true;
    public Color defaultFillColor = Color.White;
    public Color frenzyFillColor = Color.Red;
    public List<ParticleSystem> particles = [];
    public float currFrenzyPoints;
    public float currFrenzyTime;
    /// <summary>
    /// Index of the stage in frenzyProgression, held at the last one, whereas frenzyTriggered goes
    /// on counting repeats.
    /// </summary>
    public int currFrenzyAchieved;
    public int frenzyTriggered;
    public bool canGetFrenzy = true;
    public bool isFrenzyTime;

    private readonly Countdowns frenzyTimer = new();
    private bool reportedEmpty;

    /// <summary>The current stage, or null (logged once) when no stage is authored: the bar is then off.</summary>
    public FrenzyData? ActiveFrenzyData =>
        StageList.TryCurrent(frenzyProgression, currFrenzyAchieved, ref reportedEmpty, GameObject, "frenzy stages", out var stage) ? stage : null;

    public void AddFrenzyPoints(float delta)
    {
        // Points arriving during a frenzy are dropped, not saved, because canGetFrenzy stays false
        // until EndFrenzy.
        if (!canGetFrenzy || !IsActiveAndEnabled || disableFrenzy)
        {
            return;
        }

        var stage = ActiveFrenzyData;
        if (stage is null)
        {
            return;
        }

        currFrenzyPoints += delta;
        RefreshBar();
        if (currFrenzyPoints >= stage.frenzyReq)
        {
            TriggerFrenzy(stage);
        }
    }

    public void ResetCurrFrenzyPoints()
    {
        currFrenzyPoints = 0f;
        RefreshBar();
    }

    /// <summary>A loss empties the bar; a running frenzy is left to finish.</summary>
    public void OnGameOver(bool isWin)
    {
        if (isWin)
        {
            return;
        }

        // Neither the timer nor the gate is touched, so a frenzy under way still ends through
        // EndFrenzy. Its next Update draws the remaining time over the emptied bar.
        currFrenzyPoints = 0f;
        RefreshBar();
        StopParticles();
    }

    protected override void Awake() => GameManager.OnGameEnd.ListenWhileEnabled(this, OnGameOver);

    protected override void Start()
    {
        if (frenzyFill is not null && willOverrideFillColor)
        {
            frenzyFill.color = defaultFillColor;
        }

        glowObject?.SetActive(false);
        if (timerText is not null)
        {
            // The countdown's texts, made while the level loads rather than every frame of the first frenzy.
            foreach (var stage in frenzyProgression)
            {
                NumberText.WarmFixed2(stage?.frenzyDuration ?? 0f);
            }

            timerText.text = frenzyInactiveMsg;
        }

        RefreshBar();
    }

    protected override void OnDisable()
    {
        // Reports the running total of frenzies when the component is disabled, and sends nothing
        // if there were none or the game is shutting down.
        if (frenzyTriggered > 0 && !GameManager.IsShuttingDown)
        {
            FirebaseManager.Send(FrenzyEvent, AmountParam, frenzyTriggered);
        }
    }

    protected override void Update()
    {
        // Finished countdowns are handled before drawing: EndFrenzy clears isFrenzyTime, so the
        // return below keeps this frame from overwriting the restored idle text and bar.
        for (var ended = frenzyTimer.Tick(Time.DeltaTime, Time.FrameCount); ended > 0; ended--)
        {
            EndFrenzy();
        }

        if (!isFrenzyTime || frenzyFill is null)
        {
            return;
        }

        // This copy of the time feeds only the bar and text; frenzyTimer decides when the frenzy
        // ends. It may dip below 0, hence the clamp on the text.
        currFrenzyTime -= Time.DeltaTime;
        // The stage index moves only in EndFrenzy, so this is still the duration the running
        // frenzy started with.
        frenzyFill.FillAmount = BarFill.Of(currFrenzyTime, ActiveFrenzyData?.frenzyDuration ?? 0f);
        if (timerText is not null)
        {
            timerText.text = NumberText.Fixed2(Math.Max(0f, currFrenzyTime));
        }
    }

    private void RefreshBar()
    {
        if (frenzyFill is not null)
        {
            frenzyFill.FillAmount = BarFill.Of(currFrenzyPoints, ActiveFrenzyData?.frenzyReq ?? 0f);
        }
    }

    private void TriggerFrenzy(FrenzyData stage)
    {
        // Overshoot is discarded: with a requirement of 10, a gain of 5 at 8 points reaches 13,
        // triggers, and leaves 0 rather than 3.
        currFrenzyPoints = 0f;
        frenzyTriggered++;
        spawner?.StartBonus(stage.frenzyDuration);
        currFrenzyTime = stage.frenzyDuration;
        glowObject?.SetActive(true);
        foreach (var p in particles)
        {
            if (p.IsAlive())
            {
                p.GameObject.SetActive(true);
                p.Play();
            }
        }

        canGetFrenzy = false;
        isFrenzyTime = true;
        if (frenzyFill is not null && willOverrideFillColor)
        {
            frenzyFill.color = frenzyFillColor;
        }

        frenzyTimer.Start(stage.frenzyDuration, Time.FrameCount);
    }

    private void StopParticles()
    {
        foreach (var p in particles)
        {
            if (p.IsAlive())
            {
                p.Stop(true);
                p.GameObject.SetActive(false);
            }
        }
    }

    // A frenzy is timed here rather than by a sequence: one that starts in the middle of a run allocates nothing.
    private void EndFrenzy()
    {
        // Switches the fill from remaining time back to points, which TriggerFrenzy zeroed and the
        // closed gate kept from growing.
        RefreshBar();
        canGetFrenzy = true;
        isFrenzyTime = false;
        if (timerText is not null)
        {
            timerText.text = frenzyInactiveMsg;
        }

        if (frenzyFill is not null && willOverrideFillColor)
        {
            frenzyFill.color = defaultFillColor;
        }

        glowObject?.SetActive(false);
        // With three stages the index goes 0, 1, 2 and then stays at 2. The inner Max keeps it at
        // 0 for an empty list, where Count - 1 would be -1.
        currFrenzyAchieved = Math.Min(currFrenzyAchieved + 1, Math.Max(0, frenzyProgression.Count - 1));
        StopParticles();
    }
}
