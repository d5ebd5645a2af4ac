using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>Base of the collider shapes. A trigger reports overlaps instead of producing contacts.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
