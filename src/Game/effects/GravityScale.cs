using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Replaces the world's gravity on one body by a scaled pull of its own.</summary>
public class GravityScale : Component
{
    public PhysicsBody? rb;

    public float globalGravity = -9.81f;

    public float scale = 1f;

    protected override void OnFirstFrame()
    {
        if (rb is not null)
        {
            rb.UsesGravity = false;
        }
    }

    protected override void OnPhysicsStep() => rb?.AddAcceleration(new Vector3(0f, globalGravity * scale, 0f));
}
