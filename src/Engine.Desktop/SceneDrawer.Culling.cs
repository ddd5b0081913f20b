using Microsoft.Xna.Framework;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

// Culling: a renderer drawn on its own is passed over when the ball round its mesh lies wholly outside the view
// (the store's model far above a level, a piece of scenery behind the camera). The merged buffers are drawn whole.
public sealed partial class SceneDrawer
{
    private readonly BoundingFrustum view = new(Matrix.Identity);

    /// <summary>Renderers passed over by the last <see cref="Draw"/> because they were out of the view.</summary>
    public int Culled { get; private set; }

    private void SetView()
    {
        view.Matrix = View * Projection;
        Culled = 0;
    }

    private bool InView(MeshRenderer r, GpuMesh gpu)
    {
        NMatrix world = r.Transform.LocalToWorld;
        // The largest stretch of the three axes keeps the ball round the mesh whatever the scale.
        float stretch = MathF.Sqrt(MathF.Max(new NVector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new NVector3(world.M21, world.M22, world.M23).LengthSquared(), new NVector3(world.M31, world.M32, world.M33).LengthSquared())));
        var ball = new BoundingSphere(Xna.Of(NVector3.Transform(gpu.centre, world)), gpu.radius * stretch);
        if (view.Contains(ball) != ContainmentType.Disjoint)
        {
            return true;
        }
        Culled++;
        return false;
    }
}
