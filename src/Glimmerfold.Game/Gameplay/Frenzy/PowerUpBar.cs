using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Frenzy;

/// <summary>
/// An integer meter with a threshold per activation: a full bar raises its event and (optionally at once)
/// runs a timed power-up; the next activation needs the next threshold, the last one repeats.
/// </summary>
public sealed class PowerUpBar : Component
{
    public List<int> requiredPower = [];
    public float powerUpDuration = 5f;
    public bool autoActivatePowerUp;
    public GameObject? powerFilledNotif;
    public Text? powerTextDisplay;
    public Image? powerFill;
    public float fillTime = 0.4f;
    public BoundEvent onPowerFilled = new();
    public BoundEvent onPowerActivated = new();
    public BoundEvent onPowerEnd = new();
    public int currPower;
    public bool isPowerActive;
    public int powerActivatedCount;

    private readonly Countdowns powerPeriods = new();
    private bool reportedEmpty;
    private float fillFrom;
    private float fillTarget;
    private float fillElapsed = float.MaxValue;

    /// <summary>The current threshold, or null (logged once) when none is authored: the bar is then off.</summary>
    public int? CurrentRequirement =>
        StageList.TryCurrent(requiredPower, powerActivatedCount, ref reportedEmpty, GameObject, "power thresholds", out var req) ? req : null;

    public void AddPower(int delta)
    {
        if (CurrentRequirement is not { } req || currPower >= req || isPowerActive)
        {
            return;
        }

        currPower += delta;
        Draw(req);
        if (currPower >= req)
        {
            powerFilledNotif?.SetActive(true);
            onPowerFilled.Invoke();
            if (autoActivatePowerUp)
            {
                ActivatePower();
            }
        }
    }

    public void ActivatePower()
    {
        if (CurrentRequirement is not { } req || currPower < req)
        {
            return;
        }

        powerFilledNotif?.SetActive(false);
        onPowerActivated.Invoke();
        currPower = 0;
        Draw(req);
        isPowerActive = true;
        powerPeriods.Start(powerUpDuration, Time.FrameCount);
    }

    protected override void Start()
    {
        // Every read-out the thresholds can show, made while the level loads rather than as points come in (a
        // gain may overshoot a threshold by up to its own size).
        if (powerTextDisplay is not null)
        {
            foreach (var req in requiredPower)
            {
                NumberText.WarmFractions(req, 2 * req);
            }
        }

        AddPower(0);
    }

    // The fill eases to its new value over fillTime, as points come in.
    protected override void Update()
    {
        for (var ended = powerPeriods.Tick(Time.DeltaTime, Time.FrameCount); ended > 0; ended--)
        {
            EndPower();
        }

        if (powerFill is null || fillTime <= 0f || fillElapsed >= fillTime)
        {
            return;
        }

        fillElapsed += Time.DeltaTime;
        powerFill.FillAmount = Mathx.Lerp(fillFrom, fillTarget, fillElapsed / fillTime);
    }

    private void Draw(int req)
    {
        if (powerTextDisplay is not null)
        {
            powerTextDisplay.text = NumberText.Fraction(currPower, req);
        }

        if (powerFill is not null)
        {
            fillFrom = powerFill.FillAmount;
            fillTarget = BarFill.Of(currPower, req);
            fillElapsed = 0f;
            if (fillTime <= 0f)
            {
                powerFill.FillAmount = fillTarget;
            }
        }
    }

    // A power-up that fills mid-run is timed here rather than by a sequence, so it allocates nothing.
    private void EndPower()
    {
        isPowerActive = false;
        onPowerEnd.Invoke();
        if (powerActivatedCount < requiredPower.Count - 1)
        {
            powerActivatedCount++;
        }
    }
}
