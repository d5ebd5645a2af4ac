using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// A level's clock: counts a run's time up to a limit or down to zero on hands or as text, flickers from an alert
/// value on, and when time is up raises its event and, if set, ends the run.
/// </summary>
public sealed class ClockController : Component
{
    public const int SECONDS_IN_MINUTE = 60;
    public const float SECONDS_TO_DEGREES = 6f;
    public const float MINUTES_TO_DEGREES = 6f;

    // Two-digit texts of 0..99, made once, so a second's new text is one concatenation.
    private static readonly string[] TwoDigits = Enumerable.Range(0, 100).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public float secsLimit;
    public float minsLimit;
    public float alertTrigger;
    public bool willCountdown;
    public bool usingAnalogue = true;
    public bool willResolveGame;
    public bool winOnEnd;

    /// <summary>What the loss panel says when this clock running out loses the run.</summary>
    public string lossReason = "Out of time!";

    /// <summary>
    /// Seconds a paid continue gives back when this clock running out lost the run: the clock shows them and counts
    /// down (or up to its limit) again, and ends the run again when they run out.
    /// </summary>
    public float continueSecs = 30f;
    public Color alertColor = new(1f, 0f, 0f, 1f);
    public BoundEvent onTimeEnd = new();
    public Transform? secondsHand;
    public Transform? minuteHand;
    public Image? analogueDisplay;
    public Image? digitalDisplay;
    public Text? clockText;

    [NonSerialized] public float time;
    [NonSerialized] public float totalTime;
    [NonSerialized] public float currSecs;
    [NonSerialized] public float currMins;
    [NonSerialized] public bool isOngoing;
    [NonSerialized] public Color displayStartColor = Color.White;

    private bool ended;
    private bool started;
    private Sequence? resolving;
    private bool flickering;
    private bool flickerAlert;
    private float flickerLeft;
    private float shownTotal = float.NaN;
    private Glimmerfold.Game.Gameplay.Hud.ValueTexts? clockTexts;

    /// <summary>Alert flickers started so far; one per frame of the alert second.</summary>
    public int AlertSequencesStarted { get; private set; }

    public bool HasEnded => ended;

    public static string DigitalText(float minutes, float seconds) => TwoDigit(minutes) + ":" + TwoDigit(seconds);

    public void SetTimerStart(bool isStart)
    {
        started |= isStart;
        isOngoing = isStart && !ended;
    }

    /// <summary>
    /// A continue plays the run on, so the clock goes on with it: stopped when the run was lost, it runs again, and
    /// when its own end was the loss it first gets <see cref="continueSecs"/> back. A clock no run has started yet
    /// stays as it is.
    /// </summary>
    public void ContinueRun()
    {
        if (!started)
        {
            return;
        }

        if (ended && willResolveGame && !winOnEnd)
        {
            GiveTimeBack();
        }

        isOngoing = !ended;
    }

    protected override void Awake()
    {
        GameManager.OnTimerSetActive.ListenWhileEnabled(this, SetTimerStart);
        LevelManager.OnContinue.ListenWhileEnabled(this, ContinueRun);
    }

    // A flicker ends with its object switched off, as a sequence would.
    protected override void OnDisable() => flickering = false;

    protected override void Start()
    {
        currSecs = willCountdown ? secsLimit : 0f;
        currMins = willCountdown ? minsLimit : 0f;
        totalTime = (currMins * SECONDS_IN_MINUTE) + currSecs;
        var longest = MathF.Max((minsLimit * SECONDS_IN_MINUTE) + secsLimit, continueSecs);
        ClockTexts().Warm(0, (int)Math.Clamp(longest + 1f, 0f, 24f * 3600f));
        var face = usingAnalogue && analogueDisplay.IsAlive() ? analogueDisplay : digitalDisplay;
        if (face.IsAlive())
        {
            displayStartColor = face!.color;
        }

        Draw();
    }

    protected override void Update()
    {
        TickFlicker();
        if (!isOngoing)
        {
            return;
        }

        // The part of the frame past the whole second is kept, so the clock keeps real time; one step a frame at
        // most, so each value lasts at least a frame and the alert test sees it.
        time += Runtime.Time.DeltaTime;
        if (time >= 1f)
        {
            time -= 1f;
            Step();
        }

        if (totalTime == alertTrigger)
        {
            AlertSequencesStarted++;
            StartFlicker();
        }

        Draw();
        TestLimit();
    }

