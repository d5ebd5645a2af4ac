/*
 * Keeps a float resource within bounds by sending changes through CurrVal's setter, then pushes
 * the value to an optional display. The setter does not redraw, so code that assigns CurrVal calls
 * ShowValue afterwards, as Restore does.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Hud;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

/// <summary>A value kept in [0, maximum], with an optional display.</summary>
public class ResourceController : Component
{
    public float maxVal = 3f;
    public float currVal;
    public ResourceDisplay? resourceDisplay;

    public float MaxVal => maxVal;

    public float CurrVal
    {
        get => currVal;
        set
        {
            currVal = value;
            // A maximum of 0 or less sets no upper cap. NaN fails both ordinary comparisons, so it
            // needs its own test to become 0.
            if (currVal >= maxVal && maxVal > 0f)
            {
                currVal = maxVal;
            }
            else if (currVal <= 0f || float.IsNaN(currVal))
            {
                currVal = 0f;
            }
        }
    }

    /// <summary>Adds to the value, within its bounds, and shows it.</summary>
    public void Restore(float amount)
    {
        CurrVal = currVal + amount;
        ShowValue();
    }

    protected void ShowValue() => resourceDisplay?.DisplayResource(currVal, maxVal);

    protected override void Start() => ShowValue();
}
