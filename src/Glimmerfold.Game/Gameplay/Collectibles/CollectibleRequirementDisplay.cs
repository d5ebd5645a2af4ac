using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>One row of the shopping list on screen: the item's icon, how many are left ("x2", then "DONE") and a strike-out.</summary>
public sealed class CollectibleRequirementDisplay : Component
{
    public const string DoneText = "DONE";

    public Image? requirementIcon;
    public Text? requirementText;
    public GameObject? strikeOut;
    public string collectId = string.Empty;

    public string CollectId => collectId;

    public void Initialize(CollectibleRequirementData newData, bool isCollect)
    {
        collectId = newData.CollectId;
        if (requirementIcon is not null)
        {
            requirementIcon.sprite = GameManager.Live?.GetIcon(newData.CollectIconId);
            requirementIcon.preserveAspect = true;
        }

        // A thing to avoid has no count: its row is the icon alone, with no empty label stretching past it.
        if (requirementText is not null)
        {
            requirementText.GameObject.SetActive(isCollect);
            requirementText.text = isCollect ? "x" + newData.CollectCount.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    public void UpdateCount(int newCount)
    {
        if (requirementText is not null)
        {
            requirementText.text = newCount <= 0 ? DoneText : "x" + newCount.ToString(CultureInfo.InvariantCulture);
        }

        strikeOut?.SetActive(newCount <= 0);
    }
}
