using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>
/// What an in-run item does when the item bar uses it; the base does nothing. The object an item table creates
/// for a used item sets <see cref="useOnStart"/>, so that creating it is using it.
/// </summary>
public class ItemEffect : Component
{
    public bool useOnStart;

    /// <summary>Whether a use now would do anything; the item bar keeps the item when it would not.</summary>
    public virtual bool CanUse => true;

    public virtual void Use()
    {
    }

    protected override void Start()
    {
        if (useOnStart)
        {
            Use();
        }
    }
}
