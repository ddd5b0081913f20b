using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>A fresh runtime per test with helpers that place colliders.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsWorld World => PhysicsWorld.Of(Runtime);

    protected SceneObject Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var o = CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Add<BoxCollider>(c =>
        {
            c.Size = size ?? Vector3.One;
            c.isTrigger = trigger;
        });
        return o;
    }

    protected SceneObject Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var o = CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Add<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.isTrigger = trigger;
        });
        return o;
    }

    /// <summary>Runs <paramref name="action"/> in the per-frame step of the next frame, after that frame's physics steps.</summary>
    protected void InNextFrame(Action action)
    {
        var hook = CreateObject("Hook").Add<Probe>();
        hook.onFrame = () =>
        {
            action();
            hook.onFrame = null;
        };
        Frames(1);
    }
}
