/*
 * Choice of which assets to load; an unset field means All, being zero.
 */
namespace Glimmerfold.Game.Gameplay;

public enum AssetLoadType
{
    All = 0,
    ModelOnly = 1,
    MaterialOnly = 2,
}
