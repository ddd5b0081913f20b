using System.Numerics;
using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// A soft round shadow on whatever is below the object: each frame a ray goes straight down from just above the
/// object's position and the shadow lies where it hits, fainter and wider the higher the object is above it.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Radius of the shadow when the object stands on the surface.</summary>
    public float radius = 0.4f;

    /// <summary>How dark the shadow's middle is when the object stands on the surface (0 to 1).</summary>
    public float darkness = 0.45f;

    /// <summary>How far down the ray looks; nothing closer means no shadow.</summary>
    public float reach = 8f;

    /// <summary>Start of the ray above the object's position, so that it begins clear of the surface it stands on.</summary>
    public float lift = 0.25f;

    /// <summary>The layers the shadow falls on (a bit per layer; all of them by default).</summary>
    public int mask = -1;

    /// <summary>
    /// When the ray meets nothing, the shadow lies on a level floor at <see cref="floorHeight"/> instead (water
    /// drawn below a scene, which nothing stands on), if that is within reach.
    /// </summary>
    public bool floorBelow;

    public float floorHeight;

    /// <summary>Where the shadow lies after the last frame (valid while <see cref="Visible"/>).</summary>
    public Vector3 Ground { get; private set; }

    /// <summary>The surface's facing at <see cref="Ground"/>.</summary>
    public Vector3 GroundNormal { get; private set; } = new Vector3(0f, 1f, 0f);

    /// <summary>How dark the shadow is now, after its height above the surface.</summary>
    public float Strength { get; private set; }

    /// <summary>How wide the shadow is now.</summary>
    public float Size { get; private set; }

    public bool Visible => Strength > 0.005f;

    private IGroundProbe? probe;

    protected override void OnEnable()
    {
        DrawingRegistry.Of(Runtime).shadows.Add(this);
    }

    protected override void OnDisable()
    {
        DrawingRegistry.Of(Runtime).shadows.Remove(this);
        Strength = 0f;
    }

    protected override void OnAfterFrame()
    {
        Vector3 from = Transform.Position + new Vector3(0f, lift, 0f);
        probe ??= Runtime.GetSystem<IGroundProbe>();
        if (probe is null || !probe.ProbeDown(from, reach + lift, mask, Transform, out Vector3 point, out Vector3 normal, out float distance))
        {
            distance = from.Y - floorHeight;
            if (!floorBelow || distance < lift || distance > reach + lift)
            {
                Strength = 0f;
                return;
            }
            point = new Vector3(from.X, floorHeight, from.Z);
            normal = new Vector3(0f, 1f, 0f);
        }
        float height = MathF.Max(0f, distance - lift);
        float fade = 1f - height / reach;
        Ground = point;
        GroundNormal = normal.LengthSquared() > 0.5f ? normal : new Vector3(0f, 1f, 0f);
        Strength = darkness * fade * fade;
        Size = radius * (1f + 0.6f * height / reach);
    }
}