    private static string TwoDigit(float value)
    {
        var whole = (int)MathF.Truncate(value);
        return whole is >= 0 and < 100 ? TwoDigits[whole] : whole.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The read-out of each whole second, made once; the level loads them all (<see cref="Start"/>).</summary>
    private Glimmerfold.Game.Gameplay.Hud.ValueTexts ClockTexts() =>
        clockTexts ??= new Glimmerfold.Game.Gameplay.Hud.ValueTexts(static t => DigitalText(t / SECONDS_IN_MINUTE, t % SECONDS_IN_MINUTE));

    private static void SetColor(Image? face, Color color)
    {
        if (face.IsAlive())
        {
            face!.color = color;
        }
    }

    private void Step()
    {
        var step = willCountdown ? -1f : 1f;
        totalTime += step;
        currSecs += step;
        if (!willCountdown && currSecs >= SECONDS_IN_MINUTE)
        {
            currSecs = 0f;
            currMins++;
        }
        else if (willCountdown && currSecs < 0f)
        {
            currSecs = SECONDS_IN_MINUTE - 1;
            currMins--;
        }
    }

    private void Draw()
    {
        if (analogueDisplay.IsAlive())
        {
            analogueDisplay!.GameObject.SetActive(usingAnalogue);
        }

        if (digitalDisplay.IsAlive())
        {
            digitalDisplay!.GameObject.SetActive(!usingAnalogue);
        }

        if (usingAnalogue && analogueDisplay.IsAlive() && secondsHand is not null)
        {
            secondsHand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currSecs * -SECONDS_TO_DEGREES * MathF.PI / 180f);
            if (minuteHand is not null)
            {
                minuteHand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currMins * -MINUTES_TO_DEGREES * MathF.PI / 180f);
            }
        }
        else if (clockText.IsAlive() && shownTotal != totalTime)
        {
            // The text changes once a second; building it only then keeps the other frames free of allocations.
            shownTotal = totalTime;
            clockText!.text = ClockTexts().Of(((int)currMins * SECONDS_IN_MINUTE) + (int)currSecs);
        }
    }

    private void TestLimit()
    {
        var up = willCountdown
            ? currSecs <= 0f && currMins <= 0f
            : currSecs >= secsLimit && currMins >= minsLimit;
        if (!up)
        {
            return;
        }

        isOngoing = false;
        ended = true;
        onTimeEnd.Invoke();
        if (willResolveGame)
        {
            resolving = StartSequence(ResolveCR());
        }
    }

    // Counting down the granted seconds are what is left; counting up they are what is left to the limit. The alert
    // is taken down, so it shows again when its value comes round.
    private void GiveTimeBack()
    {
        if (resolving is not null)
        {
            StopSequence(resolving);
            resolving = null;
        }

        var limit = (minsLimit * SECONDS_IN_MINUTE) + secsLimit;
        var granted = MathF.Max(1f, MathF.Floor(continueSecs));
        totalTime = willCountdown ? granted : MathF.Max(0f, limit - granted);
        currMins = MathF.Floor(totalTime / SECONDS_IN_MINUTE);
        currSecs = totalTime - (currMins * SECONDS_IN_MINUTE);
        time = 0f;
        ended = false;
        flickering = false;
        SetColor(analogueDisplay, displayStartColor);
        SetColor(digitalDisplay, displayStartColor);
        Draw();
    }

    private IEnumerator<Wait> ResolveCR()
    {
        yield return Wait.Seconds(1f);
        GameManager.Instance?.ResolveGame(winOnEnd, lossReason);
    }

    // Alert colour for a second, the face's own for a second, and again, for as long as the clock is on screen
    // (past its end too). Every frame of the alert second starts a flicker, each in step with the first, which
    // together show as one; one is counted here, in this component's own Update, so the alert in the middle of a
    // run starts no sequence and makes nothing new.
    private void StartFlicker()
    {
        if (flickering)
        {
            return;
        }

        flickering = true;
        flickerLeft = 1f;
        flickerAlert = true;
        ShowFlicker();
    }

    private void TickFlicker()
    {
        if (!flickering)
        {
            return;
        }

        flickerLeft -= Runtime.Time.DeltaTime;
        if (flickerLeft > 1e-5f)
        {
            return;
        }

        flickerLeft += 1f;
        flickerAlert = !flickerAlert;
        ShowFlicker();
    }

    private void ShowFlicker()
    {
        var color = flickerAlert ? alertColor : displayStartColor;
        SetColor(analogueDisplay, color);
        SetColor(digitalDisplay, color);
    }
}
