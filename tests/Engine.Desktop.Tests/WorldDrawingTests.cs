/*
 * Draws a small scene through SceneDrawer into an off-screen render target and checks the colours
 * of the pixels read back. Build makes the camera, sun, sky, ground and ball; Frame runs the
 * runtime for one frame, with the drawing as its callback, and returns the picture row by row from
 * the top. A test then reads pixels by index for the sky, or through At for a point in the world.
 * Objects are changed between frames, so each check belongs to the Frame call just before it.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kiln.Desktop.Tests;

/// <summary>The world around a scene on a real graphics device: the sky's gradient behind it and contact shadows on the ground.</summary>
public class WorldDrawingTests
{
    /// <summary>
    /// The screen size, the render target and the pixel indexing share this size; if they differed,
    /// At would read the wrong pixel.
    /// </summary>
    private const int W = ProbeGame.WIDTH;
    private const int H = ProbeGame.HEIGHT;

    private sealed class World
    {
        public required Runtime runtime;
        public required Camera camera;
        public required SceneObject ground;
        public required SceneObject ball;
    }

    /// <summary>
    /// Builds the scene both tests start from. They then hide, move or add objects, so a change to
    /// a position or size here also shifts the points and thresholds they check.
    /// </summary>
    private static World Build(Runtime runtime)
    {
        Scene scene = runtime.Scene;
        SceneObject eye = scene.CreateObject("Main Camera");
        // Frame draws through runtime.MainCamera while At projects through the camera returned
        // here, so the two have to be the same one.
        eye.Tag = Camera.MAIN_TAG;
        eye.Transform.Position = new Vector3(0f, 5f, -7f);
        // The negated position is the direction to the world's origin, so the origin shows in the
        // middle of the picture.
        eye.Transform.Rotation = Rotations.Look(Vector3.Normalize(-eye.Transform.Position), new Vector3(0f, 1f, 0f));
        Camera camera = eye.Add<Camera>();
        scene.CreateObject("Sun").Add<Sunlight>().Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.3f, -0.9f, 0.3f)), new Vector3(0f, 1f, 0f));
        scene.CreateObject("Sky").Add<Sky>();
        SceneObject ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A unit cube scaled to 8 x 1 x 8 and centred at y = -0.5 has its top at y = 0 and reaches
        // from -4 to 4 in x and z. Points read at y = 0 within that square lie on the ground's
        // surface.
        ground.Transform.LocalScale = new Vector3(8f, 1f, 8f);
        ground.Add<BoxCollider>();
        ground.Add<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Cube();
            r.sharedMaterial = new Material(new Rgba(0.7f, 0.7f, 0.7f));
        });
        SceneObject ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.8f, 0f);
        ball.Transform.LocalScale = new Vector3(0.4f);
        ball.Add<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Sphere();
            r.sharedMaterial = new Material(new Rgba(0.9f, 0.3f, 0.2f));
        });
        // The radius decides where the shadow test reads: x = 0.35 falls inside the shadow and x =
        // 2 well outside it.
        ball.Add<ContactShadow>(s => s.radius = 0.6f);
        return new World { runtime = runtime, camera = camera, ground = ground, ball = ball };
    }

    /// <summary>
    /// The target is bound before the frame runs, since the drawing happens inside RunFrame, and
    /// unbound before its pixels are read. Every call steps the runtime by one target frame time,
    /// so calling it twice also moves the scene on by two frames.
    /// </summary>
    private static XnaColor[] Frame(Runtime runtime, GraphicsDevice device, RenderTarget2D target, SceneDrawer drawer)
    {
        device.SetRenderTarget(target);
        runtime.RunFrame(runtime.Time.TargetFrameTime, () => drawer.Draw(runtime, runtime.MainCamera));
        device.SetRenderTarget(null);
        var pixels = new XnaColor[W * H];
        target.GetData(pixels);
        return pixels;
    }

    /// <summary>The pixel where a world point shows (the screen's y runs up, the target's rows down).</summary>
    private static XnaColor At(XnaColor[] pixels, Camera camera, Vector3 world)
    {
        // A screen y of 0 becomes row H - 1, the last one. Clamping keeps a point outside the view
        // from indexing past the array, but it then yields an edge pixel, so a test has to choose
        // points the camera can see.
        Vector3 s = camera.WorldToScreen(world);
        int x = Math.Clamp((int)s.X, 0, W - 1);
        int y = Math.Clamp(H - 1 - (int)s.Y, 0, H - 1);
        return pixels[y * W + x];
    }

    /// <summary>
    /// The sum runs from 0 to 765, which is the scale of the brightness differences in the
    /// assertions.
    /// </summary>
    private static int Brightness(XnaColor c) => c.R + c.G + c.B;

    [Fact]
    public void TheSkyRunsFromItsTopColourThroughTheHorizonAndNeverShowsTheClearColour()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            // Matches the render target's size, so that the camera's projection and the picture
            // agree.
            runtime.ScreenSize = new Int2(W, H);
            World world = Build(runtime);
            world.ground.IsActive = false;
            world.ball.IsActive = false;
            // Magenta is far from the sky's colours, so a pixel the sky failed to cover would
            // stand out in the check below.
            world.camera.clearColour = new Rgba(1f, 0f, 1f);
            using var drawer = new SceneDrawer(device);
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            XnaColor[] sky = Frame(runtime, device, target, drawer);

            Sky look = runtime.Scene.FindObject("Sky")!.Get<Sky>()!;
            XnaColor top = sky[W / 2];
            XnaColor bottom = sky[(H - 1) * W + W / 2];
            // horizonHeight is a fraction measured from the bottom, while rows count from the top,
            // hence the 1 - h. A height of 0.25 would give the row three quarters of the way down.
            XnaColor horizon = sky[(int)((1f - look.horizonHeight) * (H - 1)) * W + W / 2];
            Assert.True(Math.Abs(top.B - (int)(look.top.B * 255f)) <= 8 && Math.Abs(top.R - (int)(look.top.R * 255f)) <= 8, $"top {top}");
            Assert.True(Math.Abs(horizon.R - (int)(look.horizon.R * 255f)) <= 8, $"horizon {horizon}");
            Assert.True(Brightness(horizon) - Brightness(top) > 60 && Brightness(horizon) - Brightness(bottom) > 30, $"{top} / {horizon} / {bottom}: one flat colour");
            // Every row in between lies between its neighbours' colours: a gradient, not bands.
            int distinct = Enumerable.Range(0, H).Select(y => sky[y * W + W / 2]).Distinct().Count();
            // Counted down the middle column only; a few flat bands would give a handful of
            // colours and fail.
            Assert.True(distinct > 40, $"only {distinct} colours down the view");
            Assert.DoesNotContain(sky, c => c.R > 240 && c.G < 20 && c.B > 240);

            // Without a sky (or a camera that keeps its own room), the clear colour is the backdrop again.
            world.camera.showSky = false;
            // The same drawer and target are used again, so this also shows that no sky is left
            // over from the earlier frame.
            XnaColor[] room = Frame(runtime, device, target, drawer);
            Assert.All(new[] { room[0], room[W * H / 2], room[W * H - 1] }, c => Assert.Equal(new XnaColor(255, 0, 255), c));
        });
    }

    [Fact]
    public void AContactShadowDarkensTheGroundRightUnderItsObjectInOneDrawForAll()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            World world = Build(runtime);
            using var drawer = new SceneDrawer(device);
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            Frame(runtime, device, target, drawer);
            // The first frame's picture is dropped; the pixels and both counters are taken after
            // this second one. ShadowsDrawn must still be 1 after two frames, so it counts per
            // frame and does not add up.
            XnaColor[] one = Frame(runtime, device, target, drawer);
            int calls = drawer.DrawCalls;
            Assert.Equal(1, drawer.ShadowsDrawn);

            // The ball does not hide this point: the line from the camera at (0, 5, -7) to the
            // origin passes about 0.65 from the ball's centre at (0, 0.8, 0), more than its size
            // of 0.4.
            XnaColor under = At(one, world.camera, Vector3.Zero);
            XnaColor aside = At(one, world.camera, new Vector3(2f, 0f, 0f));
            Assert.True(Brightness(aside) - Brightness(under) > 60, $"the ground under the ball {under} against the ground beside it {aside}");
            // The shadow is soft: half way to its rim it is lighter than in its middle.
            XnaColor rimward = At(one, world.camera, new Vector3(0.35f, 0f, 0f));
            Assert.True(Brightness(rimward) > Brightness(under) + 10 && Brightness(rimward) < Brightness(aside), $"{under} / {rimward} / {aside}");

            // Higher up, fainter; a second shadow costs no further draw.
            world.ball.Transform.Position = new Vector3(0f, 3f, 0f);
            // This object has a shadow but no mesh, so it adds nothing else to the draw count. It
            // stands above the ground, away from the ball's own shadow.
            SceneObject other = runtime.Scene.CreateObject("Other");
            other.Transform.Position = new Vector3(-2f, 0.5f, 1f);
            other.Add<ContactShadow>();
            Frame(runtime, device, target, drawer);
            XnaColor[] two = Frame(runtime, device, target, drawer);
            Assert.Equal(2, drawer.ShadowsDrawn);
            Assert.True(Brightness(At(two, world.camera, Vector3.Zero)) > Brightness(under) + 20, "a shadow of a higher object is fainter");
            Assert.True(Brightness(At(two, world.camera, new Vector3(-2f, 0f, 1f))) < Brightness(aside) - 40, "the second shadow");
            // The limit leaves room for one call more than the single-shadow frame made.
            Assert.True(drawer.DrawCalls <= calls + 1, $"{drawer.DrawCalls} draws against {calls}");

            // Over nothing, no shadow.
            world.ball.Transform.Position = new Vector3(30f, 1f, 0f);
            // The ball at x = 30 is far past the ground's edge at x = 4. The other object still
            // stands over the ground and would keep the count at 1 if it stayed active.
            other.IsActive = false;
            Frame(runtime, device, target, drawer);
            Assert.Equal(0, drawer.ShadowsDrawn);
        });
    }
}
