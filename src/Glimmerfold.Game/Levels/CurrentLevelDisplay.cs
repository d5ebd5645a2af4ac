using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Levels;

/// <summary>
/// The current level's number for the player ("Level 1" for the first) and, where a name text is given, its name
/// ("Meadow Run"). In endless mode a set <see cref="endlessText"/> takes the number's place and the name is endless
/// mode's.
/// </summary>
public sealed class CurrentLevelDisplay : Component
{
    public Text? levelText;
    public string levelPrefix = "Level ";

    /// <summary>Optional: shows the level's name from the level table.</summary>
    public Text? nameText;

    /// <summary>Shown instead of the number in endless mode; empty keeps the number (the menu shows where Play goes).</summary>
    public string endlessText = string.Empty;

    protected override void Start()
    {
        if (LevelManager.Live is not { } levels)
        {
            return;
        }

        if (levelText.IsAlive())
        {
            levelText!.text = levels.IsEndless && endlessText.Length > 0
                ? endlessText
                : levelPrefix + ((long)levels.CurrLevelIdInt + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (nameText.IsAlive())
        {
            nameText!.text = levels.CurrLevelName;
        }
    }
}
