using System.Numerics;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>A listener for the player controller's select, move and release actions.</summary>
public interface IInputCommand
{
    void OnTapUpdate(Vector3 tapPos);

    void OnRelease();

    void OnTapStart(Vector3 tapPos);
}
