using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>
/// The HUD's running count of a sorting puzzle: objects held towards the weights' requirements, out of their sum
/// (a weight's extra objects do not count), in <see cref="format"/> ({0} held, {1} needed).
/// </summary>
public sealed class WeightCountDisplay : Component
{
    public WeightBalance? balance;
    public Text? countText;
    public string format = "{0}/{1}";

    private int shownHeld = -1;
    private int shownNeeded = -1;

    public int Held { get; private set; }

    public int Needed { get; private set; }

    protected override void Update()
    {
        if (!balance.IsAlive())
        {
            return;
        }

        var held = 0;
        var needed = 0;
        foreach (var weight in balance!.weightObjects)
        {
            if (weight.IsAlive())
            {
                held += Math.Min(weight.ObjectCount, weight.RequiredCount);
                needed += weight.RequiredCount;
            }
        }

        // A pass empties the weights: the count stays full.
        Held = balance.cleared ? needed : held;
        Needed = needed;
        if ((Held == shownHeld && Needed == shownNeeded) || countText is null)
        {
            return;
        }

        shownHeld = Held;
        shownNeeded = Needed;
        countText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Held, Needed);
    }
}
