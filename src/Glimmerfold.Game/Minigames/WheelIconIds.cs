using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>Icons the wheel's result panel asks for by name.</summary>
[ContentNames(GameContentKind.Icon)]
public static class WheelIconIds
{
    public const string Spin = "spinIcon";
    public const string Off = "offIcon";
}
