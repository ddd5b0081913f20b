using Kiln;

namespace Tavrin;

/// <summary>
/// Sets the camera's zoom blend from the window's shape, so that a narrow or upright window sees as far to the
/// sides as the wide window the scene is framed for: the field of view stays at the zoom's smallest angle for that
/// window shape or a wider one, and opens towards the largest angle as the window narrows.
/// </summary>
public class WindowShapeZoom : Component
{
    /// <summary>Width over height of the window the scene is framed for at the smallest angle.</summary>
    public float framedAspect = 16f / 9f;

    /// <summary>The zoom to set; when unset, the one on this object.</summary>
    public VirtualCameraFollow? follow;

    protected override void OnFirstFrame() => follow ??= Get<VirtualCameraFollow>();

    // Before the after-frame steps, in which the zoom writes the field of view.
    protected override void OnFrame()
    {
        if (follow is null || !follow.IsAlive)
        {
            return;
        }
        Int2 screen = Runtime.ScreenSize;
        float aspect = (float)Math.Max(1, screen.X) / Math.Max(1, screen.Y);
        VirtualCameraFollow.Zoom zoom = follow.zoom;
        zoom.blend = BlendFor(aspect, framedAspect, zoom.minFieldOfView, zoom.maxFieldOfView);
    }

    /// <summary>
    /// The blend whose field of view shows, at <paramref name="aspect"/>, the side-to-side angle that the smallest
    /// angle shows at <paramref name="framed"/>; 0 when the smallest angle already does, 1 when even the largest does not.
    /// </summary>
    public static float BlendFor(float aspect, float framed, float minFieldOfView, float maxFieldOfView)
    {
        if (!(aspect > 0f) || !(framed > 0f) || maxFieldOfView == minFieldOfView)
        {
            return 0f;
        }
        double sideways = Math.Tan(minFieldOfView * Math.PI / 360.0) * framed;
        double needed = 2.0 * Math.Atan(sideways / aspect) * 180.0 / Math.PI;
        return Math.Clamp((float)((needed - minFieldOfView) / (maxFieldOfView - minFieldOfView)), 0f, 1f);
    }
}
