using System.Numerics;
using Kiln;
using Tavrin;
using Tavrin.Methods;

/// <summary>
/// A follower that first lines itself up with the left edge of the screen, on the world plane z = 0, and then follows
/// its target at that offset.
/// </summary>
public class WallFollow : CameraFollow
{
    private Camera? cam;

    [Editable]
    private float wallOffsetX;

    /// <summary>Added to the x of the screen's left edge.</summary>
    public float WallOffsetX
    {
        get => wallOffsetX;
        set => wallOffsetX = value;
    }

    protected override void OnFirstFrame()
    {
        cam = MainCamera.Of(this);
        CalcPos();
        CalcOffset();
    }

    /// <summary>
    /// Moves this object's x to where the line of sight through the screen's bottom-left corner meets the plane z = 0,
    /// plus the wall offset; y and z stay. For a camera that looks along +Z that is the point at depth -z in front of
    /// it. A camera whose corner sight never meets the plane (the plane is behind it, or the sight runs along it)
    /// leaves the object where it is.
    /// </summary>
    public void CalcPos()
    {
        if (cam is null || !cam.IsAlive)
        {
            return;
        }
        Ray corner = cam.ScreenRay(Vector2.Zero);
        if (MathF.Abs(corner.Direction.Z) <= 1e-6f)
        {
            return;
        }
        float along = -corner.Origin.Z / corner.Direction.Z;
        if (along < 0f)
        {
            return;
        }
        Vector3 edge = corner.PointAt(along);
        Transform.Position = Transform.Position.IgnoreX(edge.X + wallOffsetX);
    }
}
