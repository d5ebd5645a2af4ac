using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>
/// Two sides' strengths as one split bar: the fill is the left side's share, eased there over
/// <see cref="adjustTime"/>, and the text reads "left/right". Once the run is resolved the bar holds still.
/// </summary>
public sealed class BalanceOfPower : Component
{
    public Image? balanceOfPowerDisplay;
    public Text? valueDisplay;
    public float adjustTime = 0.4f;
    public float rightVal;
    public float leftVal;

    private float fillFrom;
    private float fillTarget = 0.5f;
    private float fillElapsed;
    private bool easing;

    /// <summary>The left side's share; two sides of nothing (the start of a run) stand even.</summary>
    public static float Share(float left, float right)
    {
        var sum = left + right;
        return sum == 0f || !float.IsFinite(sum) ? 0.5f : left / sum;
    }

    public void SetRightValue(float newVal)
    {
        if (CanChange)
        {
            rightVal = newVal;
            Redraw();
        }
    }

    public void SetRightValue(int newVal) => SetRightValue((float)newVal);

    public void SetLeftValue(float newVal)
    {
        if (CanChange)
        {
            leftVal = newVal;
            Redraw();
        }
    }

    public void SetLeftValue(int newVal) => SetLeftValue((float)newVal);

    /// <summary>One more for the left side from an event that carries no count (an ally reaching home).</summary>
    public void AddLeftValue(int by) => SetLeftValue(leftVal + by);

    protected override void Update()
    {
        if (!easing || !balanceOfPowerDisplay.IsAlive())
        {
            return;
        }

        fillElapsed += Time.DeltaTime;
        var t = fillElapsed / adjustTime;
        if (t >= 1f)
        {
            t = 1f;
            easing = false;
        }

        balanceOfPowerDisplay!.FillAmount = fillFrom + ((fillTarget - fillFrom) * t);
    }

    private static bool CanChange => !GameManager.IsShuttingDown && !(GameManager.Live?.GameHasResolved ?? false);

    private void Redraw()
    {
        if (balanceOfPowerDisplay.IsAlive())
        {
            fillFrom = balanceOfPowerDisplay!.FillAmount;
            fillTarget = Share(leftVal, rightVal);
            fillElapsed = 0f;
            easing = adjustTime > 0f;
            if (!easing)
            {
                balanceOfPowerDisplay.FillAmount = fillTarget;
            }
        }

        if (valueDisplay.IsAlive())
        {
            valueDisplay!.text = IsSmallWhole(leftVal) && IsSmallWhole(rightVal)
                ? NumberText.Fraction((int)leftVal, (int)rightVal)
                : leftVal.ToString(CultureInfo.InvariantCulture) + "/" + rightVal.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static bool IsSmallWhole(float value) => value is >= 0f and < 1000f && value == MathF.Floor(value);
}
