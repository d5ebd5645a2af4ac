using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>A bar and a "current/maximum" read-out of a bounded resource such as health.</summary>
public sealed class ResourceDisplay : Component
{
    public Image? fill;
    public Text? valueText;

    private int warmedFor = -1;

    public void UpdateDisplay(float curr, float max)
    {
        if (fill is not null)
        {
            fill.FillAmount = BarFill.Of(curr, max);
        }

        if (valueText is not null)
        {
            // A new maximum (the first update, a bigger health bar) makes every text up to it at once.
            var top = (int)MathF.Ceiling(Math.Min(max, int.MaxValue));
            if (top != warmedFor)
            {
                warmedFor = top;
                NumberText.WarmFractions(top, top);
            }

            valueText.text = NumberText.Fraction((int)MathF.Ceiling(Math.Min(curr, int.MaxValue)), (int)MathF.Ceiling(Math.Min(max, int.MaxValue)));
        }
    }
}
