using System.Numerics;

namespace Kiln;

/// <summary>
/// A view into the scene: perspective (vertical field of view) or orthographic, looking along its object's +Z.
/// Screen points are in pixels from the bottom-left corner; the depth of a screen point is its distance in
/// front of the camera along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearPlane = 0.3f;
    public float farPlane = 1000f;
    public bool orthographic;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    public Rgba clearColour = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising order of depth.</summary>
    public int depth;

    /// <summary>The camera of <paramref name="runtime"/> tagged "MainCamera" (else its first enabled camera), or null.</summary>
    internal static Camera? MainOf(Runtime runtime)
    {
        Camera? first = null;
        // By index: a foreach over the read-only list would box its enumerator on every call, every frame.
        List<Camera> cameras = runtime.cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (!c.IsOn)
            {
                continue;
            }
            if (c.Tag == MAIN_TAG)
            {
                return c;
            }
            first ??= c;
        }
        return first;
    }

    public int PixelWidth => Math.Max(1, Runtime.ScreenSize.X);

    public int PixelHeight => Math.Max(1, Runtime.ScreenSize.Y);

    public float Aspect => (float)PixelWidth / PixelHeight;

    private float HalfHeightAt(float depthAhead) =>
        orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f) * depthAhead;

    /// <summary>The world point under screen point (x, y) at <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        Vector2 ndc = ToNdc(new Vector2(screen.X, screen.Y));
        float halfH = HalfHeightAt(screen.Z);
        var local = new Vector3(ndc.X * halfH * Aspect, ndc.Y * halfH, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The screen point (pixels) of a world point, with its depth in front of the camera as Z (negative behind).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH = HalfHeightAt(local.Z);
        if (MathF.Abs(halfH) < 1e-12f)
        {
            return new Vector3(PixelWidth / 2f, PixelHeight / 2f, local.Z);
        }
        var ndc = new Vector2(local.X / (halfH * Aspect), local.Y / halfH);
        return new Vector3((ndc.X + 1f) * 0.5f * PixelWidth, (ndc.Y + 1f) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenRay(Vector2 screen)
    {
        Vector3 near = ScreenToWorld(new Vector3(screen, nearPlane));
        Vector3 far = ScreenToWorld(new Vector3(screen, nearPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>World to view space, as a right-handed view matrix for hosts that draw with one (Z is mirrored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out Matrix4x4 view);
            // The scene is left-handed (+Z forward); right-handed drawing looks down -Z.
            return view * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(2f * orthographicSize * Aspect, 2f * orthographicSize, nearPlane, farPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, Aspect, nearPlane, farPlane);

    private Vector2 ToNdc(Vector2 screen) => new(screen.X / PixelWidth * 2f - 1f, screen.Y / PixelHeight * 2f - 1f);

    protected override void OnEnable()
    {
        if (!Runtime.cameras.Contains(this))
        {
            Runtime.cameras.Add(this);
        }
    }

    protected override void OnDisable() => Runtime.cameras.Remove(this);
}
