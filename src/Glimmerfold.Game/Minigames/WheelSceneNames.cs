using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Minigames;

/// <summary>The spin wheel screen, as its file under content/scenes is named.</summary>
[ContentNames(ContentKind.Scene)]
public static class WheelSceneNames
{
    public const string SpinWheel = "SpinWheelScene";
}
