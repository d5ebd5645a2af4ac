using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Levels;

/// <summary>The current level's number for the player: "Level 1" for the first.</summary>
public sealed class CurrentLevelDisplay : Component
{
    public Text? levelText;
    public string levelPrefix = "Level ";

    protected override void Start()
    {
        if (!levelText.IsAlive() || LevelManager.Live is not { } levels)
        {
            return;
        }

        levelText!.text = levelPrefix + ((long)levels.CurrLevelIdInt + 1).ToString(CultureInfo.InvariantCulture);
    }
}
