using Kiln.Core;

namespace Kiln.Physics;

/// <summary>
/// A runtime's physics world, read as <c>runtime.Physics</c> (in a component, <c>Runtime.Physics</c>). The runtime
/// itself knows no physics; this layer lends it the property.
/// </summary>
public static class RuntimePhysics
{
    extension(Runtime runtime)
    {
        /// <summary>The physics world, made on first use.</summary>
        public PhysicsWorld Physics => PhysicsWorld.Of(runtime);
    }
}
