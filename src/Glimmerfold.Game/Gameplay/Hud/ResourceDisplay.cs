using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>
/// A bounded resource such as health: a bar with "current / maximum", or a row of icons, one per unit held and,
/// with <see cref="showEmptyIcon"/>, one per unit missing. Both parts round up, so 2.5 of 5 shows 3 and 3 icons.
/// </summary>
public sealed class ResourceDisplay : Component
{
    /// <summary>More icons than a row can show are a content mistake; the row stops there.</summary>
    public const int MaxIcons = 60;

    public Image? resourceBar;
    public Image? resourceBG;
    public Text? countText;
    public Template? iconTemplate;
    public Transform? iconParent;
    public bool showEmptyIcon;
    public ResourceDisplayType displayType;
    public List<GameObject> icons = [];

    // The maximum of a count that a one-argument event feeds (DisplayCount): knockouts of those a level needs.
    public float countMax;

    private int warmedFor = -1;

    public void DisplayResource(float curr, float max)
    {
        if (displayType == ResourceDisplayType.icon)
        {
            ShowIcons(curr, max);
            return;
        }

        if (resourceBar.IsAlive())
        {
            // No maximum to measure against reads empty, never NaN or a full bar.
            resourceBar!.FillAmount = max > 0f ? curr / max : 0f;
        }

        if (countText.IsAlive())
        {
            countText!.text = CountText(curr, max);
        }
    }

    /// <summary>A count against <see cref="countMax"/>, for events that carry the count alone.</summary>
    public void DisplayCount(int count) => DisplayResource(count, countMax);

    /// <summary>Filled icons first, then the empty ones; for a negative or NaN part, none.</summary>
    public static (int Filled, int Empty) IconCounts(float curr, float max, bool showEmpty)
    {
        var filled = WholeUnits(curr);
        var empty = showEmpty ? WholeUnits(max - curr) : 0;
        return (filled, empty);
    }

    private static int WholeUnits(float amount) => amount > 0f ? (int)MathF.Ceiling(MathF.Min(amount, MaxIcons + 1)) : 0;

    // The icons made for an earlier value are taken again, so a hit that changes the row creates nothing new.
    private void ShowIcons(float curr, float max)
    {
        SetShown(resourceBar, false);
        SetShown(resourceBG, false);
        SetShown(countText, false);
        var (filled, empty) = IconCounts(curr, max, showEmptyIcon);
        var total = filled + empty;
        if (total > MaxIcons)
        {
            Log.Error("{0}: {1} of {2} needs {3} icons; the row shows the first {4}", GameObject.Path, curr, max, total, MaxIcons);
            total = MaxIcons;
        }

        icons.RemoveAll(static i => !i.IsAlive());
        while (icons.Count < total && iconTemplate is not null)
        {
            icons.Add(Instantiate(iconTemplate, iconParent is { GameObject.IsDestroyed: false } ? iconParent : Transform));
        }

        for (var i = 0; i < icons.Count; i++)
        {
            var shown = i < total;
            icons[i].SetActive(shown);
            if (shown)
            {
                icons[i].GetComponent<ResourceIconController>()?.Initialize(i >= filled);
            }
        }
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part.IsAlive())
        {
            part!.GameObject.SetActive(shown);
        }
    }

    private string CountText(float curr, float max)
    {
        if (!IsWhole(curr) || !IsWhole(max))
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", curr, max);
        }

        // A new maximum (the first update, a bigger health bar) makes every text up to it at once.
        var top = (int)max;
        if (top != warmedFor)
        {
            warmedFor = top;
            NumberText.WarmOutOf(top, top);
        }

        return NumberText.OutOf((int)curr, top);
    }

    private static bool IsWhole(float value) => value == MathF.Floor(value) && value is >= int.MinValue and <= int.MaxValue;
}
