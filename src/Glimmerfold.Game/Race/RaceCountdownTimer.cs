using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Race;

/// <summary>
/// The start countdown: shows the number, waits a second of game time, counts down and colours the background
/// for the new number, and at 0 shows "GO!" and raises <see cref="onCountdownEnd"/>, which the scene wires to
/// the race's start.
/// </summary>
public sealed class RaceCountdownTimer : Component
{
    public const string GoText = "GO!";

    public Text? countDownText;
    public Image? countDownBg;
    public int startCountdownDuration = 3;
    public List<TimerColorDisplay> timeColors = [];
    public BoundEvent onCountdownEnd = new();
    public int currTime;

    private Sequence? running;
    private Sequence? hiding;

    /// <summary>Whether a countdown is under way.</summary>
    public bool IsCounting => running is { IsRunning: true };

    /// <summary>
    /// Starts the countdown from <see cref="startCountdownDuration"/>. A countdown already running is stopped
    /// first: two on one counter would reach "GO!" early and start the race twice.
    /// </summary>
    public void StartTimer()
    {
        StopSequence(running);
        currTime = startCountdownDuration;
        running = StartSequence(Countdown());
    }

    public void DelayHide(float duration)
    {
        StopSequence(hiding);
        hiding = StartSequence(HideAfter(duration));
    }

    private IEnumerator<Wait> Countdown()
    {
        while (true)
        {
            if (countDownText is not null)
            {
                countDownText.text = currTime.ToString(CultureInfo.InvariantCulture);
            }

            yield return Wait.Seconds(1f);
            currTime--;
            var color = timeColors.Find(c => c is not null && c.TimeReq == currTime);
            if (color is not null && countDownBg is not null)
            {
                countDownBg.color = color.DisplayColor;
            }

            if (currTime <= 0)
            {
                if (countDownText is not null)
                {
                    countDownText.text = GoText;
                }

                running = null;
                onCountdownEnd.Invoke();
                yield break;
            }
        }
    }

    private IEnumerator<Wait> HideAfter(float duration)
    {
        yield return Wait.Seconds(duration);
        GameObject.SetActive(false);
    }
}
