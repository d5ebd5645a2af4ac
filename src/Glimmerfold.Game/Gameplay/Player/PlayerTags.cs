using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>Object tags the game's code compares with, as the avatar's template gives them.</summary>
[ContentNames(ContentKind.Tag)]
public static class PlayerTags
{
    /// <summary>The avatar: what objectives collide with.</summary>
    public const string Avatar = "Player";
}
