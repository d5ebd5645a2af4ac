

/*
 * Tells PlayerModelController.ChangeVariant whether to swap the whole model or only its material.
 */
namespace Glimmerfold.Game.Gameplay.Player;

public enum AssetLoadType
{
    All = 0,
    ModelOnly = 1,
    MaterialOnly = 2,
}
