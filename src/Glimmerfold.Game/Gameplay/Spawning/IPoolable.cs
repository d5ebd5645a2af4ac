

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>A component whose object a <see cref="SpawnPool"/> parks and takes again.</summary>
public interface IPoolable
{
    /// <summary>Taken from the pool and placed: a fresh life starts.</summary>
    void OnRespawn();

    /// <summary>Put back: the life ends, the object waits out of play.</summary>
    void OnPark();
}
