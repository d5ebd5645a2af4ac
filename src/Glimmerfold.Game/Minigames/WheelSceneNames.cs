using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>The spin wheel screen, as its file under content/scenes is named.</summary>
[ContentNames(ContentNameKind.Scene)]
public static class WheelSceneNames
{
    public const string SpinWheel = "SpinWheelScene";
}
