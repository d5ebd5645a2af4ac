/*
 * Gives the argument-free BoundEvent a sealed type of its own.
 */
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay;

public sealed class InputExecuteAction : BoundEvent
{
}
