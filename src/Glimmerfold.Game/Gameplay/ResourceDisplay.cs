using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay;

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
            valueText.text = NumberText.Of((int)MathF.Ceiling(curr)) + "/" + NumberText.Of((int)MathF.Ceiling(max));
        }
    }
}
