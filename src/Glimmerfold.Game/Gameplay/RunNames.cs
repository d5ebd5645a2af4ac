using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay;

/// <summary>Scenes the run's screens open or close by name.</summary>
[ContentNames(ContentNameKind.Scene)]
public static class RunScenes
{
    public const string Continue = "Continue";
    public const string MainMenu = "MainMenu";
}
