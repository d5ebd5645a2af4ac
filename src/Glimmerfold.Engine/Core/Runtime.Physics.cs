using PhysicsWorld = Glimmerfold.Engine.Physics.PhysicsWorld;

namespace Glimmerfold.Engine.Core;

public sealed partial class Runtime
{
    private PhysicsWorld? physics;

    /// <summary>The 3D physics world: gravity, queries, layer rules. Added on first use when the host did not add one.</summary>
    public PhysicsWorld Physics => physics ??= GetSystem<PhysicsWorld>() ?? AddSystem(new PhysicsWorld());
}
