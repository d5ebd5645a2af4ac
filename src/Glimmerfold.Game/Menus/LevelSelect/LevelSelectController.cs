using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Menus.LevelSelect;

/// <summary>
/// The level select screen: a button per level of the level table, one area at a time (when the level manager
/// uses areas) with next and previous buttons between the areas, in the order the table first names them.
/// </summary>
public sealed class LevelSelectController : Component
{
    /// <summary>The header while the levels are not grouped by area.</summary>
    public const string AllLevelsHeader = "Select Level";

    public Template? levelItemTemplate;
    public Button? nextBtn;
    public Button? prevBtn;
    public Transform? levelItemArea;
    public Text? headerText;

    /// <summary>Optional: which area page this is, "2 / 6"; hidden while the levels are not grouped by area.</summary>
    public Text? pageText;
    public int currAreaIndex;
    public List<string> areas = [];
    public List<LevelData> levels = [];
    public List<GameObject> instantiatedItems = [];
    public LevelManager? levelManager;

    public void SelectArea(bool isIncrement)
    {
        currAreaIndex = Math.Clamp(currAreaIndex + (isIncrement ? 1 : -1), 0, Math.Max(0, areas.Count - 1));
        SpawnLevels();
    }

    public void SpawnLevels()
    {
        foreach (var item in instantiatedItems)
        {
            Destroy(item);
        }

        instantiatedItems.Clear();
        var byArea = levelManager is { UseAreaSystem: true };
        var area = byArea && currAreaIndex < areas.Count ? areas[currAreaIndex] : null;
        if (levelItemTemplate is not null)
        {
            var parent = levelItemArea is { GameObject.IsDestroyed: false } ? levelItemArea : Transform;
            foreach (var level in levels)
            {
                if (byArea && level.area != area)
                {
                    continue;
                }

                // Named by the level's id, so a script or a test can press a level by name.
                var item = Instantiate(levelItemTemplate, parent);
                item.Name = level.ID;
                item.GetComponent<LevelItemController>()?.Initialize(level);
                instantiatedItems.Add(item);
            }
        }

        if (headerText.IsAlive())
        {
            headerText!.text = byArea ? area ?? string.Empty : AllLevelsHeader;
        }

        if (pageText.IsAlive())
        {
            pageText!.GameObject.SetActive(byArea);
            pageText.text = Gameplay.Hud.NumberText.OutOf(currAreaIndex + 1, areas.Count);
        }

        if (nextBtn.IsAlive())
        {
            nextBtn!.interactable = currAreaIndex < areas.Count - 1;
        }

        if (prevBtn.IsAlive())
        {
            prevBtn!.interactable = currAreaIndex > 0;
        }
    }

    protected override void Awake()
    {
        levelManager ??= LevelManager.Live;
        levels.Clear();
        levels.AddRange(levelManager?.Levels ?? []);
        areas.Clear();
        foreach (var level in levels)
        {
            if (!areas.Contains(level.area))
            {
                areas.Add(level.area);
            }
        }

        // The page the screen opens on is the current level's area, so the player sees where they are; past the
        // last level, the last level's.
        if (levelManager is not null && levels.Count > 0)
        {
            currAreaIndex = Math.Max(0, areas.IndexOf(levels[Math.Clamp(levelManager.CurrLevelIdInt, 0, levels.Count - 1)].area));
        }

        SpawnLevels();
    }
}
