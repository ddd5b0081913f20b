/*
 * Conversions between screen, world and clip space are checked against each other and against
 * values worked out by hand, on a screen of 1280 by 720. MakeCamera supplies a moved and turned
 * camera for the round trips, while the tests of direction and field of view use an untransformed
 * one so that the expected numbers stay simple. The last test measures that repeated lookups of
 * the main camera allocate no memory.
 */
using System.Numerics;

namespace Kiln.Tests.Drawing;

public class CameraTests : EngineTest
{
    private Camera MakeCamera(bool orthographic = false)
    {
        var o = CreateObject("Main Camera");
        o.Tag = Camera.MAIN_TAG;
        // An offset and two rotations make a swapped axis or a wrong sign show up, which a camera
        // at the origin could hide.
        o.Transform.Position = new Vector3(2f, 3f, -10f);
        o.Transform.EulerAngles = new Vector3(10f, 15f, 0f);
        return o.Add<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.orthographic = orthographic;
        });
    }

    [Theory]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 10f, 700f)]
    [InlineData(false, 1270f, 5f)]
    [InlineData(true, 100f, 600f)]
    public void TheScreenRayPassesThroughTheWorldPointOfItsScreenPoint(bool orthographic, float x, float y)
    {
        Camera cam = MakeCamera(orthographic);
        Ray ray = cam.ScreenRay(new Vector2(x, y));
        foreach (float depth in new[] { 1f, 7.5f, 40f })
        {
            Vector3 world = cam.ScreenToWorld(new Vector3(x, y, depth));
            Vector3 back = cam.WorldToScreen(world);
            Assert.True(MathF.Abs(back.X - x) < 0.01f && MathF.Abs(back.Y - y) < 0.01f, $"{back}");
            Assert.True(MathF.Abs(back.Z - depth) < 1e-3f);
            // The world point lies on the ray.
            Vector3 along = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
            // The projection onto the ray gives the nearest point only when Direction has length
            // one, so a direction that is not normalised fails here too.
            Assert.True(Vector3.Distance(along, world) < 1e-3f, $"{world} is {Vector3.Distance(along, world)} off the ray");
        }
    }

    [Fact]
    public void TheCentreOfTheScreenLooksAlongForwardAndRightIsPlusX()
    {
        var o = CreateObject("Cam");
        Camera cam = o.Add<Camera>();
        Ray r = cam.ScreenRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, r.Direction) < 1e-4f);
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 5)).X > 640f);
        // Screen y grows upwards: a point above the axis lands above 360.
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 5)).Y > 360f);
        // This test sets no main tag and still expects its camera to be found.
        Assert.Same(cam, Runtime.MainCamera);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(35f)]
    public void TheVerticalFieldOfViewSpansTheScreenHeightAndTheAspectItsWidth(float fieldOfView)
    {
        var o = CreateObject("Main Camera");
        o.Tag = Camera.MAIN_TAG;
        Camera cam = o.Add<Camera>(c => c.fieldOfView = fieldOfView);
        // Dividing by 360 turns degrees into radians and halves the angle in one step. At 60
        // degrees and depth 10 the half height is tan(30°) * 10, about 5.77, and the half width is
        // 1280/720 times that, about 10.26.
        float half = MathF.Tan(fieldOfView * MathF.PI / 360f) * 10f;
        Vector3 top = cam.WorldToScreen(new Vector3(0f, half, 10f));
        Vector3 right = cam.WorldToScreen(new Vector3(half * 1280f / 720f, 0f, 10f));
        Assert.Equal((640f, 720f), (top.X, top.Y), new Within(0.05f));
        Assert.Equal((1280f, 360f), (right.X, right.Y), new Within(0.05f));
        // What is drawn agrees: the same point lands on the top edge of clip space.
        Vector4 clip = Vector4.Transform(new Vector4(0f, half, 10f, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        // After the division by W the top edge lies at 1.
        Assert.Equal(1f, clip.Y / clip.W, 3);
    }

    [Fact]
    public void FindingTheMainCameraAllocatesNothing()
    {
        MakeCamera();
        // One read before counting keeps one-time work, such as JIT compilation, out of the
        // measurement.
        _ = Runtime.MainCamera;
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = Runtime.MainCamera;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Within(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so a constant
        /// keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) p) => 0;
    }
}
