using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

public static class PhysicsRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The 3D physics world: gravity, queries, layer rules. Added on first use when the host did not add one.</summary>
        public PhysicsWorld Physics => runtime.System<PhysicsWorld>();
    }
}
