using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>The message popup: shows the game manager's pending message.</summary>
public sealed class MessagePopupController : Component
{
    public const string NoIcon = IconIds.NoIcon;

    public Text? headerText;
    public Text? contentText;
    public Image? iconImage;
    public MessagePopupData? currPopupData;

    protected override void Awake()
    {
        var game = GameManager.Instance;
        currPopupData = game?.PopupData;

        // Opened by a plain button before any message was set: nothing to say, and the authored icon stays.
        if (headerText.IsAlive())
        {
            headerText!.text = currPopupData?.PopupHeaderText ?? string.Empty;
        }

        if (contentText.IsAlive())
        {
            contentText!.text = currPopupData?.PopupContentText ?? string.Empty;
        }

        if (currPopupData is null)
        {
            return;
        }

        if (currPopupData.PopupIconId != NoIcon && iconImage.IsAlive() && game is not null)
        {
            iconImage!.Transform.LocalRotation = Quaternion.Identity;
            iconImage.sprite = game.GetIcon(currPopupData.PopupIconId);
        }
    }
}
