using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>A bar and a "current/maximum" read-out of a bounded resource such as health.</summary>
public sealed class ResourceDisplay : Component
{
    public Image? fill;
    public Text? valueText;

    public void UpdateDisplay(float curr, float max)
    {
        if (fill is not null)
        {
            fill.FillAmount = BarFill.Of(curr, max);
        }

        if (valueText is not null)
        {
            valueText.text = NumberText.Fraction((int)MathF.Ceiling(Math.Min(curr, int.MaxValue)), (int)MathF.Ceiling(Math.Min(max, int.MaxValue)));
        }
    }
}
