/*
 * Checks that drawing a busy but steady scene, with merged tiles, a line, a trail, particles,
 * labels and a canvas of buttons, allocates no managed memory. BuildScene sets everything up, and
 * the test runs warm-up frames until one-time work is done and lists stop growing. It then
 * confirms that the interesting paths are active and compares the thread's allocation counter
 * before and after 20 more frames. Anything that allocates in the test itself has to stay outside
 * that measured stretch.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop.Tests;

/// <summary>A frame that looks like the last one must cost the collector nothing, or a long run stutters on its pauses.</summary>
public class SteadyFrameTests
{
    private const int W = ProbeGame.WIDTH;
    private const int H = ProbeGame.HEIGHT;

    /// <summary>Circles its object about where it started, so that a trail behind it keeps laying and dropping points.</summary>
    private sealed class Circler : Component
    {
        private Vector3 centre;
        private float angle;

        /// <summary>
        /// The circle is centred on the position held at the first frame, so the object must be
        /// placed before then.
        /// </summary>
        protected override void OnFirstFrame() => centre = Transform.Position;

        protected override void OnFrame()
        {
            // Four radians a second at radius 2 is 8 units a second, so a trail lasting 0.3
            // seconds is about 2.4 units long and always has points to add and drop.
            angle += 4f * Time.FrameTime;
            Transform.Position = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 2f;
        }
    }

    /// <summary>Builds the scene and gives back the object that carries the trail and the particles.</summary>
    private static SceneObject BuildScene(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 0f, -30f);
        camera.Add<Camera>();
        scene.CreateObject("Sun").Add<Sunlight>().Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f)), new Vector3(0f, 1f, 0f));
        Mesh cube = PrimitiveMeshes.Cube(0.9f);
        // The last material is unlit, so both lit and unlit tiles are part of the measurement.
        Material[] kinds = [new(Rgba.Red), new(Rgba.Green), new(Rgba.Blue) { lit = false }];
        for (int y = 0; y < 15; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                var tile = scene.CreateObject($"Tile {x},{y}");
                tile.Transform.Position = new Vector3(x - 10f, y - 7.5f, 0f);
                tile.Add<MeshRenderer>(r =>
                {
                    r.mesh = cube;
                    r.sharedMaterial = kinds[(x + y) % kinds.Length];
                });
            }
        }

        scene.CreateObject("Line").Add<LineRenderer>(l =>
        {
            l.SetPoints([new(-8f, -4f, -2f), new(-3f, 3f, -2f), new(2f, -3f, -2f), new(8f, 4f, -2f)]);
            l.startColour = Rgba.Yellow;
            l.endColour = Rgba.Red;
        });
        var runner = scene.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0f, 0f, -3f);
        runner.Add<Circler>();
        runner.Add<TrailRenderer>(t => t.time = 0.3f);
        runner.Add<Particles>(p =>
        {
            // 120 a second living 0.3 seconds each levels off at about 36 particles, well above
            // the 10 the test asks for.
            p.rate = 120f;
            p.lifetime = 0.3f;
            p.material = new Material(Rgba.Yellow);
        });
        runner.Add<WorldTextLabel>(l => l.text = "Runner");

        var canvas = scene.CreateObject("Canvas");
        // The reference size equals the screen size, so canvas units are screen pixels and the
        // test can aim its pointer in pixels.
        canvas.Add<Canvas>(c => c.referenceResolution = new Int2(W, H));
        for (int i = 0; i < 6; i++)
        {
            var button = scene.CreateObject($"Button {i}");
            button.Transform.SetParent(canvas.Transform);
            button.Add<UiRect>(r => r.Pin(new Vector2(0f, 1f), new Vector2(60f, 20f), new Vector2(8f + 50f * i, -8f)));
            button.Add<UiImage>();
            button.Add<Button>();
            button.Add<TextLabel>(l =>
            {
                l.text = $"Go {i}";
                l.fontSize = 12f;
                l.colour = Rgba.Black;
            });
        }
        var score = scene.CreateObject("Score");
        score.Transform.SetParent(canvas.Transform);
        score.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0f), new Vector2(200f, 30f), new Vector2(0f, 10f)));
        score.Add<TextLabel>(l => l.text = "Score 120");
        return runner;
    }

    [Fact]
    public void ASteadyFrameOfSceneAndUiAllocatesNothing()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            var events = new FrameInput();
            using var runtime = new Runtime(new RuntimeOptions { Input = events });
            runtime.ScreenSize = new Int2(W, H);
            SceneObject runner = BuildScene(runtime.Scene);
            using var fonts = new Fonts();
            using var drawer = new SceneDrawer(device) { SettleFrames = 3 };
            using var ui = new UiDrawer(device, fonts);
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            // Over the first button, so the hover look is worked out each frame too.
            events.PointerMove(new Vector2(30f, H - 18f));
            // Made once and reused, as a lambda created inside the loop could allocate a delegate
            // for each frame and spoil the count. For the same reason it reads no pixels back.
            Action draw = () =>
            {
                device.SetRenderTarget(target);
                drawer.Draw(runtime, runtime.MainCamera);
                ui.Begin(H);
                ui.DrawWorldLabels(runtime, runtime.MainCamera!);
                ui.DrawCanvases(runtime);
                ui.End();
                device.SetRenderTarget(null);
            };
            float dt = runtime.Time.TargetFrameTime;

            // Long enough for the tiles to merge, the glyphs to be rasterised, and the trail and the particles to
            // lose as many as they gain, so every list has reached the size it keeps.
            for (int i = 0; i < 60; i++)
            {
                runtime.RunFrame(dt, draw);
            }
            // These checks show that the warm-up reached the state to be measured: all 20 * 15
            // tiles merged, the button hovered, the trail and particles alive. Without them, zero
            // bytes might only mean that little was drawn.
            Assert.Equal(300, drawer.MergedRenderers);
            Assert.True(runtime.GetSystem<UiSystem>()!.PointerTarget?.Get<Button>() is { IsHovered: true });
            Assert.True(runner.Get<TrailRenderer>()!.Points.Count >= 2);
            Assert.True(runner.Get<Particles>()!.Live.Count >= 10);

            // Taken after the checks above, whose own allocations must not count. The counter
            // covers this thread only and is not lowered by a collection, so one during the loop
            // cannot hide an allocation.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                runtime.RunFrame(dt, draw);
            }
            // The difference is stored before the assertion, so building the message is not
            // measured.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"{allocated} bytes over 20 frames");
        });
    }
}
