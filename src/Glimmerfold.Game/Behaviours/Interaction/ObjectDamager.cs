using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Deals <see cref="damageValue"/> to whatever takes damage on the object handed to it (usually from a contact event).</summary>
public sealed class ObjectDamager : Component
{
    public int damageValue = 1;

    public void DealDamage(GameObject? targetObj)
    {
        var damageable = Utilities.GetComponentInTarget<IDamageable>(targetObj);
        if (damageable is null)
        {
            Log.Error("No damage interface found in {0}", targetObj?.Name ?? "null");
            return;
        }

        damageable.TakeDamage(damageValue);
    }
}
