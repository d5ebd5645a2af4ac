/*
 * Runs a strength meter whose fill image itself holds the current position. Update moves the fill
 * between 0 and 1 while willMove is set; SetReward stops it, starts the swing, and SwingCR then
 * reads the fill, looks up the level reached and hands both to PingpongFill.SetResult. The meter
 * stays triggered until ResetMeter is called, which PingpongFill does when it restarts the round.
 * The levels are private copies of the manager's MeterData, and the zones drawn over the meter are
 * rebuilt whenever those copies change through the methods here.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// The horizontal strength meter: its fill runs back and forth, the zones of the levels are drawn over it, and a
/// tap swings the hammer, reading the fill at that moment as the strength of the hit.
/// </summary>
public sealed class HammerPowerBar : Component
{
    public const string ResetFlag = "isReset";
    public const string SwingFlag = "isSwing";

    public PingpongFill? pingpongFill;
    public RectTransform? indicator;
    public Animator? hammerAnimator;
    public float hammerAnimTime = 0.4f;
    public Template? barTemplate;
    public RectTransform? barArea;
    public RectTransform? rectTrans;
    public Template? gradientTemplate;
    public RectTransform? gradientArea;
    /// <summary>
    /// Distance between ticks as a fraction of the meter's width, so 0.1 puts them a tenth of the
    /// width apart.
    /// </summary>
    public float gradientUnitScale = 0.1f;
    public Image? fillImage;
    /// <summary>
    /// Lowest (X) and highest (Y) speed in whole widths per second: at 0.5 one pass from end to end
    /// takes two seconds.
    /// </summary>
    public Vector2 fillRateRange = new(0.5f, 3f);
    public Vector2 fillIncrementRange = new(0.1f, 1f);
    public bool willMove;
    public bool isTriggered;
    public float fillDir = 1f;
    public float currFillRate;
    /// <summary>
    /// Must stay in ascending order of fillNeeded, because LevelReached keeps the last match it
    /// finds.
    /// </summary>
    public List<PowerReq> powerReqsCopy = [];
    public List<GameObject> spawnedBars = [];

    private readonly List<GameObject> spawnedTicks = [];

    public float Fill => fillImage.IsAlive() ? fillImage!.FillAmount : 0f;

    /// <summary>The hit. Without a hammer there is nothing to swing: a tap then changes nothing.</summary>
    public void SetReward()
    {
        // isTriggered blocks a second tap until ResetMeter clears it. The hammer is only checked
        // here; PingpongFill takes it off the balance once the column has risen.
        if (isTriggered || !HasHammer())
        {
            return;
        }

        willMove = false;
        isTriggered = true;
        SetFlag(ResetFlag, false);
        SetFlag(SwingFlag, true);
        pingpongFill?.LockRetry();
        StartSequence(SwingCR());
    }

    /// <summary>The run-phase event: it moves or stops the meter, but only while a swing can still be paid for.</summary>
    public void ActivateMeter(bool active)
    {
        if (HasHammer())
        {
            willMove = active;
        }
    }

    public void ResetMeter(bool resetFillRate)
    {
        willMove = true;
        isTriggered = false;
        fillDir = 1f;
        SetFill(0f);
        SetFlag(SwingFlag, false);
        SetFlag(ResetFlag, true);
        if (resetFillRate)
        {
            ResetFillRate();
        }
    }

    /// <summary>
    /// Copies the levels so that UpdatePowerReq can change a threshold without touching the
    /// manager's own entry. Without a live manager the list stays empty and a hit reaches no level.
    /// </summary>
    public void ResetPowerReqs()
    {
        powerReqsCopy.Clear();
        var manager = PowerHammerManager.Live;
        if (manager is not null)
        {
            foreach (var req in manager.MeterData)
            {
                powerReqsCopy.Add(new PowerReq(req));
            }
        }

        BuildBars();
    }

    /// <summary>
    /// Moves one level's threshold until the next ResetPowerReqs; an index outside the list is
    /// ignored. The list is not sorted again, so the new value has to keep the ascending order.
    /// </summary>
    public void UpdatePowerReq(float newReq, int index)
    {
        if (index < 0 || index >= powerReqsCopy.Count)
        {
            return;
        }

        powerReqsCopy[index].fillNeeded = newReq;
        BuildBars();
    }

    public void IncrementFillRate() =>
        AdjustFillRate(Utilities.CurrentRandom.Range(fillIncrementRange.X, fillIncrementRange.Y), false);

    public void AdjustFillRate(float delta, bool overrideLimit)
    {
        currFillRate += delta;
        if (!overrideLimit)
        {
            // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised
            // to X if the range is set the wrong way round. With the range 0.5 to 3, a rate of 2.5
            // plus 1 ends at 3.
            currFillRate = Math.Clamp(currFillRate, fillRateRange.X, Math.Max(fillRateRange.X, fillRateRange.Y));
        }
    }

    public void ResetFillRate() => currFillRate = fillRateRange.X;

    /// <summary>The highest level whose threshold the fill reached, in ascending order; none below the lowest.</summary>
    public static PowerReq? LevelReached(IReadOnlyList<PowerReq> levels, float fill)
    {
        // The loop does not stop at the first match: with thresholds 0.3, 0.6 and 0.9, a fill of
        // 0.7 passes 0.3, then 0.6, and returns the 0.6 level. A fill of 0.2 returns null.
        PowerReq? reached = null;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].fillNeeded <= fill)
            {
                reached = levels[i];
            }
        }

        return reached;
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, ActivateMeter);

    /// <summary>
    /// Leaves willMove as it is: movement begins with ActivateMeter(true) or ResetMeter.
    /// </summary>
    protected override void Start()
    {
        ResetPowerReqs();
        BuildTicks();
        currFillRate = fillRateRange.X;
    }

    protected override void Update()
    {
        if (!willMove)
        {
            return;
        }

        // Clamping before the end checks makes a step that overshoots land exactly on 0 or 1,
        // which is what turns the direction round.
        var fill = Math.Clamp(Fill + (currFillRate * fillDir * Time.DeltaTime), 0f, 1f);
        if (fill >= 1f)
        {
            fillDir = -1f;
        }
        else if (fill <= 0f)
        {
            fillDir = 1f;
        }

        SetFill(fill);
    }

    private IEnumerator<Wait> SwingCR()
    {
        // The result waits for the hammer to land, so the sound and the rising column follow the
        // blow and not the tap.
        yield return Wait.Seconds(hammerAnimTime);
        SetFlag(SwingFlag, false);
        AudioManager.Instance?.PlayAudio(AudioIds.HammerImpact);
        var fill = Fill;
        pingpongFill?.SetResult(LevelReached(powerReqsCopy, fill), fill);
    }

    private void SetFill(float fill)
    {
        if (fillImage.IsAlive())
        {
            fillImage!.FillAmount = fill;
        }

        if (indicator.IsAlive())
        {
            // Maps the fill to an offset from the meter's centre: with a width of 400, fill 0
            // gives -200, 0.5 gives 0 and 1 gives 200.
            var width = MeterWidth;
            indicator!.anchoredPosition = new Vector2((width * fill) - (width / 2f), 50f);
        }
    }

    private float MeterWidth => rectTrans.IsAlive() ? rectTrans!.Width : 0f;

    private float MeterHeight => rectTrans.IsAlive() ? rectTrans!.Height : 0f;

    // Each level's zone spans from its threshold to the right end, so higher levels are narrower bands on top.
    private void BuildBars()
    {
        foreach (var bar in spawnedBars)
        {
            Destroy(bar);
        }

        spawnedBars.Clear();
        if (barTemplate is null || !barArea.IsAlive())
        {
            return;
        }

        var width = MeterWidth;
        var height = MeterHeight;
        foreach (var req in powerReqsCopy)
        {
            var bar = Instantiate(barTemplate, barArea!.Transform);
            // With a width of 400 and a threshold of 0.75 the zone is 100 wide and centred at 200
            // - 50 = 150, so it covers 100 to 200, the right-hand quarter.
            var barWidth = width * (1f - req.fillNeeded);
            if (bar.GetComponent<RectTransform>() is { } rt)
            {
                rt.sizeDelta = new Vector2(barWidth, height);
                rt.anchoredPosition = new Vector2((width / 2f) - (barWidth / 2f), 0f);
            }

            if (bar.GetComponent<Image>() is { } image)
            {
                image.color = req.color;
            }

            spawnedBars.Add(bar);
        }
    }

    private void BuildTicks()
    {
        foreach (var tick in spawnedTicks)
        {
            Destroy(tick);
        }

        spawnedTicks.Clear();
        // A scale of 0 must stop here: 1f / 0f is infinity, and the loop below would never end.
        if (gradientUnitScale == 0f || gradientTemplate is null || !gradientArea.IsAlive())
        {
            return;
        }

        var width = MeterWidth;
        var count = 1f / gradientUnitScale;
        // The first tick sits on the left edge and none on the right: a scale of 0.1 gives ten
        // ticks, at 0 to 0.9 of the width. A fractional count rounds up, so 0.3 gives four.
        for (var k = 0; k < count; k++)
        {
            var tick = Instantiate(gradientTemplate, gradientArea!.Transform);
            if (tick.GetComponent<RectTransform>() is { } rt)
            {
                rt.anchoredPosition = new Vector2((width * gradientUnitScale * k) - (width / 2f), rt.anchoredPosition.Y);
            }

            spawnedTicks.Add(tick);
        }
    }

    private void SetFlag(string flag, bool value)
    {
        if (hammerAnimator.IsAlive())
        {
            hammerAnimator!.SetBool(flag, value);
        }
    }

    /// <summary>
    /// No live currency manager counts as having no hammer.
    /// </summary>
    private static bool HasHammer()
    {
        var currency = CurrencyManager.Live;
        return currency is not null && currency.GetCurrency(CurrencyType.Hammers) >= 1;
    }

    /// <summary>The ticks made for the scale, for the screen's tests.</summary>
    public int TickCount => spawnedTicks.Count;
}
