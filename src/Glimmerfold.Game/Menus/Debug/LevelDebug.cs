using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Menus.Debug;

/// <summary>The debug popup's level jump: the level's number as the player counts them, from 1.</summary>
public sealed class LevelDebug : Component
{
    public InputField? levelInput;

    /// <summary>Opens the typed level; anything that names no level (below 1, not a number) is logged and changes nothing.</summary>
    public void GoToLevel()
    {
        if (!levelInput.IsAlive())
        {
            return;
        }

        if (!DeveloperSetting.Allows(Runtime, nameof(GoToLevel)))
        {
            return;
        }

        var text = levelInput!.text ?? string.Empty;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1)
        {
            Log.Warning("GoToLevel: \"{0}\" names no level (they count from 1); the current level stays", text);
            return;
        }

        SceneController.Instance?.CloseSceneAsync(SceneNames.DebugPopup);
        LevelManager.Live?.SetAndOpenCurrLevel(level - 1);
    }
}
