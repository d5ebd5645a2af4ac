/*
 * Lets a caller deal damage without knowing the concrete type hit.
 */
namespace Glimmerfold.Game.Gameplay;

public interface IDamageable
{
    void TakeDamage(float dmg);
}
