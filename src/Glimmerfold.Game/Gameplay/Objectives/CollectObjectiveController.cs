/*
 * Settles a player's touch on a collectable: the base call plays the sound and finds the player's
 * components, then isPositive picks reward or damage.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>A good collectable scores and pays; a bad one hurts a player who is not immune.</summary>
public sealed class CollectObjectiveController : ObjectiveController
{
    /// <summary>
    /// MagnetItem reads this too and pulls only positive ones.
    /// </summary>
    public bool isPositive;

    public void SetIsPositive(bool newVal) => isPositive = newVal;

    public override void OnPlayerCollide(GameObject player)
    {
        base.OnPlayerCollide(player);
        if (isPositive)
        {
            ScoreManager.Instance?.AddScore(scoreVal);
            CurrencyManager.Instance?.UpdateCurrency(currencyType, currencyVal);
            SpawnParticleEffect(positiveDeathEffect, positiveDeathScale);
            return;
        }

        // Immunity blocks the damage only; the death effect below still shows.
        if (playerController is not null && !playerController.IsImmune)
        {
            playerController.TakeDamage(damage);
        }

        SpawnParticleEffect(deathEffect, deathScale);
    }
}
