using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus.Debug;

/// <summary>
/// The way into the debug popup: a "DEV" badge over every screen while the developer setting is on. Without the
/// setting the entry is gone before anything shows: nothing on screen leads to the popup.
/// </summary>
public sealed class DevToolsEntry : Component
{
    protected override void Awake()
    {
        // A restart loads the boot scene again: the newest entry is the one kept.
        foreach (var other in Runtime.FindObjectsOfType<DevToolsEntry>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this))
            {
                Destroy(other.GameObject);
            }
        }

        if (!DeveloperSetting.IsOn(Runtime))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }

        Runtime.DontDestroyOnLoad(GameObject);
    }
}
