using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>What an in-run item does when the item bar uses it; the base does nothing.</summary>
public class ItemEffect : Component
{
    public virtual void Use()
    {
    }
}
