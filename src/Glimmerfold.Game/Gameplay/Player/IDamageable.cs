

/*
 * Lets PlayerController pass damage on to whichever component holds the health.
 */
namespace Glimmerfold.Game.Gameplay.Player;

public interface IDamageable
{
    void TakeDamage(float dmg);
}
