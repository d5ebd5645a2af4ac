using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>Icons the wheel's result panel asks for by name.</summary>
[ContentNames(ContentNameKind.IconId)]
public static class WheelIconIds
{
    public const string Spin = "spinIcon";
    public const string Off = "offIcon";
}
