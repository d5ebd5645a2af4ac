using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// A part of a scattered copy that must know the start spawner's balance (the weight puzzle's targets know their
/// scale): told right after the copy is made.
/// </summary>
public interface IStartSpawnTarget
{
    void Initialize(Component? weightBalance);
}
