using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core;

/// <summary>What the next message popup shows; an icon id of "default" means no icon.</summary>
public sealed class MessagePopupData
{
    public string popupHeaderText;
    public string popupContentText;
    [ContentRef(GameContentKind.Icon)]
    public string popupIconId;

    public MessagePopupData(string newHeader, string newContent, string newIcon)
    {
        popupHeaderText = newHeader;
        popupContentText = newContent;
        popupIconId = newIcon;
    }

    public string PopupHeaderText => popupHeaderText;

    public string PopupContentText => popupContentText;

    public string PopupIconId => popupIconId;
}
