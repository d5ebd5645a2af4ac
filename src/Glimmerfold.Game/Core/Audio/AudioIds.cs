using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core.Audio;

/// <summary>Sound ids the code plays, each a record of the sound table (other ids come from designer fields).</summary>
[ContentNames(GameContentKind.Sound)]
public static class AudioIds
{
    /// <summary>The generic button press.</summary>
    public const string Button = "test";

    public const string Buy = "buy";
    public const string Gift = "gift";
    public const string HammerImpact = "hammer_impact";
    public const string HammerBellRing = "hammer_bell_ring";
    public const string SpinHit = "spinHit";
    public const string ChestOpen = "chest_open";
}
