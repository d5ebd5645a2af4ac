namespace Glimmerfold.Game.Gameplay;

/// <summary>A component that starts a fresh life when its object is taken from a pool again.</summary>
public interface IPoolable
{
    void OnRespawn();
}
