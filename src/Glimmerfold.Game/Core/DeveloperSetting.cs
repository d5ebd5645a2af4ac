using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Core;

/// <summary>
/// The testers' developer setting. The debug popup and every one of its shortcuts exist only while it is on: off
/// by default and in no shipped config, it is turned on by the app setting <see cref="Key"/> set to "true"
/// (glimmerfold.config.json in the data folder, or GLIMMERFOLD_DEV_DEBUG_TOOLS=true) or by the program's --dev.
/// </summary>
public static class DeveloperSetting
{
    public const string Key = "dev.debugTools";

    public static bool IsOn(Runtime runtime) =>
        runtime.Services.Has<DeveloperMode>() || string.Equals(runtime.Config.Get(Key, null), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a developer tool may act now; when not, the refusal is logged with the tool's name.</summary>
    public static bool Allows(Runtime runtime, string tool)
    {
        if (IsOn(runtime))
        {
            return true;
        }

        Log.Warning("{0} is a developer tool; the developer setting {1} is off", tool, Key);
        return false;
    }

    /// <summary>The scenes that open only while the setting is on.</summary>
    public static bool Gates(string sceneName) => sceneName == SceneNames.DebugPopup;
}

/// <summary>Handed to a runtime by the program's --dev: the developer setting is on for that run.</summary>
public sealed class DeveloperMode
{
}
